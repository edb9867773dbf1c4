using Kiln;

/// <summary>
/// The revive the result screen grants after a paid ad: every live fighter of the game listens while it exists,
/// and the player's fighter comes back. Also answers whether a revive can be offered at all.
/// </summary>
public static class FightRevive
{
    sealed class Signal
    {
        public Action? OnRevive;
    }

    static readonly EngineLocal<Signal> Signals = new(static _ => new Signal());

    /// <summary>Listeners in the running engine.</summary>
    public static event Action? OnRevive
    {
        add => Signals.Current.OnRevive += value;
        remove => Signals.Current.OnRevive -= value;
    }

    public static void Listen(Engine engine, Action listener) => Signals.For(engine).OnRevive += listener;

    public static void Unlisten(Engine engine, Action listener)
    {
        if (Signals.TryGet(engine, out var s)) s.OnRevive -= listener;
    }

    /// <summary>Revives the player's fighter of the running engine; false (and a log line) when nothing can revive.</summary>
    public static bool Raise()
    {
        if (!CanRevivePlayer())
        {
            Log.Warning("Revive asked for, but the player has no fighter that can revive");
            return false;
        }
        Signals.Current.OnRevive?.Invoke();
        return true;
    }

    /// <summary>True when the player's fighter exists, is dead and can come back.</summary>
    public static bool CanRevivePlayer()
    {
        var all = AbstractWeaponController.Hatched;
        for (int i = 0; i < all.Count; i++)
        {
            var w = all[i];
            if (w.IsPlayer && w.IsDead && w.CanRevive) return true;
        }
        return false;
    }
}
