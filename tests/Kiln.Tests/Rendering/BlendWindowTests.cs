/*
 * Draws a red alpha-blended panel and blue additive sparks in a real window and reads one pixel to
 * see that both blend modes show in either draw order. The sparks start behind the panel and are
 * then moved in front of it, which reverses the order by distance.
 */
using System.Numerics;
using Kiln.Rendering;

namespace Kiln.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class BlendWindowTests
{
    /// <summary>
    /// With no speed and a point shape the sparks pile up in one spot. At 200 a second, living one
    /// second each, their added blue soon saturates.
    /// </summary>
    static ParticleSystem Glow(Vector3 at, Kiln.Color color)
    {
        var e = new Entity("Glow");
        e.Transform.Position = at;
        return e.Add<ParticleSystem>(p =>
        {
            p.Looping = true;
            p.RateOverTime = 200f;
            p.Lifetime = new FloatRange(1f, 1f);
            p.StartSpeed = new FloatRange(0f, 0f);
            p.StartSize = new FloatRange(1.6f, 1.6f);
            p.Shape = EmitShape.Point;
            p.StartColor = color;
            p.Additive = true;
        });
    }

    static SpriteRenderer Panel(Vector3 at, Kiln.Color color)
    {
        var e = new Entity("Panel");
        e.Transform.Position = at;
        return e.Add<SpriteRenderer>(s => { s.Sprite = Icons.RoundedPanel; s.Color = color; s.Size = 2f; s.Billboard = false; });
    }

    // Alpha-blended and additive batches take turns by distance; each switch must leave the next batch drawable.
    [WindowFact]
    public void Sprites_and_additive_sparks_both_show_whichever_is_drawn_first()
    {
        using var window = WindowHarness.Open(seed: 1);
        var eye = new Entity("Eye");
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        eye.Transform.LookAt(Vector3.Zero);
        eye.Add<Kiln.Rendering.Camera>(c => { c.ClearMode = CameraClearMode.SolidColor; c.ClearColor = new Kiln.Color(0.1f, 0.1f, 0.1f); });
        // Sparks behind a red panel are drawn first, then the panel; then the sparks move in front and go last.
        var glow = Glow(new Vector3(0f, 0f, 4f), new Kiln.Color(0f, 0f, 0.9f));
        var panel = Panel(Vector3.Zero, new Kiln.Color(1f, 0f, 0f));
        var cam = Kiln.Rendering.Camera.Main!;

        // From the eye at z = -10 the panel is 10 away and the sparks 14; once moved to z = -4
        // they are only 6 away.
        var shot = window.Capture(frames: 20);
        // The panel's centre serves both shots, since neither camera nor panel moves.
        var at = cam.WorldToScreen(panel.Transform.Position);
        var a = shot[(int)at.X, (int)at.Y];
        Assert.True(a.R > 180 && a.B < 120, $"the panel drawn after the sparks: {a}");

        glow.Transform.Position = new Vector3(0f, 0f, -4f);
        // Removes the sparks already emitted, so the second shot shows ones born at the new place.
        glow.Clear();
        shot = window.Capture(frames: 20);
        var b = shot[(int)at.X, (int)at.Y];
        // Only blue is checked, as additive light leaves the panel's red underneath.
        Assert.True(b.B > 150, $"the sparks drawn after the panel: {b}");
    }
}
