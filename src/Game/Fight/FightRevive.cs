using Kiln;

/// <summary>
/// The revive the result screen grants after a paid ad: every live fighter listens while it exists, and the
/// player's fighter comes back. Also answers whether a revive can be offered at all.
/// </summary>
public static class FightRevive
{
    [ThreadStatic] static Action? t_onRevive;

    public static event Action? OnRevive
    {
        add => t_onRevive += value;
        remove => t_onRevive -= value;
    }

    /// <summary>Revives the player's fighter; false (and a log line) when nothing can revive.</summary>
    public static bool Raise()
    {
        if (!CanRevivePlayer())
        {
            Log.Warning("Revive asked for, but the player has no fighter that can revive");
            return false;
        }
        t_onRevive?.Invoke();
        return true;
    }

    /// <summary>True when the player's fighter exists, is dead and can come back.</summary>
    public static bool CanRevivePlayer()
    {
        var all = AbstractWeaponController.Hatched;
        var engine = Engine.Current;
        for (int i = 0; i < all.Count; i++)
        {
            var w = all[i];
            if (w.Entity.Engine == engine && w.IsPlayer && w.IsDead && w.CanRevive) return true;
        }
        return false;
    }
}
