/// <summary>The dinosaur bodies the rig library builds.</summary>
public enum DinoKind
{
    /// <summary>Two-legged, big head and jaw, spiky back.</summary>
    Rex,
    /// <summary>Four-legged, frill and three horns.</summary>
    Trike,
    /// <summary>Four-legged, back plates and a spiked tail.</summary>
    Stego,
}
