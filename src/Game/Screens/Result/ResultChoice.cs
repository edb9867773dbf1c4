/// <summary>How the player left the result screen.</summary>
public enum ResultChoice
{
    /// <summary>Took the plain coin reward.</summary>
    Claim,
    /// <summary>Watched the rewarded ad and took twice the reward.</summary>
    Double,
    /// <summary>Watched the rewarded ad and fought on.</summary>
    Revive,
    /// <summary>Gave up the fight; the level is played again.</summary>
    GiveUp,
    /// <summary>Let the revive countdown run out; the level is played again.</summary>
    CountdownEnded,
    /// <summary>Left the lose panel without giving up (no lose event).</summary>
    NextLose,
}
