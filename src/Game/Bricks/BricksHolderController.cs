using System.Numerics;
using Kiln;
using Kiln.Input;
using Kiln.Physics;
using Kiln.Platform;

/// <summary>
/// The tower of bricks on a stickman's back. The holder floats free in world space and follows the
/// stickman on a damped spring; every frame it places each brick so the tower leans against the motion,
/// new bricks fly in on a curved path, and the tower squashes under low ceilings. Its record count is the
/// number of bricks the stickman carries.
/// </summary>
public sealed class BricksHolderController : Component
{
    /// <summary>How the holder follows the stickman.</summary>
    public sealed class HolderMovementData
    {
        public Transform? _followTransform;
        /// <summary>Offset along the followed object's right, up and forward axes.</summary>
        public Vector3 _followOffset;
        /// <summary>Extra turn in degrees about the followed right (x), up (y) and forward (z) axes.</summary>
        public Vector3 _rotationOffset;
        public bool _hardFollow;
        public float _springStrength = 50f;
        public float _dampingStrength = 10f;
        public float _rotationSpeed = 12f;
    }

    /// <summary>How bricks sit, sway and fly in.</summary>
    public sealed class BricksStackData
    {
        public float _brickHeight = 0.3f;
        public float _swayMultiplier = 0.02f;
        public float _rotationSwayMultiplier = 1f;
        public float _brickFollowSpeed = 10f;
        /// <summary>Share of the sway by a brick's height fraction (i + 1) / n: the top sways the most.</summary>
        public Curve _swayCurve = new(new Curve.Key(0f, 0f, 0f, 0.6f), new Curve.Key(1f, 1f, 1.6f, 1.6f));
        public float _brickFlySpeed = 1f;
        public float _outwardCurveStrength = 0.5f;
        public float _heightOverShoot = 1.5f;
        /// <summary>Bulge share by fly-in progress: out early, back in by arrival.</summary>
        public Curve _outwardCurve = new(new Curve.Key(0f, 0f, 0f, 3f), new Curve.Key(0.35f, 0.6f), new Curve.Key(1f, 0f, -1f, 0f));
        /// <summary>Arc share by fly-in progress: up and over, down onto the slot.</summary>
        public Curve _heightOverShootCurve = new(new Curve.Key(0f, 0f, 0f, 4f), new Curve.Key(0.45f, 1f), new Curve.Key(1f, 0f, -3f, 0f));
        public bool _shrinkUnderObstacle;
        public int _obstacleLayer = 1 << Layers.Default;
        /// <summary>Full size of the box swept upwards for the ceiling test.</summary>
        public Vector3 _checkSize = new(2f, 0.5f, 1f);
    }

    /// <summary>One stacked brick.</summary>
    public sealed class BrickData
    {
        public Vector3 _targetLocalPos;
        public Component _brickComponent;
        public bool _isInPosition;
        public bool _canControlledByStack = true;
        public float _flyProgress;
        public Vector3 _flyStartWorldPos;
        public Quaternion _flyStartRotation;
        public Action? _onBrickEnterFormation;

        public BrickData(Vector3 targetLocalPos, Component brick, bool isInPosition, Action? onBrickEnterFormation)
        {
            _brickComponent = brick;
            _entity = brick.Entity;
            Set(targetLocalPos, brick, isInPosition, onBrickEnterFormation);
        }

        internal BrickData()
        {
            _brickComponent = null!;
            _entity = null!;
        }

        /// <summary>Fills a record taken back from the stack's spares.</summary>
        internal void Set(Vector3 targetLocalPos, Component brick, bool isInPosition, Action? onBrickEnterFormation)
        {
            _targetLocalPos = targetLocalPos;
            _brickComponent = brick;
            _isInPosition = isInPosition;
            _canControlledByStack = true;
            _flyProgress = 0f;
            _onBrickEnterFormation = onBrickEnterFormation;
            _entity = brick.Entity;
            _flyStartWorldPos = brick.Transform.Position;
            _flyStartRotation = brick.Transform.Rotation;
        }

        Entity _entity;

        public Transform _brickTransform => _brickComponent.Transform;

