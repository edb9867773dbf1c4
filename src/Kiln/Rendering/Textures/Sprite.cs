using System.Numerics;

namespace Kiln.Rendering;

/// <summary>
/// A picture for the HUD and the 3D world: a texture plus the pixel rectangle it uses. The UI draws it
/// with <see cref="Texture"/> (CPU pixels in <see cref="Texture.Pixels"/>, GPU texture through
/// <c>Texture.GetGpuTexture()</c> inside Kiln); <see cref="Border"/> gives 9-slice margins in pixels.
/// </summary>
public sealed class Sprite
{
    static int nextId;

    public Sprite(string name, Texture texture, Rect? source = null, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Source = source ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>Unique per process, for caches keyed by sprite.</summary>
    public int Id { get; }
    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>Pixel rectangle in the texture (Y down).</summary>
    public Rect Source { get; }
    /// <summary>9-slice margins in pixels: left, top, right, bottom.</summary>
    public Vector4 Border { get; }

    public float Width => Source.Width;
    public float Height => Source.Height;
    public float Aspect => Source.Width / Source.Height;

    public override string ToString() => $"Sprite({Name})";
}
