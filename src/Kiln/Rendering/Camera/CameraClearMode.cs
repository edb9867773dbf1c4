namespace Kiln.Rendering;

/// <summary>What a camera shows behind the objects.</summary>
public enum CameraClearMode
{
    /// <summary>The sky gradient of <see cref="RenderSettings"/>.</summary>
    Sky,
    SolidColor,
    /// <summary>Keeps what earlier cameras drew (an overlay camera).</summary>
    DepthOnly,
}
