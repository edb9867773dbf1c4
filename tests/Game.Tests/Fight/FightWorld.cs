/*
 * Builds a headless arena for fight tests and moves it through time. The constructor starts a host
 * at 0.02 s a frame, registers both template sets and lays the ground, so it must finish before a
 * fighter is made. Fighter instantiates a template and readies its weapon controller; Dino and
 * Duel go through it. Seconds and RunUntil turn seconds into frames of the host, which Dispose
 * ends.
 */
using System.Numerics;
using Kiln;
using Kiln.Hosting;
using Kiln.Physics;

namespace Game.Tests.Fight;

/// <summary>A headless arena: a ground square and fighters from the real templates, ready to fight.</summary>
public sealed class FightWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public const float HalfSize = 30f;

    public FightWorld(int seed = 11)
    {
        Host = new HeadlessHost(seed: seed, frameTime: 0.02f);
        FightTemplates.Register();
        FighterTemplates.Register();
        var ground = new Entity("Ground");
        ground.Layer = GameConsts.GROUND_LAYER;
        // The slab is 1 high and centred at -0.5, so its top face lies at y = 0, the height Duel
        // puts its fighters at.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>(b => b.Size = new Vector3(HalfSize * 2f, 1f, HalfSize * 2f));
    }

    /// <summary>A hatched, fight-ready fighter of the template at a place, facing <paramref name="facing"/>.</summary>
    public T Fighter<T>(string template, Vector3 position, int hp, bool isPlayer, Vector3? facing = null, float scale = 1f) where T : AbstractWeaponController
    {
        var t = Assets.Load<Entity>(template)!;
        var e = Entity.Instantiate(t, position, KMath.LookRotation(facing ?? Vector3.UnitZ));
        e.Transform.LocalScale = new Vector3(scale);
        var w = e.Get<T>()!;
        w.SetUpWeapon(isPlayer, hp, null);
        w.SetWeaponReadyToFight();
        return w;
    }

    public Dinosaur Dino(Vector3 position, int hp, bool isPlayer, Vector3? facing = null) =>
        Fighter<Dinosaur>(FightTemplates.Dino(DinoKind.Rex), position, hp, isPlayer, facing);

    /// <summary>Two dinosaurs 2.5 apart, facing each other.</summary>
    public (Dinosaur a, Dinosaur b) Duel(int hpA, bool aIsPlayer, int hpB)
    {
        var a = Dino(new Vector3(-1.25f, 0f, 0f), hpA, aIsPlayer, Vector3.UnitX);
        var b = Dino(new Vector3(1.25f, 0f, 0f), hpB, false, -Vector3.UnitX);
        return (a, b);
    }

    /// <summary>
    /// Rounds up where RunUntil cuts off: 0.05 s is 2.5 frames of 0.02 s, so this runs 3 and
    /// RunUntil allows 2.
    /// </summary>
    public void Seconds(float s) => Host.Run((int)MathF.Ceiling(s / Host.FrameTime));

    public bool RunUntil(Func<bool> done, float maxSeconds) => Host.RunUntil(done, (int)(maxSeconds / Host.FrameTime));

    public void Dispose() => Host.Dispose();
}
