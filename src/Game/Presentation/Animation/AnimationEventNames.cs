/// <summary>Event names the game's clips raise.</summary>
public static class AnimationEventNames
{
    /// <summary>The moment something leaves or lands: a bite's hit, a roar's blast, a gun's bullet release.</summary>
    public const string Shoot = "Shoot";
    /// <summary>A death clip has reached its final pose.</summary>
    public const string Dead = "Dead";
}
