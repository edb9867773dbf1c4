using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Kiln.UI;

/// <summary>Draws widgets with raylib's 2D batch. Uploads sprite pixels and font atlases to the GPU on first use.</summary>
public sealed class RaylibUiPainter : UiPainter
{
    bool clipping;
    Rect currentClip;
    readonly List<uint> ownedTextures = new();
    // Fonts and sprites outlive a window (they are the process's); what they remember of this one's GPU must go with it.
    readonly List<UiFont> uploadedFonts = new();
    readonly List<UiSprite> uploadedSprites = new();

    static RlColor C(Color c) => Hosting.DesktopHost.ToRaylib(c);
    static Rectangle R(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    public override void SetClip(bool clipped, Rect clip)
    {
        if (clipped == clipping && (!clipped || clip == currentClip)) return;
        if (clipping) Raylib.EndScissorMode();
        clipping = clipped;
        currentClip = clip;
        if (clipped)
            Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
    }

    /// <summary>Ends any clipping left open at the end of a canvas.</summary>
    public void Finish() => SetClip(false, default);

    public override void FillRect(Rect r, Color c, float cornerRadius = 0f, float rotation = 0f, Vector2 pivot = default)
    {
        if (cornerRadius > 0.5f)
        {
            float roundness = MathF.Min(1f, 2f * cornerRadius / MathF.Max(1f, MathF.Min(r.Width, r.Height)));
            Raylib.DrawRectangleRounded(R(r), roundness, Segments(cornerRadius), C(c));
        }
        else if (rotation != 0f)
        {
            var origin = new Vector2(pivot.X * r.Width, pivot.Y * r.Height);
            Raylib.DrawRectanglePro(new Rectangle(r.X + origin.X, r.Y + origin.Y, r.Width, r.Height), origin, rotation, C(c));
        }
        else Raylib.DrawRectangleRec(R(r), C(c));
    }

    static int Segments(float radius) => Math.Clamp((int)(radius / 3f), 4, 16);

    public override void StrokeRect(Rect r, Color c, float thickness, float cornerRadius = 0f)
    {
        float roundness = cornerRadius > 0.5f ? MathF.Min(1f, 2f * cornerRadius / MathF.Max(1f, MathF.Min(r.Width, r.Height))) : 0f;
        var inner = new Rect(r.X + thickness, r.Y + thickness, r.Width - 2 * thickness, r.Height - 2 * thickness);
        Raylib.DrawRectangleRoundedLinesEx(R(inner), roundness, Segments(cornerRadius), thickness, C(c));
    }

    public override void FillEllipse(Vector2 center, Vector2 radii, Color c)
    {
        if (MathF.Abs(radii.X - radii.Y) < 0.5f) Raylib.DrawCircleV(center, radii.X, C(c));
        else Raylib.DrawEllipse((int)center.X, (int)center.Y, radii.X, radii.Y, C(c));
    }

    public override void Ring(Vector2 center, float inner, float outer, float startAngle, float endAngle, Color c)
    {
        int segments = Math.Clamp((int)(MathF.Abs(endAngle - startAngle) / 6f), 8, 72);
        // raylib measures from +X towards +Y (clockwise on screen); ours from up.
        Raylib.DrawRing(center, inner, outer, startAngle - 90f, endAngle - 90f, segments, C(c));
    }

    public override void Sprite(UiSprite sprite, Rect src, Rect dst, Color c, float rotation = 0f, Vector2 pivot = default)
    {
        var tex = TextureOf(sprite);
        if (tex.Id == 0) return;
        var origin = new Vector2(pivot.X * dst.Width, pivot.Y * dst.Height);
        var d = new Rectangle(dst.X + origin.X, dst.Y + origin.Y, dst.Width, dst.Height);
        // A negative height makes raylib read the rows upwards from the mirrored top.
        var s = sprite.FlipY ? new Rectangle(src.X, sprite.Height - src.Y - src.Height, src.Width, -src.Height) : R(src);
        Raylib.DrawTexturePro(tex, s, d, origin, rotation, C(c));
    }

    public override void Fan(UiSprite? sprite, Rect dst, ReadOnlySpan<Vector2> points, Color c)
    {
        if (points.Length < 3) return;
        uint id = sprite != null ? TextureOf(sprite).Id : Rlgl.GetTextureIdDefault();
        if (id == 0) return;
        var col = C(c);
        Rlgl.CheckRenderBatchLimit(points.Length * 4);
        // Quads, as raylib's own textured draws use: starting a different primitive would drop the bound texture.
        // Each fan triangle is a quad with its last corner doubled, wound the way raylib culls (counter-clockwise on screen).
        Rlgl.SetTexture(id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        var hub = points[0];
        for (int i = 1; i < points.Length - 1; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            float cross = (a.X - hub.X) * (b.Y - hub.Y) - (a.Y - hub.Y) * (b.X - hub.X);
            if (cross > 0f) (a, b) = (b, a);
            Vertex(dst, hub);
            Vertex(dst, a);
            Vertex(dst, b);
            Vertex(dst, b);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Rect dst, Vector2 p)
    {
        Rlgl.TexCoord2f(p.X, p.Y);
        Rlgl.Vertex2f(dst.X + p.X * dst.Width, dst.Y + p.Y * dst.Height);
    }

    public override void Glyph(UiFont font, Rect src, Rect dst, Color c, int codepoint)
    {
        if (font.IsBuiltIn)
        {
            Raylib.DrawTextCodepoint(Raylib.GetFontDefault(), codepoint, new Vector2(dst.X, dst.Y), dst.Height, C(c));
            return;
        }
        var tex = AtlasOf(font);
        if (tex.Id == 0) return;
        Raylib.DrawTexturePro(tex, R(src), R(dst), Vector2.Zero, 0f, C(c));
    }

    unsafe Texture2D TextureOf(UiSprite s)
    {
        if (s.Pixels == null) return new Texture2D { Id = s.TextureId, Width = s.Width, Height = s.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (s.TextureId != 0 && s.UploadedVersion == s.Version)
            return new Texture2D { Id = s.TextureId, Width = s.Width, Height = s.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Texture2D tex;
        fixed (byte* p = s.Pixels)
        {
            if (s.TextureId != 0)
            {
                tex = new Texture2D { Id = s.TextureId, Width = s.Width, Height = s.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib.UpdateTexture(tex, p);
            }
            else
            {
                var img = new Raylib_cs.Image { Data = p, Width = s.Width, Height = s.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(tex, s.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
                Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
                s.TextureId = tex.Id;
                ownedTextures.Add(tex.Id);
                uploadedSprites.Add(s);
            }
        }
        s.UploadedVersion = s.Version;
        return tex;
    }

    Texture2D AtlasOf(UiFont font)
    {
        var cached = new Texture2D { Id = font.TextureId, Width = UiFont.AtlasWidth, Height = font.UploadedHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (font.TextureId != 0 && font.UploadedVersion == font.Version) return cached;
        return UploadAtlas(font, cached);
    }

    // Apart from the lookup above: its closure would otherwise be made on every glyph drawn, not only on an upload.
    unsafe Texture2D UploadAtlas(UiFont font, Texture2D cached)
    {
        Texture2D result = cached;
        font.WithAtlas((pixels, w, h) =>
        {
            if (font.TextureId != 0)
            {
                Raylib.UnloadTexture(new Texture2D { Id = font.TextureId });
                ownedTextures.Remove(font.TextureId);
            }
            fixed (byte* p = pixels)
            {
                var img = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var tex = Raylib.LoadTextureFromImage(img);
                // Text is drawn well below the atlas size, so mipmaps keep it crisp instead of shimmering.
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                font.TextureId = tex.Id;
                font.UploadedHeight = h;
                ownedTextures.Add(tex.Id);
                if (!uploadedFonts.Contains(font)) uploadedFonts.Add(font);
                result = tex;
            }
            font.UploadedVersion = font.Version;
        });
        return result;
    }

    /// <summary>Frees the textures this painter uploaded.</summary>
    public void Release()
    {
        foreach (var id in ownedTextures) Raylib.UnloadTexture(new Texture2D { Id = id });
        // A later window uploads them afresh instead of drawing with an id its GPU gave to something else.
        foreach (var font in uploadedFonts)
        {
            if (!ownedTextures.Contains(font.TextureId)) continue;
            font.TextureId = 0;
            font.UploadedVersion = -1;
        }
        foreach (var sprite in uploadedSprites)
        {
            if (!ownedTextures.Contains(sprite.TextureId)) continue;
            sprite.TextureId = 0;
            sprite.UploadedVersion = -1;
        }
        ownedTextures.Clear();
        uploadedFonts.Clear();
        uploadedSprites.Clear();
    }
}
