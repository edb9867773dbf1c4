/*
 * Gives tests a ready engine, ground and stickman brains, with time advanced in whole frames of
 * 0.02 s.
 */
using System.Numerics;
using Kiln;
using Kiln.Hosting;
using Kiln.Physics;

namespace Game.Tests.Stickman;

/// <summary>A headless engine with a square of ground and stickmen built from the real templates.</summary>
public sealed class StickmanWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public const float HalfSize = 10f;

    public StickmanWorld(int seed = 3)
    {
        Host = new HeadlessHost(seed: seed, frameTime: 0.02f);
        StickmanTemplates.Register();
        var ground = new Entity("Ground");
        ground.Layer = GameConsts.GROUND_LAYER;
        // The box is 1 high and centred at -0.5, so its top is at height 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>(b => b.Size = new Vector3(HalfSize * 2f, 1f, HalfSize * 2f));
    }

    public T Brain<T>(string name, Vector3 position) where T : AbstractStickmanLogicController, new()
    {
        var e = new Entity(name);
        e.Transform.Position = position;
        var brain = e.Add<T>();
        // The last argument is true for PlayerController itself only, not for a subclass.
        brain.SetUpStickman(null, null, null, typeof(T) == typeof(PlayerController));
        return brain;
    }

    /// <summary>
    /// Rounds up to whole frames: 0.03 s runs 2.
    /// </summary>
    public void Seconds(float s) => Host.Run((int)MathF.Ceiling(s / Host.FrameTime));

    public void Dispose() => Host.Dispose();
}
