using Kiln;

/// <summary>Starts and stops a stickman's effect objects (hit burst, stun loop).</summary>
public static class StickmanEffects
{
    public static void Play(Entity? effect)
    {
        if (effect == null || effect.IsDestroyed) return;
        effect.SetActive(true);
    }

    public static void Stop(Entity? effect)
    {
        if (effect == null || effect.IsDestroyed) return;
        effect.SetActive(false);
    }
}
