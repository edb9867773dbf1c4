/*
 * Tests who receives the keyboard: a focused InputField or the game. Input is scripted for the
 * next frame and then played by running the host, through the Type and Press helpers. KeyProbe
 * plays the game's part by counting the keys and characters that still reach a component's Tick,
 * so a count that stays put shows that the field took them.
 */
using System.Numerics;
using Kiln.Hosting;
using Kiln.Input;
using Kiln.UI;

namespace Kiln.Tests.UI;

public class InputFieldTests
{
    /// <summary>What the game's own code sees of the keys each frame.</summary>
    sealed class KeyProbe : Component
    {
        public int Letters, Escapes, FunctionKeys, Typed;

        protected override void Tick()
        {
            var input = Entity.Engine!.Input;
            if (input.WasPressed(Key.A)) Letters++;
            if (input.WasPressed(Key.Escape)) Escapes++;
            if (input.WasPressed(Key.F1)) FunctionKeys++;
            Typed += input.Typed.Count;
        }
    }

    /// <summary>
    /// Builds a field with its text and caret, limited to 6 characters; the tests below rely on
    /// that limit.
    /// </summary>
    static InputField MakeField(Transform parent, Vector2 at, out Text text)
    {
        var box = Ui.Image(parent, "Field", Color.White);
        box.Rect.Place(new Vector2(0.5f, 0.5f), at, new Vector2(600f, 120f));
        var shown = Ui.Text(box.Transform, "Text", "", 50f, Color.Black);
        shown.Align = HorizontalAlign.Left;
        shown.Rect.Stretch(20f, 0f, 20f, 0f);
        var caret = Ui.Image(shown.Transform, "Caret", Color.Black);
        caret.Rect.SizeDelta = new Vector2(4f, 60f);
        text = shown;
        return box.Entity.Add<InputField>(f => { f.TextComponent = shown; f.Caret = caret; f.CharacterLimit = 6; });
    }

    static void Type(HeadlessHost host, string chars)
    {
        // All the characters arrive in one frame, so the field handles them as one batch and
        // reports one change.
        host.Input.At(UiTestKit.NextFrame(host), s => { foreach (char c in chars) s.AddTyped(c); });
        host.Run(2);
    }

    static void Press(HeadlessHost host, Key key, int frames = 1)
    {
        // Holds the key for the given number of frames; the two extra frames run below let the
        // release be seen.
        host.Input.Press(key, UiTestKit.NextFrame(host), frames);
        host.Run(frames + 2);
    }

    [Fact]
    public void A_clicked_field_takes_the_typing_from_the_game_and_leaves_it_Escape_and_the_function_keys()
    {
        using var host = UiTestKit.Host();
        var canvas = Ui.Canvas("C");
        var field = MakeField(canvas.Transform, Vector2.Zero, out var text);
        var probe = new Entity("Game").Add<KeyProbe>();
        var changes = new List<string>();
        var submitted = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnSubmit.AddListener(submitted.Add);
        host.Run(1);

        // Before the click the keys are the game's.
        host.Input.Press(Key.A, UiTestKit.NextFrame(host));
        // No frame has run since the key press was scheduled, so the press and its character fall
        // in the same frame, as on a real keyboard.
        Type(host, "a");
        Assert.Equal("", field.Value);
        Assert.Equal((1, 1), (probe.Letters, probe.Typed));

        UiTestKit.Tap(host, field.Get<UiRect>()!.ScreenRect.Center);
        Assert.True(field.IsFocused);
        host.Input.Press(Key.A, UiTestKit.NextFrame(host));
        // The tab is dropped, leaving "a1".
        Type(host, "a\t1");
        // Only four more characters fit, so "a1" becomes "a12345" and the rest are discarded.
        Type(host, "2345678");
        Assert.Equal("a12345", field.Value);
        Assert.Equal("a12345", text.Value);
        // Unchanged since before the click, although A was pressed and ten characters were typed:
        // the focused field kept them from the game.
        Assert.Equal((1, 1), (probe.Letters, probe.Typed));

        Press(host, Key.Backspace);
        Assert.Equal("a1234", field.Value);
        // Held, it keeps taking characters off.
        Press(host, Key.Backspace, 60);
        Assert.Equal("", field.Value);
        // Only the first three changes are compared, as the held Backspace adds further entries,
        // depending on its repeat rate.
        Assert.Equal(new[] { "a1", "a12345", "a1234" }, changes.GetRange(0, 3));

        Type(host, "42");
        Press(host, Key.Enter);
        Assert.Equal(new[] { "42" }, submitted);

        Press(host, Key.Escape);
        Press(host, Key.F1);
        // Unlike the letters, Escape and F1 pass through to the game, once for each press.
        Assert.Equal((1, 1), (probe.Escapes, probe.FunctionKeys));
        Assert.Equal(1, probe.Letters);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_press_elsewhere_gives_the_keyboard_back_unless_the_field_keeps_it(bool keepFocus, bool stillFocused)
    {
        using var host = UiTestKit.Host();
        var canvas = Ui.Canvas("C");
        var field = MakeField(canvas.Transform, new Vector2(0f, -300f), out _);
        field.KeepFocus = keepFocus;
        var button = Ui.Image(canvas.Transform, "Button", Color.Grey);
        button.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 300f), new Vector2(300f, 120f));
        int clicks = 0;
        button.Entity.Add<Button>().OnClick.AddListener(() => clicks++);
        host.Run(1);
        field.Focus();

        UiTestKit.Tap(host, button.Rect.ScreenRect.Center);
        // The button gets its click in both cases; KeepFocus decides only where the keyboard goes
        // afterwards.
        Assert.Equal(1, clicks);
        Assert.Equal(stillFocused, field.IsFocused);
        Type(host, "7");
        Assert.Equal(stillFocused ? "7" : "", field.Value);

        // Gone, it takes nothing and the keyboard is free.
        field.Entity.Destroy();
        host.Run(2);
        // Holds for the field that keeps its focus too: destroying it must clear the module's
        // reference to it.
        Assert.Null(UiModule.For(host.Engine)!.Focused);
    }
}
