using Kiln;
using Kiln.Physics;
using Kiln.Rendering;
using Kiln.Tweening;

/// <summary>
/// A brick: knows whether it may be picked, wears its carrier's colours, shows its pick-up effect and
/// trail, and tells its holder when it was picked and when it has been used up.
/// </summary>
/// <remarks>
/// Colours go on as per-renderer overrides of chosen material slots; the shared materials never change,
/// so every brick keeps drawing in one instanced batch.
/// </remarks>
public sealed class BrickController : Component, IPoolable
{
    public const float VfxLifetime = 1f;

    public Collider? _collider;
    /// <summary>Main renderer; the first one below the brick when unset.</summary>
    public MeshRenderer? _mesh;
    /// <summary>Renderers that take the carrier's colours; all below the brick when empty.</summary>
    public List<MeshRenderer> _meshes = new();
    public int _lightColorIndex = -1;
    public int _darkColorIndex = -1;
    /// <summary>Template of the effect played when the brick joins a stack (taken from the pool).</summary>
    public Entity? _onPickedVfxPrefab;

    [NonCloned] bool _isReadyToPick;
    [NonCloned] Color _startLightColor = Color.White;
    [NonCloned] Color _startDarkColor = Color.White;
    [NonCloned] int _materialCount;
    [NonCloned] TrailRenderer[] _trailRenderers = Array.Empty<TrailRenderer>();
    [NonCloned] bool _isSetuped;
    [NonCloned] bool _recolours;
    [NonCloned] readonly List<TrailRenderer> _scratch = new();

    // The pick-up effect waits for the brick to reach the stack; one delegate per brick carries it there.
    [NonCloned] Color _pendingVfxColor;
    [NonCloned] bool _pendingVfxIsPlayer;
    [NonCloned] Action? _playPendingVfx;
    [NonCloned] Action? _readyAgain;

    public event Action? OnBrickUsed;
    public event Action? OnBrickPicked;

    public bool IsReadyToPick => _isReadyToPick;

    protected override void OnCreate()
    {
        _collider ??= Get<Collider>();
        // Made with the brick, not at its first pick-up in the middle of play.
        _playPendingVfx ??= () => PlayBrickCollectedVfx(_pendingVfxColor, _pendingVfxIsPlayer);
        _readyAgain ??= () => SetBrickReadyToPick(true);
        _despawnPooled ??= () => { if (_pooledObject != null) Pool.Despawn(_pooledObject); };
        _useBrick ??= UseBrick;
    }

    protected override void OnFirstFrame() => SetUp();

    void IPoolable.OnSpawned() { }

    // A level's reserve of bricks is parked while the level is built: each is made ready then, so handing one
    // out in play (a raising gate) makes nothing.
    void IPoolable.OnDespawned() => SetUp();

    void SetUp()
    {
        if (_isSetuped) return;
        _isSetuped = true;
        _collider ??= Get<Collider>();
        _mesh ??= GetInChildren<MeshRenderer>(true);
        if (_meshes.Count == 0) Entity.GetAllInChildren(_meshes, includeInactive: true);
        _scratch.Clear();
        Entity.GetAllInChildren(_scratch, includeInactive: true);
        _trailRenderers = _scratch.ToArray();
        _scratch.Clear();
        _recolours = SO_GameGlobalParameters.Instance?.GetCanChangeBrickColorUponCollected() ?? false;
        if (!_recolours || _mesh == null) return;
        // The colour slots a carrier paints get their storage now, not at the brick's first pick-up.
        for (int i = 0; i < _meshes.Count; i++) _meshes[i].ReserveOverrides();
        _materialCount = _mesh.SlotCount;
        for (int i = 0; i < _materialCount; i++)
        {
            var m = _mesh.GetMaterial(i);
            if (m == null) continue;
            if (i == _lightColorIndex) _startLightColor = m.Color;
            if (i == _darkColorIndex) _startDarkColor = m.Color;
        }
    }

    public void SetBrickReadyToPick(bool isReady)
    {
        _isReadyToPick = isReady;
        if (_collider != null) _collider.Enabled = isReady;
    }

    public void PickUpBrick()
    {
        OnBrickPicked?.Invoke();
        SetTrails(true);
    }

