/*
 * Gives the physics tests a world of their own and a component that records the messages an entity
 * receives. New entities are not told which engine they belong to, so the world makes its engine
 * current before it builds or runs anything. Dispose the world at the end of each test, as the
 * host is released there.
 */
using System.Numerics;
using Kiln.Hosting;
using Kiln.Physics;

namespace Kiln.Tests.Physics;

/// <summary>A headless engine stepping physics once per frame, with builders for the usual test bodies.</summary>
internal sealed class PhysicsTestWorld : IDisposable
{
    public const int Ground = 6;

    public PhysicsTestWorld(int seed = 1, float frameTime = 0.02f)
    {
        Host = new HeadlessHost(seed, frameTime);
        Engine.MakeCurrent();
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public PhysicsModule Module => Engine.GetModule<PhysicsModule>()!;

    public void Run(int frames)
    {
        Engine.MakeCurrent();
        Host.Run(frames);
        // Set again after the run, so entities the test creates next still go to this world.
        Engine.MakeCurrent();
    }

    public Entity Floor(float size = 40f, int layer = Ground)
    {
        Engine.MakeCurrent();
        var e = new Entity("Ground") { Layer = layer };
        // Half the thickness below zero, which puts the walking surface at y = 0 for any size.
        e.Transform.Position = new Vector3(0f, -0.5f, 0f);
        e.Add<BoxCollider>(b => b.Size = new Vector3(size, 1f, size));
        return e;
    }

    public Entity Ball(Vector3 at, float radius = 0.5f, string name = "Ball")
    {
        Engine.MakeCurrent();
        var e = new Entity(name);
        e.Transform.Position = at;
        e.Add<SphereCollider>(s => s.Radius = radius);
        e.Add<Rigidbody>();
        return e;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every physics message its entity gets into a shared log.</summary>
internal sealed class MessageLog : Component
{
    /// <summary>
    /// Can be replaced, so several logs may write to one list and keep the order of messages
    /// between entities.
    /// </summary>
    public List<string> Lines = new();

    protected override void OnTriggerEnter(Collider other) => Lines.Add($"{Name} trigger-enter {other.Name}");
    protected override void OnTriggerExit(Collider other) => Lines.Add($"{Name} trigger-exit {other.Name}");
    protected override void OnCollisionEnter(Collision collision) => Lines.Add($"{Name} collision-enter {collision.Collider.Name}");
    protected override void OnCollisionExit(Collision collision) => Lines.Add($"{Name} collision-exit {collision.Collider.Name}");

    /// <summary>
    /// Matches whole lines, so names and event must be exact.
    /// </summary>
    public int Count(string what) => Lines.Count(l => l == what);
}
