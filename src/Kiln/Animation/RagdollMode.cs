namespace Kiln.Animation;

public enum RagdollMode
{
    /// <summary>The joints show the animated pose (after blending back from a limp one).</summary>
    Disabled,
    /// <summary>The joints hang limp under gravity and knocks.</summary>
    Active,
}
