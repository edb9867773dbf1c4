using System.Numerics;
using P = Kiln.Rendering.IconPainter;

namespace Kiln.Rendering;

/// <summary>
/// The engine's own code-painted sprites (soft dot for particles, circle, 9-slice rounded panel), loadable
/// as "Icons/{Name}" through <see cref="Assets"/>, and <see cref="Paint"/> for painting more.
/// </summary>
public static class Icons
{
    /// <summary>Size of a painted icon unless asked otherwise.</summary>
    public const int Size = 128;

    static readonly Lazy<Sprite> softDot = new(() => Paint("SoftDot", p => p.Fill(q => P.Circle(q, new(32, 32), 4f), Color.White, soften: 28f), 64));
    static readonly Lazy<Sprite> circle = new(() => Paint("Circle", p => p.Fill(q => P.Circle(q, new(32, 32), 30f), Color.White), 64));
    static readonly Lazy<Sprite> roundedPanel = new(() =>
    {
        var p = new P(64, 64);
        p.Fill(q => P.RoundedBox(q, new(32, 32), new(31, 31), 20f), Color.White);
        return new Sprite("RoundedPanel", p.ToTexture("RoundedPanel"), null, new Vector4(24, 24, 24, 24));
    });

    /// <summary>White radial blob fading to clear: the default particle.</summary>
    public static Sprite SoftDot => softDot.Value;
    public static Sprite Circle => circle.Value;
    /// <summary>White rounded rectangle with 24 px 9-slice borders, for tinted panels and buttons.</summary>
    public static Sprite RoundedPanel => roundedPanel.Value;

    public static readonly string[] Names = { "SoftDot", "Circle", "RoundedPanel" };

    /// <summary>Icon by name, or null (logged) for an unknown one.</summary>
    public static Sprite? Get(string name)
    {
        switch (name)
        {
            case "SoftDot": return SoftDot;
            case "Circle": return Circle;
            case "RoundedPanel": return RoundedPanel;
        }
        Log.Warning($"Icon '{name}' does not exist");
        return null;
    }

    /// <summary>Makes every engine icon loadable as "Icons/{Name}".</summary>
    public static void Register()
    {
        foreach (var n in Names)
        {
            var name = n;
            Assets.Register<Sprite>("Icons/" + name, () => Get(name)!);
        }
    }

    /// <summary>A square sprite of <paramref name="size"/> pixels painted by <paramref name="paint"/>.</summary>
    public static Sprite Paint(string name, Action<IconPainter> paint, int size = Size)
    {
        var p = new P(size, size);
        paint(p);
        return new Sprite(name, p.ToTexture(name));
    }
}