        /// <summary>False once the brick's entity is gone; the stack then skips it.</summary>
        public bool IsAlive => !_entity.IsDestroyed;
    }

    public const float MaxFrameStep = 0.05f;
    public const float MaxSpringSpeed = 50f;
    public const float MaxSway = 5f;
    public const float ArrivalDistance = 0.05f;

    public HolderMovementData _followMovement = new();
    public BricksStackData _stackMovement = new();
    public BrickSlamController? _slamController;

    [NonCloned] readonly List<BrickData> _bricksDatas = new();
    // Records of bricks that left the stack, reused for the next ones: a stack that fills and empties all level long makes none.
    [NonCloned] readonly Stack<BrickData> _spareDatas = new();
    [NonCloned] Vector3 _velocity;
    [NonCloned] Vector3 _lastHolderPosition;
    [NonCloned] bool _canMoveBricksInStack = true;
    [NonCloned] float _adjustedBrickHeight;
    [NonCloned] bool _isInitialized;

    public IReadOnlyList<BrickData> BrickDatas => _bricksDatas;
    public bool IsInitialized => _isInitialized;
    public Vector3 Velocity => _velocity;
    public float AdjustedBrickHeight => _adjustedBrickHeight;
    public bool CanMoveBricksInStack => _canMoveBricksInStack;

    /// <summary>Stack records made with the stack, so a tower rising in the middle of a level makes none.</summary>
    public const int PREPARED_RECORDS = 48;

    protected override void OnCreate()
    {
        _adjustedBrickHeight = _stackMovement._brickHeight;
        if (_bricksDatas.Capacity < PREPARED_RECORDS) _bricksDatas.Capacity = PREPARED_RECORDS;
        while (_spareDatas.Count < PREPARED_RECORDS) _spareDatas.Push(new BrickData());
        Transform.ReserveChildren(PREPARED_RECORDS);
    }

    /// <summary>Room for a tower of <paramref name="bricks"/>: its records, their list and its children never grow mid-level.</summary>
    public void ReserveRecords(int bricks)
    {
        if (_bricksDatas.Capacity < bricks) _bricksDatas.Capacity = bricks;
        while (_bricksDatas.Count + _spareDatas.Count < bricks) _spareDatas.Push(new BrickData());
        Transform.ReserveChildren(bricks);
    }

    public void Init(Transform? followTransform, Vector3 positionOffset, Vector3 rotationOffset)
    {
        if (followTransform != null) _followMovement._followTransform = followTransform;
        if (positionOffset.LengthSquared() >= 1e-10f) _followMovement._followOffset = positionOffset;
        if (rotationOffset.LengthSquared() >= 1e-10f) _followMovement._rotationOffset = rotationOffset;
        if (_adjustedBrickHeight <= 0f) _adjustedBrickHeight = _stackMovement._brickHeight;
        _lastHolderPosition = Transform.Position;
        _isInitialized = true;
        // The tower moves on its own in world space from here on.
        Transform.SetParent(null, keepWorldPose: true);
    }

    /// <summary>Appends a brick; it flies in from where it is unless <paramref name="isImmediate"/>.</summary>
    public void AddBrick(Component newBrick, bool isImmediate, Action? onEnterFormation)
    {
        var slot = Vector3.UnitY * (_stackMovement._brickHeight * _bricksDatas.Count);
        if (isImmediate)
        {
            var t = newBrick.Transform;
            t.SetParent(Transform, keepWorldPose: false);
            t.LocalPosition = slot;
            t.LocalRotation = Quaternion.Identity;
            onEnterFormation?.Invoke();
        }
        if (_spareDatas.TryPop(out var data)) data.Set(slot, newBrick, isImmediate, onEnterFormation);
        else data = new BrickData(slot, newBrick, isImmediate, onEnterFormation);
        _bricksDatas.Add(data);
    }

    /// <summary>Takes the top brick's record off and returns its brick. Callers check the count first.</summary>
    public Component RemoveLastBrick()
    {
        int last = _bricksDatas.Count - 1;
        var data = _bricksDatas[last];
        var brick = data._brickComponent;
        _bricksDatas.RemoveAt(last);
        data._onBrickEnterFormation = null;
        _spareDatas.Push(data);
        return brick;
    }

