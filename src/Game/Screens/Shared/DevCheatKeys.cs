using Kiln;
using Kiln.Input;

/// <summary>
/// The counters' developer keys (C adds coins, K a key): live only in a development build, and taken once per frame
/// however many counters are on screen, so one press is one grant.
/// </summary>
public static class DevCheatKeys
{
    sealed class Stamp { public int CoinFrame = -1, KeyFrame = -1; }

    static readonly EngineLocal<Stamp> Stamps = new(static _ => new Stamp());

    /// <summary>True once in the frame <paramref name="key"/> (C or K) was pressed in a development build.</summary>
    public static bool Take(Key key)
    {
        if (!GameInput.DevKeyPressed(key)) return false;
        var s = Stamps.Current;
        int frame = Time.FrameCount;
        if (key == Key.K)
        {
            if (s.KeyFrame == frame) return false;
            s.KeyFrame = frame;
            return true;
        }
        if (s.CoinFrame == frame) return false;
        s.CoinFrame = frame;
        return true;
    }
}
