using System.Numerics;
using Kiln;

/// <summary>
/// A fingerprint of a level in play: who stands where, carrying what, every container's and dinosaur's
/// health, the bricks on the ground, the phase and the random source. Two runs of the same level and seed
/// that ever differ in what a player could see differ here at the second they part.
/// </summary>
public static class LevelStateHash
{
    const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    /// <summary>The hash of <paramref name="engine"/>'s current level, or 0 when none is playing.</summary>
    public static ulong Of(Engine engine)
    {
        engine.MakeCurrent();
        var level = GameplayController.Instance?.GetLevelController();
        if (level == null) return 0;
        ulong h = Offset;
        Mix(ref h, engine.Clock.FrameCount);
        Mix(ref h, level.CurrentState switch { PrepareState => 1, CollectState => 2, FightState => 3, _ => 0 });
        Mix(ref h, engine.Random.StateFingerprint);
        var brains = level.StickmansInLevel;
        for (int i = 0; i < brains.Count; i++)
        {
            var b = brains[i];
            if (b == null || b.IsDestroyed) { Mix(ref h, -1); continue; }
            var body = b.Character;
            if (body != null && !body.IsDestroyed)
            {
                Mix(ref h, body.Transform.Position);
                Mix(ref h, body.GetNumberOfBrickLeft());
            }
            if (b.Container is { IsDestroyed: false } c) Mix(ref h, c.ContainerHP);
            if (b.FightWeapon is { IsDestroyed: false } w)
            {
                Mix(ref h, w.Transform.Position);
                Mix(ref h, w.HP);
            }
        }
        var holders = level.GetBrickHolderList();
        int available = 0;
        for (int i = 0; i < holders.Count; i++)
            if (holders[i] != null && !holders[i].IsDestroyed && holders[i].IsBrickAvailable()) available++;
        Mix(ref h, available);
        return h;
    }

    static void Mix(ref ulong h, ulong v)
    {
        for (int i = 0; i < 8; i++, v >>= 8) h = (h ^ (v & 0xFF)) * Prime;
    }

    static void Mix(ref ulong h, int v) => Mix(ref h, (ulong)(uint)v);

    static void Mix(ref ulong h, Vector3 v)
    {
        Mix(ref h, BitConverter.SingleToUInt32Bits(v.X));
        Mix(ref h, BitConverter.SingleToUInt32Bits(v.Y));
        Mix(ref h, BitConverter.SingleToUInt32Bits(v.Z));
    }
}