    public Component GetBrickComponentAtIndex(int index) => _bricksDatas[index]._brickComponent;

    public void ToggleMoveBrickStack(bool isOn) => _canMoveBricksInStack = isOn;

    public int GetNumberOfBricksLeft() => _bricksDatas.Count;

    protected override void LateTick()
    {
        if (!_isInitialized || Time.TimeScale <= 0f) return;
        StepStack(Time.DeltaTime, Time.UnscaledDeltaTime);
        if (_stackMovement._shrinkUnderObstacle) CheckObstacle();
        if (App.IsDevBuild) HandleDevKeys();
    }

    /// <summary>
    /// One spring step: the velocity change uses the frame time clamped to <see cref="MaxFrameStep"/> so a
    /// long frame cannot fling the tower, the move uses the frame time as it is. Returns the new position.
    /// </summary>
    public static Vector3 SpringStep(ref Vector3 velocity, Vector3 position, Vector3 target, float spring, float damping, float frameTime)
    {
        float d = MathF.Min(frameTime, MaxFrameStep);
        velocity += ((target - position) * spring - velocity * damping) * d;
        if (velocity.LengthSquared() > MaxSpringSpeed * MaxSpringSpeed)
            velocity = Vector3.Normalize(velocity) * MaxSpringSpeed;
        return position + velocity * frameTime;
    }

    /// <summary>The holder-space lean of the tower for a holder velocity: against the motion, more for taller towers, at most 5.</summary>
    public static Vector3 SwayOffset(Vector3 holderVelocity, Vector3 holderXAxis, Vector3 holderForward, float swayMultiplier, int count)
    {
        var s = new Vector3(-Vector3.Dot(holderVelocity, holderXAxis), 0f, -Vector3.Dot(holderVelocity, holderForward))
                * (swayMultiplier * count * 0.01f);
        return KMath.ClampMagnitude(s, MaxSway);
    }

    /// <summary>Lean of a brick from its offset to the brick below: tilts its up axis along the offset.</summary>
    public static Quaternion LeanRotation(Vector3 delta, float rotationSwayMultiplier)
    {
        if (delta.Y == 0f) return Quaternion.Identity;
        float x = MathF.Atan2(delta.Z, delta.Y) * KMath.Rad2Deg * rotationSwayMultiplier;
        float z = -MathF.Atan2(delta.X, delta.Y) * KMath.Rad2Deg * rotationSwayMultiplier;
        return KMath.Euler(x, 0f, z);
    }

    /// <summary>The whole per-frame update of holder and bricks, for frame time <paramref name="dt"/>.</summary>
    public void StepStack(float dt, float unscaledDt)
    {
        FollowTarget(dt);
        MoveBricks(dt, unscaledDt);
    }

