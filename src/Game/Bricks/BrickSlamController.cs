/*
 * Spins a stack's living bricks in a rising spiral around a target transform, in world space.
 * StartBrickFormation detaches the bricks and arms Tick, which moves them each frame until
 * StopSlam. BricksHolderController pauses its own brick movement meanwhile, since both write the
 * same transforms.
 */
using System.Numerics;
using Kiln;
using Kiln.Input;
using Kiln.Platform;

/// <summary>Developer tool: lays a stack's bricks out in a spinning spiral above a centre.</summary>
public sealed class BrickSlamController : Component
{
    public Transform? _targetCenter;
    public float baseRadius = 1.2f;
    public float radiusGrowthStep = 0.01f;
    public float fixedHeightStep = 0.05f;
    public float moveSpeed = 10f;
    public Vector3 startOffset = new(0f, 5f, 0f);

    /// <summary>
    /// The holder passes its own live list, so bricks added or removed there shift the spiral slots
    /// here.
    /// </summary>
    [NonCloned] IReadOnlyList<BricksHolderController.BrickData>? _brickDatas;
    [NonCloned] bool _isSlampingDown;
    [NonCloned] float rotateSpeed;

    public bool IsRunning => _isSlampingDown;

    public void StartBrickFormation(Transform target, IReadOnlyList<BricksHolderController.BrickData> brickDatas)
    {
        _targetCenter = target;
        _brickDatas = brickDatas;
        _isSlampingDown = true;
        for (int i = 0; i < brickDatas.Count; i++)
            if (brickDatas[i].IsAlive) brickDatas[i]._brickTransform.SetParent(null, keepWorldPose: true);
        rotateSpeed = 0f;
        startOffset = new Vector3(0f, 5f, 0f);
    }

    public void StartSlamDown() { }

    public void StopSlam() => _isSlampingDown = false;

    protected override void Tick()
    {
        if (!_isSlampingDown || _brickDatas == null || _targetCenter == null) return;
        if (App.IsDevBuild && Entity.Engine?.Input.WasPressed(Key.F) == true) startOffset = new Vector3(0f, -3f, 0f);
        float dt = Time.DeltaTime;
        // Accumulates an angle in radians, falling by 5 per second, that is added to each brick's
        // own.
        rotateSpeed -= 5f * dt;
        var centre = _targetCenter.Position;
        var roll = KMath.Euler(0f, 0f, -90f);
        for (int i = 0; i < _brickDatas.Count; i++)
        {
            var b = _brickDatas[i];
            if (!b.IsAlive) continue;
            // With the defaults, brick 24 sits at radius 1.44 and height 1.2, one full turn (24 *
            // 15 degrees) after brick 0.
            float radius = baseRadius + radiusGrowthStep * i;
            float angle = i * 15f * KMath.Deg2Rad + rotateSpeed;
            var target = new Vector3(MathF.Cos(angle) * radius, fixedHeightStep * i, MathF.Sin(angle) * radius) + centre + startOffset;
            // A world position here, whereas the holder keeps holder-space slots in this field.
            b._targetLocalPos = target;
            var t = b._brickTransform;
            var p = t.Position;
            // The clamp prevents overshoot: at speed 10, a frame of 0.1 s or longer lands exactly
            // on the target.
            t.Position = p + (target - p) * KMath.Clamp01(dt * moveSpeed);
            t.Rotation = roll;
        }
    }
}
