/*
 * Configures two particle effects and switches them for StickmanController, which plays both at a
 * knock-over and stops only the stars when the stun ends or is cut short.
 */
using Kiln;
using Kiln.Rendering;

/// <summary>The stickman's effects: the burst when it is hit and the little stars circling while stunned.</summary>
public static class StickmanEffects
{
    public static void Play(Entity? effect)
    {
        if (effect == null || effect.IsDestroyed) return;
        // Activated first, so an effect kept on an inactive entity can play; Stop leaves the
        // entity active.
        effect.SetActive(true);
        effect.Get<ParticleSystem>()?.Play();
    }

    public static void Stop(Entity? effect)
    {
        if (effect == null || effect.IsDestroyed) return;
        effect.Get<ParticleSystem>()?.Stop();
    }

    public static void AddHitBurst(Entity e) => e.Add<ParticleSystem>(p =>
    {
        p.SetOneShotBurst(18, 0.4f);
        p.Lifetime = new FloatRange(0.25f, 0.45f);
        p.StartSpeed = new FloatRange(4f, 7f);
        p.StartSize = new FloatRange(0.15f, 0.3f);
        p.StartColorA = Color.Hex("#FFF3B0");
        p.StartColorB = Color.Hex("#FFB347");
        p.Drag = 3f;
        p.Additive = true;
    });

    public static void AddStunStars(Entity e) => e.Add<ParticleSystem>(p =>
    {
        p.PlayOnEnable = false;
        // Loops until Stop because stun length varies: about 0.77 to 0.9 s, plus 0.5 s when no
        // ground is found.
        p.Looping = true;
        // At 0.4 to 0.6 s of life, this keeps roughly 5 to 7 stars alive.
        p.RateOverTime = 12f;
        p.Lifetime = new FloatRange(0.4f, 0.6f);
        p.StartSpeed = new FloatRange(0.6f, 1.2f);
        p.StartSize = new FloatRange(0.12f, 0.2f);
        p.StartColor = Color.Hex("#FFE14D");
        p.Shape = EmitShape.Circle;
        p.ShapeRadius = 0.3f;
        p.Space = SimulationSpace.Local;
        p.Additive = true;
    });
}