    void FollowTarget(float dt)
    {
        var f = _followMovement._followTransform;
        if (f == null || f.Entity.IsDestroyed) return;
        var fPos = f.Position;
        var fRight = f.Right;
        var fUp = f.Up;
        var fForward = f.Forward;
        var off = _followMovement._followOffset;
        var target = fPos + fRight * off.X + fUp * off.Y + fForward * off.Z;

        var r = _followMovement._rotationOffset;
        var dir = fForward;
        if (r.Z != 0f) dir = Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(fForward, r.Z * KMath.Deg2Rad));
        if (r.X != 0f) dir = Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(fRight, r.X * KMath.Deg2Rad));
        if (r.Y != 0f) dir = Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(fUp, r.Y * KMath.Deg2Rad));
        var targetRot = KMath.LookRotation(dir, Vector3.UnitY);

        var t = Transform;
        if (_followMovement._hardFollow)
        {
            t.SetPositionAndRotation(target, targetRot);
            return;
        }
        t.Position = SpringStep(ref _velocity, t.Position, target, _followMovement._springStrength, _followMovement._dampingStrength, dt);
        t.Rotation = Quaternion.Slerp(t.Rotation, targetRot, KMath.Clamp01(dt * _followMovement._rotationSpeed));
    }

    void MoveBricks(float dt, float unscaledDt)
    {
        var t = Transform;
        var holderPos = t.Position;
        float step = MathF.Min(unscaledDt, MaxFrameStep);
        var v = step > 0f ? (holderPos - _lastHolderPosition) / step : Vector3.Zero;
        v = KMath.ClampMagnitude(v, MaxSpringSpeed);

        if (_canMoveBricksInStack)
        {
            var data = _stackMovement;
            int n = _bricksDatas.Count;
            var holderRot = t.Rotation;
            var sway = SwayOffset(v, t.TransformDirection(Vector3.UnitX), t.Forward, data._swayMultiplier, n);
            Transform? below = null;
            for (int i = 0; i < n; i++)
            {
                var b = _bricksDatas[i];
                if (!b.IsAlive) { below = null; continue; }
                var bt = b._brickTransform;
                b._targetLocalPos = Vector3.UnitY * (_adjustedBrickHeight * i) + sway * data._swayCurve.Evaluate((i + 1f) / n);

                var lean = Quaternion.Identity;
                if (i > 0 && below != null)
                    lean = LeanRotation(bt.LocalPosition - below.LocalPosition, data._rotationSwayMultiplier);

                if (b._isInPosition)
                {
                    var lp = bt.LocalPosition;
                    bt.LocalPosition = lp + (b._targetLocalPos - lp) * KMath.Clamp01(dt * data._brickFollowSpeed);
                    bt.LocalRotation = lean;
                }
                else
                {
                    var w = t.TransformPoint(b._targetLocalPos);
                    b._flyProgress = Math.Clamp(b._flyProgress + data._brickFlySpeed * dt, 0f, 1f);
                    float p = b._flyProgress;
                    var a = b._flyStartWorldPos;
                    var d = w - a;
                    var pos = a + d * p
                              - data._outwardCurveStrength * data._outwardCurve.Evaluate(p) * new Vector3(d.X, 0f, d.Z)
                              + new Vector3(0f, data._heightOverShoot * data._heightOverShootCurve.Evaluate(p), 0f);
                    bt.Position = pos;
                    if (Vector3.DistanceSquared(pos, w) < ArrivalDistance * ArrivalDistance)
                    {
                        bt.SetParent(t, keepWorldPose: false);
                        bt.LocalPosition = b._targetLocalPos;
                        b._isInPosition = true;
                        b._onBrickEnterFormation?.Invoke();
                    }
                    bt.Rotation = Quaternion.Normalize(Quaternion.Lerp(b._flyStartRotation, holderRot * lean, p));
                }
                below = bt;
            }
        }
        _lastHolderPosition = holderPos;
    }

    void CheckObstacle()
    {
        int n = _bricksDatas.Count;
        if (n == 0) { _adjustedBrickHeight = _stackMovement._brickHeight; return; }
        var t = Transform;
        float reach = _stackMovement._brickHeight * n;
        if (Physics.BoxCast(t.Position, _stackMovement._checkSize * 0.5f, Vector3.UnitY, out var hit, t.Rotation, reach,
                _stackMovement._obstacleLayer, QueryTriggers.Ignore))
            _adjustedBrickHeight = hit.Distance / n;
        else
            _adjustedBrickHeight = _stackMovement._brickHeight;
    }

    // Developer tool: lay the stack out in a spinning spiral and back.
    void HandleDevKeys()
    {
        var input = Entity.Engine?.Input;
        if (input == null || _slamController == null) return;
        if (input.WasPressed(Key.S) && _followMovement._followTransform != null)
        {
            _slamController.StartBrickFormation(_followMovement._followTransform, _bricksDatas);
            _canMoveBricksInStack = false;
        }
        else if (input.WasPressed(Key.D))
        {
            _slamController.StopSlam();
            // Take the bricks back: seated ones re-join the tower where they stand and glide to their slots.
            var t = Transform;
            foreach (var b in _bricksDatas)
                if (b.IsAlive && b._isInPosition) b._brickTransform.SetParent(t, keepWorldPose: true);
            _canMoveBricksInStack = true;
        }
    }
}
