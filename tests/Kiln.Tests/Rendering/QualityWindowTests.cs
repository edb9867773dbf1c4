using System.Numerics;
using Kiln.Hosting;
using Kiln.Rendering;
using Raylib_cs;

namespace Kiln.Tests.Rendering;

/// <summary>
/// The quality levels as a player sees them, from screenshots of a real window (under xvfb-run): a white card on
/// black, tilted a little, so its top edge is a long, nearly level line. High smooths the line's steps
/// (multisampling); Low draws them hard; VeryLow draws the view at 80 % and scales it up, which shows as steps
/// of one and a quarter pixels, and still fills the window. The screenshots stay in the temp folder to look at.
/// </summary>
[Collection("Window")]
public class QualityWindowTests
{
    const int Width = 540, Height = 960;

    sealed record Edge(float IntermediateColumns, float Residual, int DoubleSteps, float MeanY, string Shot, RenderStats Stats);

    [SkippableFact]
    public void High_smooths_edges_and_VeryLow_draws_the_view_at_80_percent_scaled_up_to_the_whole_window()
    {
        Skip.If(OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "no DISPLAY: run the tests under xvfb-run to open a window");
        var data = Path.Combine(Path.GetTempPath(), "kiln-quality-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(new EngineOptions { DataPath = data, Seed = 1 });
        try
        {
            using var host = new DesktopHost(engine, Width, Height);
            Skip.IfNot(host.IsOpen, host.FailureReason ?? "the window did not open");
            StandardModules.InstallCore(engine);
            StandardModules.InstallWindow(engine);
            BuildScene();
            var quality = RenderWorld.Of(engine).Quality;
            // One window for all three: every part of a level, anti-aliasing too, switches at once.
            var high = Capture(host, QualityLevel.High);
            Skip.IfNot(quality.AntiAliasingAvailable, "this display's driver draws no multisampled targets");
            var low = Capture(host, QualityLevel.Low);
            var veryLow = Capture(host, QualityLevel.VeryLow);
            var again = Capture(host, QualityLevel.High);
            string Say(Edge e) => $"{Path.GetFileName(e.Shot)}: {e.IntermediateColumns:P0} blended columns, residual {e.Residual:0.000} px, {e.DoubleSteps} double steps, edge at {e.MeanY:0.0}";
            var all = $"{Say(high)}\n{Say(low)}\n{Say(veryLow)}\n{Say(again)}";

            // High: almost every column of the edge blends, and the blend follows the true line closely.
            Assert.True(high.Stats.AntiAliased, all);
            Assert.True(high.IntermediateColumns > 0.6f, all);
            Assert.True(high.Residual < 0.15f, all);
            Assert.Equal(0, high.DoubleSteps);
            // Low: hard steps of whole pixels, drawn straight to the window.
            Assert.False(low.Stats.Offscreen);
            Assert.True(low.IntermediateColumns < 0.05f, all);
            Assert.True(low.Residual > 0.2f, all);
            Assert.Equal(0, low.DoubleSteps);
            // VeryLow: a texture of 80 % of the window, scaled up: its rows are 1.25 pixels tall, so some steps are two rows.
            Assert.True(veryLow.Stats.Offscreen);
            Assert.False(veryLow.Stats.AntiAliased);
            Assert.Equal(((int)(Width * 0.8f), (int)(Height * 0.8f)), (veryLow.Stats.TargetWidth, veryLow.Stats.TargetHeight));
            Assert.True(veryLow.DoubleSteps >= 3, all);
            Assert.True(veryLow.Residual > 0.2f, all);
            // … and it still fills the whole window at the window's own size: the card sits where it does at High.
            Assert.InRange(veryLow.MeanY, high.MeanY - 2f, high.MeanY + 2f);
            // Back at High the edge is smooth again.
            Assert.True(again.Residual < 0.15f, all);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    static Edge Capture(DesktopHost host, QualityLevel level)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"kiln-quality-{level}.png");
        RenderWorld.Of(host.Engine).Quality.Level = level;
        host.Run(3, shot);
        var stats = host.Engine.GetModule<Renderer>()!.LastFrame;
        var img = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((Width, Height), (img.Width, img.Height));
            return Measure(img, shot, stats);
        }
        finally { Raylib.UnloadImage(img); }
    }

    static void BuildScene()
    {
        var eye = new Entity("Eye");
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        eye.Transform.LookAt(Vector3.Zero);
        eye.Add<Kiln.Rendering.Camera>(c =>
        {
            c.ClearMode = CameraClearMode.SolidColor;
            c.ClearColor = Kiln.Color.Black;
            c.FieldOfView = 50f;
        });
        var card = new Entity("Card");
        card.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 6f * MathF.PI / 180f);
        card.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshKit.Box(new Vector3(3f, 3f, 0.05f));
            r.SharedMaterial = new Kiln.Rendering.Material("Card", Kiln.Color.White) { Unlit = true };
            r.CastShadows = false;
        });
    }

    /// <summary>Walks the columns across the card's top edge: where it lies to a fraction of a pixel, and how it steps.</summary>
    static Edge Measure(Image img, string shot, RenderStats stats)
    {
        float V(int x, int y)
        {
            var c = Raylib.GetImageColor(img, x, y);
            return (c.R + c.G + c.B) / (3f * 255f);
        }
        var xs = new List<float>();
        var ps = new List<float>();
        var crossings = new List<int>();
        int blended = 0, columns = 0;
        for (int x = Width / 2 - 110; x <= Width / 2 + 110; x++)
        {
            int first = -1;
            for (int y = 0; y < Height / 2; y++)
                if (V(x, y) > 0.02f) { first = y; break; }
            if (first < 4) continue;
            int top = first - 3, bottom = first + 4;
            // Black above the edge, white below: the dark share of the band is the edge's depth into it.
            float dark = 0f;
            bool mixed = false;
            int crossing = -1;
            for (int y = top; y <= bottom; y++)
            {
                float v = V(x, y);
                dark += 1f - v;
                if (v > 0.1f && v < 0.9f) mixed = true;
                if (crossing < 0 && v >= 0.5f) crossing = y;
            }
            columns++;
            if (mixed) blended++;
            xs.Add(x);
            ps.Add(top + dark);
            crossings.Add(crossing);
        }
        Assert.True(columns > 150, $"{Path.GetFileName(shot)}: the card's edge was not found");
        // Least-squares line through the edge positions; what is left is how far the drawing strays from it.
        int n = xs.Count;
        float mx = xs.Average(), my = ps.Average();
        float sxy = 0f, sxx = 0f;
        for (int i = 0; i < n; i++) { sxy += (xs[i] - mx) * (ps[i] - my); sxx += (xs[i] - mx) * (xs[i] - mx); }
        float b = sxy / sxx, a = my - b * mx;
        float sq = 0f;
        for (int i = 0; i < n; i++) { float r = ps[i] - (a + b * xs[i]); sq += r * r; }
        // A step of two rows, whether in one column or smeared over two neighbours by the upscale's filter.
        int doubles = 0;
        for (int i = 1; i + 1 < n; i++)
            if (Math.Abs(crossings[i + 1] - crossings[i - 1]) >= 2) { doubles++; i++; }
        return new Edge(blended / (float)columns, MathF.Sqrt(sq / n), doubles, my, shot, stats);
    }
}
