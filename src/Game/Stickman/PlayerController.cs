using System.Numerics;
using Kiln;
using Kiln.Input;
using Kiln.UI;

/// <summary>
/// The player's brain: the on-screen joystick steers the body (then the dinosaur) along the camera's
/// ground-plane directions; the first drag starts the game.
/// </summary>
public sealed class PlayerController : AbstractStickmanLogicController
{
    public Joystick? _controlJoyStick;
    public Entity? _dragIcon;
    /// <summary>The view the joystick is read against; the main camera when unset.</summary>
    public Transform? _viewCamera;
    Vector3 _controlValue;
    bool _isDrag;

    [NonCloned] Func<Vector2>? _autopilot;
    [NonCloned] Action<FingerDown>? _onFingerDown;
    [NonCloned] int _searchedFrame = -1;

    public Vector3 ControlValue => _controlValue;
    public bool IsDrag => _isDrag;

    /// <summary>Lets something other than the player steer (the autoplay bot); null gives control back.</summary>
    public void SetAutopilot(Func<Vector2>? steer) => _autopilot = steer;

    public override void SetUpStickman(SO_StickmanData? stickmanData, SO_ColorData? colorData, SO_ThemeData? themeData, bool isPlayer)
    {
        base.SetUpStickman(stickmanData, colorData, themeData, isPlayer);
        if (Entity.Engine is { } engine && GameBoot.LaunchOf(engine).Autoplay) Entity.GetOrAdd<AutoplayPilot>();
        if (_character == null) return;
        GameplayCameraSystem.Instance?.SetUpCameraCollect(_character);
        _character.OnHitOther += OnBodyHitOther;
    }

    void OnBodyHitOther(StickmanController other)
    {
        if (other.GetNumberOfBrickLeft() > 15 && _character != null)
            GameplayCameraSystem.Instance?.DoHitTargetSlomoEffect(other.Transform.Position);
    }

    Vector2 ReadJoystick()
    {
        if (_autopilot != null) return _autopilot();
        if ((_controlJoyStick == null || _controlJoyStick.IsDestroyed) && Time.FrameCount != _searchedFrame)
        {
            _searchedFrame = Time.FrameCount;
            _controlJoyStick = Entity.Engine?.Scenes.FindAny<Joystick>();
        }
        if (_controlJoyStick != null) return _controlJoyStick.Direction;
        // No joystick on screen (a bare test map): the keys and the pad steer; in a development build
        // the letter keys belong to the developer tools.
        var engine = Entity.Engine;
        return engine == null ? Vector2.Zero : engine.Input.MoveAxis(includeWasd: !engine.App.IsDevBuild);
    }

    /// <summary>Joystick (x right, y up the screen) to a world direction on the ground, as the camera sees it.</summary>
    public static Vector3 ToGroundDirection(Vector2 stick, Transform? view)
    {
        var right = Vector3.UnitX;
        var forward = Vector3.UnitZ;
        if (view != null)
        {
            var f = view.Forward;
            var flat = new Vector3(f.X, 0f, f.Z);
            if (flat.LengthSquared() < 1e-6f)
            {
                // Looking straight down: the screen's up is the camera's up.
                var u = view.Up;
                flat = new Vector3(u.X, 0f, u.Z);
            }
            if (flat.LengthSquared() > 1e-6f)
            {
                forward = Vector3.Normalize(flat);
                right = Vector3.Cross(Vector3.UnitY, forward);
            }
        }
        return right * stick.X + forward * stick.Y;
    }

    protected override void PhysicsTick()
    {
        var stick = ReadJoystick();
        if (_controllingItem != null)
        {
            if (_isActive)
            {
                _controlValue = ToGroundDirection(stick, _viewCamera ?? GameplayCameraSystem.Instance?.ViewTransform);
                _controllingItem.Move(_controlValue);
            }
            else _controllingItem.Move(Vector3.Zero);
        }
        if (stick.LengthSquared() >= 1e-10f && !_isDrag)
        {
            _isDrag = true;
            GameplayController.Instance?.StartGame();
            _dragIcon?.SetActive(false);
            Log.Info("Drag " + stick);
        }
    }

    protected override void OnEnabled()
    {
        _onFingerDown ??= static _ => Log.Info("FingerDown");
        Events.Subscribe(_onFingerDown);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (_onFingerDown != null) Events.Unsubscribe(_onFingerDown);
    }

    protected override void Tick()
    {
        if (GameInput.DevKeyPressed(Key.D) && _character != null)
            _character.GetHit(_character.Transform.Forward, Vector3.Zero);
    }

    public override void FinishUnBoxContainer()
    {
        base.FinishUnBoxContainer();
        Log.Info("Set Up Player Fight Camera");
        var cams = GameplayCameraSystem.Instance;
        if (cams != null && _fightWeapon != null)
        {
            cams.ToggleDinoRoarCamera(null, false);
            cams.SetUpCameraFight(_fightWeapon);
        }
    }

    public override void StartFight()
    {
        base.StartFight();
        Log.Info("Player Ready");
        _fightWeapon?.ToggleRangeDisplay(true);
    }
}
