namespace Kiln.Rendering;

/// <summary>
/// The scene's drawable state, present with or without a window: renderers, cameras, the camera rig,
/// particles, trails, labels and sprites register here; light, sky and quality live here. After every
/// <c>LateTick</c> it moves the camera rig and steps particles and trails, so headless runs behave
/// exactly like windowed ones. The <see cref="Renderer"/> module reads it to draw.
/// </summary>
public sealed class RenderWorld : EngineModule
{
    // Room for a level's worth from the start: effects switching on in play never grow these lists.
    readonly List<MeshRenderer> renderers = new(1024);

    public override int Order => 50;

    public RenderSettings Settings { get; } = new();
    public RenderQuality Quality { get; } = new();

    internal readonly List<Camera> Cameras = new();
    internal readonly List<VirtualCamera> VirtualCameras = new();
    internal readonly List<CameraBrain> Brains = new();
    internal readonly List<ParticleSystem> ParticleSystems = new(256);
    internal readonly List<TrailRenderer> Trails = new(512);
    internal readonly List<TextLabel3D> Labels = new(32);
    internal readonly List<SpriteRenderer> Sprites = new(64);
    internal readonly List<Entity> Preloads = new(16);
    internal long ActivationCounter;
    int passFrame = -1, passCount;

    static readonly Lazy<Material> fallback = new(() => new Material("Fallback", Color.Hex("#FF4FD8")));

    /// <summary>Drawn where a slot has no material: loud pink, so the gap is seen.</summary>
    public static Material FallbackMaterial => fallback.Value;

    /// <summary>The engine's render world, created on first use if the host did not install one.</summary>
    public static RenderWorld Of(Engine engine) => engine.GetModule<RenderWorld>() ?? engine.AddModule(new RenderWorld());

    /// <summary>The running engine's render world (a static facade, like Time: main thread only).</summary>
    public static RenderWorld Current => Of(Engine.Current);

    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    /// <summary>
    /// Has the meshes under <paramref name="root"/> (hidden ones too) put on the GPU at the next drawn frame, so
    /// something kept hidden while a level is built (its fighters) shows later without an upload mid-play.
    /// Nothing to do without a window.
    /// </summary>
    public void Preload(Entity root)
    {
        if (Engine?.GetModule<Renderer>() == null || Preloads.Contains(root)) return;
        Preloads.Add(root);
    }

    /// <summary>How many times the 3D world was drawn in frame <paramref name="frame"/>: one in a window, none headless.</summary>
    public int RenderPasses(int frame) => frame == passFrame ? passCount : 0;

    internal void CountPass(int frame)
    {
        if (frame != passFrame)
        {
            passFrame = frame;
            passCount = 0;
        }
        passCount++;
    }

    /// <summary>The enabled camera with the highest depth (the first such one on ties) that draws into the window, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < Cameras.Count; i++)
            {
                var c = Cameras[i];
                if (c.Target != null) continue;
                if (best == null || c.Depth > best.Depth) best = c;
            }
            return best;
        }
    }

    internal void Add(MeshRenderer r)
    {
        if (r.WorldSlot >= 0) return;
        r.WorldSlot = renderers.Count;
        renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.WorldSlot;
        if (i < 0 || i >= renderers.Count || renderers[i] != r) return;
        int last = renderers.Count - 1;
        renderers[i] = renderers[last];
        renderers[i].WorldSlot = i;
        renderers.RemoveAt(last);
        r.WorldSlot = -1;
    }

    protected internal override void OnAttached()
    {
        Icons.Register();
    }

    protected internal override void LateFrame()
    {
        var clock = Engine.Clock;
        float dt = clock.DeltaTime, real = clock.UnscaledDeltaTime;
        for (int i = 0; i < VirtualCameras.Count; i++)
            if (VirtualCameras[i].IsLive) VirtualCameras[i].UpdateState(dt, real);
        for (int i = 0; i < Brains.Count; i++) Brains[i].UpdateBrain(this, dt, real);

        // Budget counts every live particle before anyone emits, so no system can squeeze past it.
        int alive = 0;
        for (int i = 0; i < ParticleSystems.Count; i++) alive += ParticleSystems[i].ParticleCount;
        Quality.ParticlesAlive = alive;
        for (int i = 0; i < ParticleSystems.Count; i++) ParticleSystems[i].Simulate(dt, real, Quality);
        for (int i = 0; i < Trails.Count; i++) Trails[i].Simulate(dt, real);
    }

    protected internal override void BeforeSceneChange()
    {
        Settings.Darkness = 0f;
    }
}
