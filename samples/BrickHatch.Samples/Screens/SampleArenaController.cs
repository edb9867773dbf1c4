/*
 * Builds and runs a main screen with four bouncing bricks, a pause button and a way home.
 * BuildTemplate creates the widgets and stores them in the public fields; OnCreate then hooks up
 * the clicks and starts the brick tweens from those fields. OnActive receives the visit number
 * passed by the home screen and takes down the loading overlay if that route was used. Pausing is
 * left to the popup, which holds the game's time until it is hidden.
 */
using System.Numerics;
using Farrowdale.ScenesManager;
using Farrowdale.Utils;
using Kiln;
using Kiln.Tweening;
using Kiln.UI;

namespace BrickHatch.Samples;

/// <summary>
/// The sample second main screen. Its bricks bounce in game time; the pause popup freezes the game (time
/// scale 0) while the popup itself still animates. The back key goes home.
/// </summary>
public sealed class SampleArenaController : Controller
{
    public Button? pause, home;
    public Text? visit;
    public List<UiRect> bricks = new();

    public override string SceneName() => SampleScreens.Arena;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The fields are nullable, so a screen built without one of these buttons still opens and
        // merely lacks that action.
        pause?.OnClick.AddListener(OpenPause);
        home?.OnClick.AddListener(() => Manager.Load(SampleScreens.Home));
        for (int i = 0; i < bricks.Count; i++)
        {
            var b = bricks[i];
            // Offsets are relative to where the brick was placed, and negative y is up. Brick 0
            // rises 90 in 0.55 s at once; brick 3 rises 180 in 0.79 s after 0.36 s. The endless
            // yoyo brings them back down, and the differing times keep them out of step.
            b.AnchorTo(b.AnchoredPosition + new Vector2(0f, -90f - 30f * i), 0.55f + 0.08f * i)
                .SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo).SetDelay(0.12f * i);
        }
    }

    public override void OnActive(object? data)
    {
        // Home passes its counter as an int; null or any other type falls back to the plain
        // greeting.
        if (visit != null) visit.Value = data is int n ? $"Visit #{n}" : "Welcome";
        // Arrived through the loading overlay: it goes while the fade still covers the switch.
        if (LoadingAnywhere.Loading) LoadingAnywhere.Hide();
    }

    void OpenPause()
    {
        // No OnAnswer is given, so the button, the cross and the back key have the same effect:
        // the popup goes and its pause hold is released.
        Manager.Add(SampleScreens.Popup, new SamplePopupData
        {
            Title = "Paused",
            Message = "The bricks have stopped: the time scale is 0. This popup still animates in real time.",
            ButtonLabel = "Resume",
            PausesGame = true,
        });
    }

    /// <summary>
    /// Replaces the base handling instead of extending it, so back leads to the same place as the
    /// home button.
    /// </summary>
    public override void OnKeyBack() => Manager.Load(SampleScreens.Home);

    public static Entity BuildTemplate()
    {
        var screen = ScreenTemplates.NewScreen<SampleArenaController>(SampleScreens.Arena);
        var root = screen.Entity.Transform;
        // Added first so that the widgets that follow lie over it.
        SampleStyle.Backdrop(root, Color.Hex("#FF9E6B"), Color.Hex("#FFC58A"), Color.Hex("#E9724C"), Color.Hex("#F08A5D"));
        SampleStyle.Title(root, "Title", "Arena", 170f, new Vector2(0.5f, 0.13f), Vector2.Zero);

        var pill = Ui.Panel(root, "Subtitle", new Color(1f, 1f, 1f, 0.85f), 45f);
        pill.Rect.Place(new Vector2(0.5f, 0.215f), Vector2.Zero, new Vector2(640f, 90f), new Vector2(0.5f, 0.5f));
        pill.RaycastTarget = false;
        screen.visit = SampleStyle.Label(pill.Transform, "Visit", "Welcome", 46f, SampleStyle.Ink, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 80f));

        var platform = Ui.Image(root, "Platform", new Color(0.55f, 0.25f, 0.12f, 0.35f), 30f);
        // The platform's centre is 95 below the bricks' and it is 60 high, so its top edge sits 65
        // below, exactly half a 130 brick: they appear to rest on it.
        platform.Rect.Place(new Vector2(0.5f, 0.47f), new Vector2(0f, 95f), new Vector2(780f, 60f), new Vector2(0.5f, 0.5f));
        platform.RaycastTarget = false;
        var colors = new[] { SampleStyle.Blue, SampleStyle.Yellow, SampleStyle.Pink, SampleStyle.Teal };
        for (int i = 0; i < colors.Length; i++)
        {
            var brick = new Entity("Brick" + i, root);
            // Centres fall at -255, -85, 85 and 255, a symmetric row with gaps of 40. A fifth
            // colour would need a new start offset to stay centred.
            var rect = brick.Add<UiRect>().Place(new Vector2(0.5f, 0.47f), new Vector2(-255f + 170f * i, 0f), new Vector2(130f, 130f), new Vector2(0.5f, 0.5f));
            brick.Add<Image>(im =>
            {
                im.Color = colors[i];
                im.CornerRadius = 26f;
                im.OutlineWidth = 8f;
                im.OutlineColor = new Color(0f, 0f, 0f, 0.18f);
                im.RaycastTarget = false;
            });
            // The order of this list, left to right, decides each brick's height, speed and delay
            // in OnCreate.
            screen.bricks.Add(rect);
        }

        var size = new Vector2(700f, 165f);
        screen.pause = SampleStyle.Button(root, "Pause", "Pause", SampleStyle.Blue, new Vector2(0.5f, 0.7f), Vector2.Zero, size, 66f);
        screen.home = SampleStyle.Button(root, "Home", "Back home", SampleStyle.Green, new Vector2(0.5f, 0.795f), Vector2.Zero, size);
        var hint = SampleStyle.Label(root, "Hint", "Esc goes back home", 40f, new Color(1f, 1f, 1f, 0.9f), new Vector2(0.5f, 0.935f), Vector2.Zero, new Vector2(900f, 60f));
        hint.ShadowOffset = new Vector2(0f, 4f);
        return screen.Entity;
    }
}
