using System.Numerics;
using Kiln.Rendering;
using Kiln.UI;

namespace Kiln.Tests.Rendering;

/// <summary>
/// A preview camera drawing into a picture shown by a UI image, in a real window: the picture is upright, transparent
/// where the camera sees nothing, follows its rectangle's size, and its objects stay out of the main view.
/// </summary>
[Collection(WindowCollection.Name)]
public class RenderTargetWindowTests
{
    const int PreviewLayer = 3;

    [WindowFact]
    public void A_camera_view_shows_its_own_layer_upright_over_the_panel_and_follows_its_rectangle()
    {
        using var window = WindowHarness.Open(seed: 5);
        var engine = window.Engine;
        var eye = new Entity("Eye");
        eye.Transform.Position = new Vector3(0f, 4f, -10f);
        eye.Transform.LookAt(Vector3.Zero);
        eye.Add<Camera>(c =>
        {
            c.ClearMode = CameraClearMode.SolidColor;
            c.ClearColor = new Color(0f, 0f, 0.5f);
            c.CullingMask &= ~(1 << PreviewLayer);
        });

        // Red below green, far off to the side on the preview layer; a red block on the main view's layer that
        // the preview must not see.
        Block("Low", new Vector3(100f, -0.6f, 0f), new Color(0.9f, 0.05f, 0.05f), PreviewLayer);
        Block("High", new Vector3(100f, 0.6f, 0f), new Color(0.05f, 0.85f, 0.05f), PreviewLayer);
        Block("Main", new Vector3(0f, 0f, 0f), new Color(0.9f, 0.05f, 0.05f), 0);
        var studio = new Entity("StudioCamera");
        studio.Transform.Position = new Vector3(100f, 0f, -4f);
        studio.Transform.LookAt(new Vector3(100f, 0f, 0f));
        var previewCam = studio.Add<Camera>(c => { c.CullingMask = 1 << PreviewLayer; c.FieldOfView = 40f; });
        Assert.Same(eye.Get<Camera>(), Camera.Main);

        var canvas = Ui.Canvas("Canvas");
        var panel = Ui.Panel(canvas.Transform, "Panel", Color.White, 0f);
        panel.Rect.Place(new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(500f, 900f), Vector2.Zero);
        var view = new Entity("View", panel.Transform).Add<CameraView>(v => v.Camera = previewCam);
        view.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 800f));

        window.Step(3);
        // Not the main camera once it draws into a picture.
        Assert.Same(eye.Get<Camera>(), Camera.Main);
        var shot = window.Capture(saveAs: Path.Combine(Path.GetTempPath(), "kiln-camera-view.png"));
        var r = view.Rect.ScreenRect;
        int cx = (int)r.Center.X;
        var top = shot[cx, (int)(r.Y + r.Height * 0.42f)];
        var bottom = shot[cx, (int)(r.Y + r.Height * 0.58f)];
        var corner = shot[(int)(r.X + 4), (int)(r.Y + 4)];
        Assert.True(top.G > 150 && top.R < 90, $"the green block shows above: {top}");
        Assert.True(bottom.R > 150 && bottom.G < 90, $"the red block shows below: {bottom}");
        Assert.True(corner.R > 235 && corner.G > 235 && corner.B > 235, $"the white panel shows through where the preview is empty: {corner}");
        Assert.Equal(((int)MathF.Ceiling(r.Width * 2f), (int)MathF.Ceiling(r.Height * 2f)), (view.Target!.Width, view.Target.Height));
        Assert.True(view.Target.DrawCount > 0);

        // The main view's own block stays in the main view.
        var world = eye.Get<Camera>()!.WorldToScreen(Vector3.Zero);
        var main = shot[(int)world.X, (int)world.Y];
        Assert.True(main.R > 120, $"the main camera still draws its layer: {main}");

        // A larger rectangle gets a larger picture; a destroyed view frees its camera.
        view.Rect.SizeDelta = new Vector2(300f, 300f);
        window.Step(3);
        var rs = view.Rect.ScreenRect;
        Assert.Equal(((int)MathF.Ceiling(rs.Width * 2f), (int)MathF.Ceiling(rs.Height * 2f)), (view.Target!.Width, view.Target.Height));
        var target = view.Target;
        view.Entity.Destroy();
        window.Step(2);
        Assert.True(target.IsReleased);
        Assert.Null(previewCam.Target);
    }

    static void Block(string name, Vector3 at, Color color, int layer)
    {
        var e = new Entity(name) { Layer = layer };
        e.Transform.Position = at;
        e.Add<MeshRenderer>(m =>
        {
            m.Mesh = MeshKit.Box(new Vector3(1.2f, 1.1f, 1.2f));
            m.SharedMaterial = new Material(name, color) { Unlit = true };
        });
    }
}
