using System.Numerics;
using Kiln;

/// <summary>
/// Animates its own object without other code: a back-and-forth swing (period 2π × interval) or a steady
/// drift of position, rotation or scale. Used on decorations and pickups.
/// </summary>
public sealed class AutoMovement : Component
{
    public enum MovementType { BackForth = 0, Continuous = 1 }
    public enum MovementTransform { Position = 0, Rotation = 1, Scale = 2 }

    public sealed class MovementData
    {
        public MovementType MovementType;
        public MovementTransform MovementTransformType;
        public bool IsLocal;
        /// <summary>Amplitude of a swing, or change per interval of a drift; degrees for rotations.</summary>
        public Vector3 MovementValue;
        /// <summary>Seconds per interval; 0 stops the component.</summary>
        public float TimePerInterval = 1f;
    }

    public MovementData _movementData = new();

    Vector3 _startValue;
    Quaternion _startRotation = Quaternion.Identity;
    float _timeCounting;

    protected override void OnFirstFrame()
    {
        var t = Transform;
        switch (_movementData.MovementTransformType)
        {
            case MovementTransform.Rotation:
                _startRotation = _movementData.IsLocal ? t.LocalRotation : t.Rotation;
                _startValue = KMath.ToEuler(_startRotation);
                break;
            case MovementTransform.Scale:
                _startValue = t.LocalScale;
                break;
            default:
                _startValue = _movementData.IsLocal ? t.LocalPosition : t.Position;
                break;
        }
    }

    protected override void Tick()
    {
        var m = _movementData;
        if (m.TimePerInterval == 0f) return;
        float d = Time.DeltaTime / m.TimePerInterval;
        _timeCounting += d;
        float s = MathF.Sin(_timeCounting);
        var t = Transform;
        bool swing = m.MovementType == MovementType.BackForth;
        switch (m.MovementTransformType)
        {
            case MovementTransform.Position:
                if (swing)
                {
                    var p = _startValue + m.MovementValue * s;
                    if (m.IsLocal) t.LocalPosition = p; else t.Position = p;
                }
                else if (m.IsLocal) t.LocalPosition += m.MovementValue * d;
                else t.Position += m.MovementValue * d;
                break;
            case MovementTransform.Rotation:
                // The added turn is in the object's own frame: current × added.
                var baseRot = swing ? _startRotation : (m.IsLocal ? t.LocalRotation : t.Rotation);
                var r = baseRot * KMath.Euler(m.MovementValue * (swing ? s : d));
                if (m.IsLocal) t.LocalRotation = r; else t.Rotation = r;
                break;
            case MovementTransform.Scale:
                t.LocalScale = swing ? _startValue + m.MovementValue * s : t.LocalScale + m.MovementValue * d;
                break;
        }
    }
}
