using Kiln.UI;

namespace Kiln.Rendering;

/// <summary>
/// A picture a <see cref="Camera"/> draws into instead of the window (a camera with a target is never the main
/// camera). The renderer makes the GPU texture on the first frame it draws the camera and remakes it when
/// <see cref="Resize"/> changes the size; <see cref="Sprite"/> shows it in the UI. Headless, nothing is drawn and
/// the sprite stays empty. <see cref="Release"/> frees the texture on the renderer's next frame; an unused target is
/// also freed after a while and made again when drawn.
/// </summary>
public sealed class RenderTarget
{
    public RenderTarget(string name, int width, int height)
    {
        Name = name;
        Resize(width, height);
    }

    public string Name { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Colour (and alpha) behind the objects; transparent by default, so the UI below shows through.</summary>
    public Color ClearColor = new(0f, 0f, 0f, 0f);

    /// <summary>The picture for UI images: rows flipped on drawing, as GPU targets are stored bottom-up.</summary>
    public UiSprite Sprite { get; private set; } = null!;

    public bool IsReleased { get; private set; }

    /// <summary>Frames in which the renderer drew this target (0 headless).</summary>
    public int DrawCount { get; internal set; }

    // The renderer's side: the texture it made (0 for none yet), its size, and the frame it was last drawn.
    internal uint TextureId;
    internal int GpuWidth, GpuHeight;
    internal int LastDrawnFrame = -1;

    /// <summary>Changes the size in pixels (at least 1); the texture is made again on the next drawn frame.</summary>
    public void Resize(int width, int height)
    {
        width = Math.Clamp(width, 1, 4096);
        height = Math.Clamp(height, 1, 4096);
        if (Sprite != null && width == Width && height == Height) return;
        Width = width;
        Height = height;
        if (Sprite == null)
        {
            Sprite = UiSprite.FromTexture(Name, 0, width, height);
            Sprite.FlipY = true;
            return;
        }
        // Until the renderer makes the texture at the new size the picture keeps the old one, stretched.
        Sprite.Width = GpuWidth > 0 ? GpuWidth : width;
        Sprite.Height = GpuHeight > 0 ? GpuHeight : height;
    }

    /// <summary>Gives the sprite the texture the renderer just made (0 when it freed it).</summary>
    internal void Bind(uint texture, int width, int height)
    {
        TextureId = texture;
        GpuWidth = width;
        GpuHeight = height;
        Sprite.TextureId = texture;
        Sprite.Width = Math.Max(1, texture != 0 ? width : Width);
        Sprite.Height = Math.Max(1, texture != 0 ? height : Height);
    }

    public void Release() => IsReleased = true;

    public override string ToString() => $"RenderTarget({Name}, {Width}x{Height})";
}
