using Kiln;
using Kiln.Animation;
using Kiln.Rendering;
using Kiln.Tweening;
using Kiln.UI;

/// <summary>
/// A skin's cell: a small 3D stickman of the skin in the worn colour, drawn by its own studio camera into the card.
/// A skin not bought yet stands as an unlit silhouette.
/// </summary>
public sealed class CharacterItem : AbstractShopItem
{
    public const float TURN_SECONDS = 0.5f;
    public const float TURN_FROM_YAW = 170f;

    /// <summary>The card's picture of the studio camera.</summary>
    public CameraView? _view;

    [NonCloned] public Animator? _stickmanAnimator;
    [NonCloned] public Transform? _stickmanHolder;
    [NonCloned] public readonly List<MeshRenderer> _meshes = new();
    [NonCloned] Camera? _camera;
    [NonCloned] Entity? _model;
    [NonCloned] UiRect? _viewport;
    [NonCloned] readonly List<MaterialUpdateController> _painters = new();

    public Entity? Model => _model;
    public Camera? StudioCamera => _camera;

    /// <summary>Gives the cell its studio spot and camera (once), and the scroll viewport it is seen through.</summary>
    public void PlaceInStudio(Transform studio, int index, UiRect? viewport)
    {
        _viewport = viewport;
        if (_stickmanHolder != null) return;
        var (stand, cam) = ShopStudio.MakeSpot(studio, "Cell " + index, index + 1, 180f, 4.25f, 1.02f, 30f);
        _stickmanHolder = stand;
        _camera = cam;
        cam.Enabled = IsActiveAndEnabled;
        if (_view != null) _view.Camera = cam;
    }

    public override void SetUpItem(RewardData row)
    {
        base.SetUpItem(row);
        BuildModel();
    }

    void BuildModel()
    {
        if (_model != null && !_model.IsDestroyed) _model.Destroy();
        _model = null;
        _stickmanAnimator = null;
        _meshes.Clear();
        if (_stickmanHolder == null || GetItemData() is not SO_StickmanData skin) return;
        _model = ShopStudio.MakeModel(skin, _stickmanHolder);
        if (_model == null) return;
        _stickmanAnimator = _model.GetInChildren<Animator>(true);
        _model.GetAllInChildren(_meshes, includeInactive: true);
        ApplyLook();
    }

    /// <summary>Owned: lit and in the worn colour; not owned: an unlit silhouette.</summary>
    void ApplyLook()
    {
        if (_model == null) return;
        ShopStudio.SetLayer(_model, _isOwned ? GameConsts.UI_3D_LAYER : GameConsts.UI_3D_NOLIGHT_LAYER);
        if (_isOwned) ShopStudio.Paint(_model, UserSkinSaveManager.Instance.GetEquipedColor(), _painters);
        else ShopStudio.MakeSilhouette(_meshes);
    }

    public override void ShowItem()
    {
        base.ShowItem();
        if (_model == null) return;
        if (_isOwned) ShopStudio.Paint(_model, UserSkinSaveManager.Instance.GetEquipedColor(), _painters);
        var t = _model.Transform;
        Tweens.Kill(t);
        t.LocalRotation = KMath.Euler(0f, TURN_FROM_YAW, 0f);
        t.LocalRotateTo(System.Numerics.Vector3.Zero, TURN_SECONDS).SetEase(Ease.OutCubic);
    }

    public override void BuyItemSucess()
    {
        base.BuyItemSucess();
        var parameters = ShopController.TrackingParameters();
        parameters.Add(new Parameter(TrackingParameter.skin_id, GetItemData()?.Name ?? ""));
        AnalyticsManager.LogEvent(TrackingName.Shop_skin_buy_done, parameters);
        // Bought: the silhouette gives way to the lit, coloured stickman.
        var yaw = _model?.Transform.LocalRotation;
        BuildModel();
        if (yaw is { } q && _model != null) _model.Transform.LocalRotation = q;
    }

    protected override void OnEnabled()
    {
        if (_camera != null && !_camera.IsDestroyed) _camera.Enabled = true;
    }

    protected override void OnDisabled()
    {
        if (_camera != null && !_camera.IsDestroyed) _camera.Enabled = false;
    }

    protected override void LateTick()
    {
        // Cells scrolled out of sight do not draw.
        if (_camera == null || _viewport == null || _view == null) return;
        var v = _viewport.ScreenRect;
        var r = _view.Rect.ScreenRect;
        bool seen = r.XMax > v.X && r.X < v.XMax && r.YMax > v.Y && r.Y < v.YMax && Transform.LocalScale.X > 0.01f;
        if (_camera.Enabled != seen) _camera.Enabled = seen;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_camera != null && !_camera.IsDestroyed) _camera.Entity.Destroy();
        if (_stickmanHolder != null && !_stickmanHolder.Entity.IsDestroyed) _stickmanHolder.Entity.Destroy();
    }
}
