/*
 * Builds the showcase's overlay in code and wires its controls to the scene. Build makes the
 * canvas first, then the joystick, labels, coin counter, slider and button under it, and ends with
 * the click handler and the steering. A click sends coins from the button to the counter icon, and
 * the flight's callback raises a count that lives in a captured local. The joystick and slider
 * drive an entity found by name, so the scene's entities must exist before Build runs.
 */
using System.Numerics;
using Kiln;
using Kiln.Audio;
using Kiln.Input;
using Kiln.Tweening;
using Kiln.UI;

namespace BrickHatch.Samples;

/// <summary>The showcase HUD: title, level label, coin counter, a button that flies coins, a slider, the joystick.</summary>
internal static class DemoHud
{
    public static readonly Color Accent = Color.Hex("#3DBE5A");

    public static Canvas Build(Scene scene)
    {
        var canvas = Ui.Canvas("HUD");
        var root = canvas.Transform;

        var stick = new Entity("Joystick", root).Add<Joystick>();
        stick.Rect.Stretch();

        var safe = Ui.Rect(root, "Safe");
        safe.FillSafeArea = true;

        var title = Ui.Text(safe.Transform, "Title", "BrickHatch", 120f, Color.White);
        // Anchored to the top edge with offsets growing downwards: the title covers 190 to 340,
        // which leaves 10 units before the level line at 350. Move both together.
        title.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(900f, 150f), new Vector2(0.5f, 0f));
        title.OutlineWidth = 6f;
        title.OutlineColor = Color.Hex("#1E3A5F");
        title.ShadowOffset = new Vector2(0f, 8f);
        title.BestFit = true;

        var level = Ui.Text(safe.Transform, "Level", string.Format("关卡 {0}", 1), 64f, Color.Hex("#FFF6D5"));
        level.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 350f), new Vector2(600f, 90f), new Vector2(0.5f, 0f));
        level.OutlineWidth = 4f;
        level.OutlineColor = Color.Hex("#1E3A5F");

        // Coin counter, top-right.
        var counter = Ui.Panel(safe.Transform, "Coins", new Color(0f, 0f, 0f, 0.35f), 50f);
        counter.Rect.Place(new Vector2(1f, 0f), new Vector2(-40f, 60f), new Vector2(300f, 100f));
        var coinIcon = Ui.Image(counter.Transform, "Icon", Color.White);
        coinIcon.Sprite = UiIcons.Coin;
        coinIcon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(90f, 90f));
        var coinText = Ui.Text(counter.Transform, "Count", "0", 60f, Color.White);
        // The inset of 110 clears the coin icon, which takes 90 units after an offset of 10, so a
        // long right-aligned number has its own space.
        coinText.Rect.Stretch(110f, 0f, 20f, 0f);
        coinText.Align = HorizontalAlign.Right;
        coinText.Wrap = false;

        // Slider near the bottom.
        var sliderLabel = Ui.Text(safe.Transform, "SpeedLabel", "Speed", 48f, Color.White);
        sliderLabel.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -470f), new Vector2(700f, 70f), new Vector2(0.5f, 1f));
        sliderLabel.OutlineWidth = 3f;
        var slider = BuildSlider(safe.Transform);
        // Measured up from the bottom edge, the slider spans 400 to 456, between the button's top
        // at 330 and the label's lower edge at 470.
        slider.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -400f), new Vector2(700f, 56f), new Vector2(0.5f, 1f));

        int coins = 0;
        UiParticleEmitter? emitter = null;
        var button = Ui.Button(safe.Transform, "Collect", "COLLECT", Accent, null, 70f);
        button.Get<UiRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(520f, 170f), new Vector2(0.5f, 1f));
        var buttonImage = button.Get<Image>()!;
        buttonImage.OutlineWidth = 6f;
        buttonImage.OutlineColor = Color.Hex("#237A37");

        emitter = new Entity("CoinFlight", root).Add<UiParticleEmitter>();
        emitter.Rect.Stretch();
        var music = new Entity("Music", root).Add<AudioSource>(a => { a.Clip = AudioLibrary.Get(GameMusic.Name); a.Loop = true; a.Volume = 0.45f; });
        music.Play();
        var sfx = music.Entity.Engine!.GetModule<AudioModule>();
        var clickClip = AudioLibrary.Get(GameSounds.Click);
        var coinClip = AudioLibrary.Get(GameSounds.Coin);
        // The handler captures the emitter, icon, text and clips, so it is attached after they are
        // made. Without an audio module sfx is null and the coins still fly, silently.
        button.OnClick.AddListener(() =>
        {
            sfx?.PlayOneShot(clickClip);
            emitter.Emit(button.Get<UiRect>()!, coinIcon.Rect, 12, _ =>
            {
                // The count rises by one per callback rather than on the click, so the number
                // follows the flight.
                coins++;
                sfx?.PlayOneShot(coinClip, 0.7f);
                coinText.Value = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
                // Finishing the running punch first puts the icon back at its rest scale;
                // otherwise quick arrivals would stack punches on an already enlarged icon.
                Tweens.Kill(coinIcon.Transform, complete: true);
                coinIcon.Transform.PunchScale(new Vector3(0.25f, 0.25f, 0f), 0.2f).SetUpdate(true);
            });
        });

        var mover = Entity.Find("Stickman") ?? Entity.Find("Cube");
        if (mover != null)
        {
            // DemoRunner writes the position every tick, so it is removed before JoystickSteer
            // takes over the same entity.
            var old = mover.Get<DemoRunner>();
            if (old != null) old.Destroy();
            var steer = mover.Add<JoystickSteer>(s => s.Stick = stick);
            slider.OnValueChanged.AddListener(v => steer.Speed = v);
            // Shows the steering's own starting speed on the slider without calling the listener
            // added just above.
            slider.SetValueWithoutNotify(steer.Speed);
        }
        return canvas;
    }

    static UiRect Rect(this Slider s) => s.Get<UiRect>()!;

    static Slider BuildSlider(Transform parent)
    {
        var track = Ui.Image(parent, "Slider", new Color(0f, 0f, 0f, 0.35f), 28f);
        var fill = Ui.Image(track.Transform, "Fill", Color.Hex("#FFC53D"), 28f);
        // Fill and handle ignore raycasts so that the pointer hits the track, the entity that
        // carries the Slider.
        fill.RaycastTarget = false;
        fill.Rect.Stretch();
        var handle = Ui.Image(track.Transform, "Handle", Color.White);
        handle.Shape = ImageShape.Ellipse;
        handle.Rect.SizeDelta = new Vector2(90f, 90f);
        handle.RaycastTarget = false;
        var slider = track.Entity.Add<Slider>(s =>
        {
            s.MinValue = 1f;
            s.MaxValue = 10f;
            s.FillRect = fill.Rect;
            s.HandleRect = handle.Rect;
            s.TargetGraphic = handle;
        });
        return slider;
    }
}
