using System.Numerics;
using Kiln;

/// <summary>The bobbing pointer over the player's egg until the first brick goes in.</summary>
public sealed class ContainerArrow : Component
{
    public float Amplitude = 0.25f;
    public float Speed = 4f;

    [NonCloned] Vector3 _rest;
    [NonCloned] float _phase;

    protected override void OnCreate() => _rest = Transform.LocalPosition;

    protected override void Tick()
    {
        _phase += Time.DeltaTime * Speed;
        Transform.LocalPosition = _rest + new Vector3(0f, MathF.Sin(_phase) * Amplitude, 0f);
        Transform.LocalRotation = KMath.Euler(0f, _phase * 30f, 0f);
    }
}
