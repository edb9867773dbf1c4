using System.Numerics;

namespace Kiln.Rendering;

/// <summary>
/// A perspective camera at its entity's transform, looking along its +Z. The enabled camera with the
/// highest <see cref="Depth"/> is <see cref="Main"/> and is drawn last (on top); a <see cref="CameraBrain"/>
/// on the same entity moves it from virtual cameras. A camera with a <see cref="Target"/> draws into that
/// picture instead (a preview shown in the UI) and is never the main camera.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView = 50f;
    public float NearClip = 0.3f;
    public float FarClip = 400f;
    public CameraClearMode ClearMode = CameraClearMode.Sky;
    public Color ClearColor = Color.Hex("#8CC8F2");
    /// <summary>Drawing order among cameras; the highest is the main camera.</summary>
    public int Depth;
    /// <summary>Layers this camera draws.</summary>
    public int CullingMask = Layers.AllMask & ~(1 << Layers.UI);
    /// <summary>Draw into this picture instead of the window; null for the window.</summary>
    [NonCloned] public RenderTarget? Target;

    /// <summary>The main camera of the running engine, or null.</summary>
    public static Camera? Main => RenderWorld.Current.MainCamera;

    public float Aspect
    {
        get
        {
            if (Target != null) return (float)Target.Width / Target.Height;
            var s = Entity.Engine?.Screen;
            return s == null ? 9f / 16f : (float)s.Width / s.Height;
        }
    }

    public Vector2 ScreenSize
    {
        get
        {
            if (Target != null) return new Vector2(Target.Width, Target.Height);
            var s = Entity.Engine?.Screen;
            return s == null ? new Vector2(540, 960) : new Vector2(s.Width, s.Height);
        }
    }

    public Matrix4x4 ViewMatrix => CameraMath.View(Transform.Position, Transform.Rotation);
    public Matrix4x4 ProjectionMatrix => CameraMath.Perspective(FieldOfView, Aspect, NearClip, FarClip);
    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    /// <summary>
    /// Window pixel position (Y down) of a world point, and in Z its distance in front of the camera
    /// (negative behind the camera: negate x, y around the centre or hide the marker then).
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var size = ScreenSize;
        return CameraMath.WorldToScreen(world, ViewProjection, size.X, size.Y);
    }

    /// <summary>Ray from the camera through a window pixel.</summary>
    public Ray ScreenToRay(Vector2 screen)
    {
        var size = ScreenSize;
        return CameraMath.ScreenToRay(screen, ViewProjection, size.X, size.Y);
    }

    /// <summary>World point at <paramref name="distance"/> in front of the camera under a window pixel.</summary>
    public Vector3 ScreenToWorld(Vector2 screen, float distance)
    {
        var ray = ScreenToRay(screen);
        float cos = Vector3.Dot(ray.Direction, Transform.Forward);
        return ray.Origin + ray.Direction * ((distance - NearClip) / MathF.Max(cos, 1e-4f));
    }

    protected override void OnEnabled() => RenderWorld.Of(Entity.Engine!).Cameras.Add(this);
    protected override void OnDisabled() => RenderWorld.Of(Entity.Engine!).Cameras.Remove(this);
}