    /// <summary>The pick-up burst at the brick, in <paramref name="color"/> when bricks take their carrier's colour. The brick itself plays no sound.</summary>
    public void PlayBrickCollectedVfx(Color color, bool isSoundOn)
    {
        SetUp();
        if (_onPickedVfxPrefab != null)
        {
            var t = Transform;
            var vfx = Pool.Spawn(_onPickedVfxPrefab, t.Position, t.Rotation);
            var ps = vfx.Get<ParticleSystem>() ?? vfx.GetInChildren<ParticleSystem>(true);
            if (ps != null)
            {
                if (_recolours) ps.StartColor = color;
                ps.Stop(clear: true);
                ps.Play();
            }
            Pool.Despawn(vfx, VfxLifetime);
        }
        SetTrails(false);
    }

    /// <summary>The pick-up effect to play when the brick lands on its stack, as one delegate made once per brick.</summary>
    public Action CollectedVfxWhenStacked(Color color, bool isSoundOn)
    {
        _pendingVfxColor = color;
        _pendingVfxIsPlayer = isSoundOn;
        return _playPendingVfx ??= () => PlayBrickCollectedVfx(_pendingVfxColor, _pendingVfxIsPlayer);
    }

    /// <summary>Makes the brick pickable again after <paramref name="delay"/> game seconds (a brick thrown out of a stack).</summary>
    public void ReadyToPickAfter(float delay)
    {
        _readyAgain ??= () => SetBrickReadyToPick(true);
        Tweens.DelayedCall(delay, _readyAgain).SetTarget(this);
    }

    public void UseBrick() => OnBrickUsed?.Invoke();

    /// <summary><see cref="UseBrick"/> as a delegate made once per brick, for tween completions.</summary>
    public Action UseBrickAction => _useBrick ??= UseBrick;

    [NonCloned] Action? _useBrick;

    /// <summary>Drops every "used" listener for this one (bricks made from the pool go back to it instead of a holder).</summary>
    public void ReplaceBrickUsedListeners(Action onUsed) => OnBrickUsed = onUsed;

    /// <summary>Once used, <paramref name="pooled"/> (the brick's pooled object) goes back to its pool; the delegate is made once per brick.</summary>
    public void DespawnWhenUsed(Entity pooled)
    {
        _pooledObject = pooled;
        OnBrickUsed = _despawnPooled ??= () => { if (_pooledObject != null) Pool.Despawn(_pooledObject); };
    }

    [NonCloned] Action? _despawnPooled;
    [NonCloned] Entity? _pooledObject;

    /// <summary>Takes the carrier's colours at once on every coloured part; <paramref name="updateTime"/> is unused.</summary>
    public void UpdateBrickColor(Color mainColor, Color darkColor, float updateTime)
    {
        SetUp();
        if (!_recolours) return;
        for (int i = 0; i < _meshes.Count; i++) Paint(_meshes[i], mainColor, darkColor);
        SetTrailColor(mainColor);
    }

    public void UpdateBrickColorSingle(Color mainColor, Color darkColor, float updateTime)
    {
        SetUp();
        if (!_recolours) return;
        if (_mesh != null) Paint(_mesh, mainColor, darkColor);
        SetTrailColor(mainColor);
    }

    public void ResetBrickColor()
    {
        SetUp();
        if (!_recolours) return;
        for (int i = 0; i < _meshes.Count; i++) Paint(_meshes[i], _startLightColor, _startDarkColor);
    }

    public void ResetBrickColorSingle()
    {
        SetUp();
        if (!_recolours) return;
        if (_mesh != null) Paint(_mesh, _startLightColor, _startDarkColor);
    }

    // Slot indices of -1 or past the material count paint nothing.
    void Paint(MeshRenderer r, Color light, Color dark)
    {
        if ((uint)_lightColorIndex < (uint)_materialCount) r.SetColorOverride(_lightColorIndex, light);
        if ((uint)_darkColorIndex < (uint)_materialCount) r.SetColorOverride(_darkColorIndex, dark);
    }

    void SetTrailColor(Color color)
    {
        for (int i = 0; i < _trailRenderers.Length; i++) _trailRenderers[i].StartColor = color;
    }

    void SetTrails(bool on)
    {
        SetUp();
        for (int i = 0; i < _trailRenderers.Length; i++)
        {
            var tr = _trailRenderers[i];
            if (on && !tr.Emitting) tr.Clear();
            tr.Emitting = on;
        }
    }
}
