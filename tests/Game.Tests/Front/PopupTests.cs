/*
 * Drives the message popup on a small screen stack and checks what it shows, what it calls back
 * and when. Stack sets the game up without the loading screen, loads the template screen and waits
 * for it to stand; Open then adds a popup with the given data and returns it once it is at rest.
 * The tests click its buttons directly or send keys through the host, and step frames until the
 * popup has hidden itself.
 */
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Hosting;
using Kiln.Input;

namespace Game.Tests.Front;

/// <summary>The message popup: its buttons and texts, and the answer that comes only once it has gone.</summary>
public class PopupTests
{
    sealed class Stack : IDisposable
    {
        public readonly HeadlessHost Host = new(seed: 3);

        public Stack()
        {
            Log.ConsoleLevel = LogLevel.Error;
            GameBoot.Setup(Host.Engine, GameLaunch.Default);
            // The scenes have to be registered before Load can find the template screen by its
            // name.
            ScenesManagerResources.RegisterScenes(Host.Engine);
            Manager.Load(TemplateController.SCENE_NAME);
            Assert.True(Host.RunUntil(() => Manager.MainController is TemplateController && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, 120));
        }

        public PopupController Open(object? data)
        {
            Manager.Add(PopupController.POPUP_SCENE_NAME, data);
            // The popup can be on top while it is still being shown, so the shield state is
            // awaited too. Tests can then click without racing the opening animation.
            Assert.True(Host.RunUntil(() => Manager.TopController() is PopupController && Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF, 120),
                "the popup should come up");
            return (PopupController)Manager.TopController()!;
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(PopupType.OK, "ok", "ok")]
    [InlineData(PopupType.YES_NO, "yes", "ok")]
    [InlineData(PopupType.YES_NO, "no", "cancel")]
    public void The_answer_runs_once_and_only_after_the_popup_has_finished_hiding(PopupType type, string press, string expected)
    {
        using var app = new Stack();
        var calls = new List<(string What, int Frame, float Scale, bool OnStack)>();
        // Declared ahead of the data because Record captures it. It is null until Open returns,
        // and Record reads it only when an answer runs, which is after a click.
        PopupController? popup = null;
        // Takes down the frame, the window's scale and the stack at the moment of the call;
        // looking later could not tell whether the answer came before or after the hiding.
        void Record(string what) => calls.Add((what, app.Host.Engine.Clock.FrameCount, popup!.sceneAnimation!.animObject!.Transform.LocalScale.X,
            Manager.Controllers.Contains(popup)));
        popup = app.Open(new PopupData(type, "Quit?", "Leave the arena?", () => Record("ok"), () => Record("cancel")));

        // The two comparisons hold for both types: OK shows only its own button, YES_NO shows the
        // other two and hides it.
        Assert.Equal(type == PopupType.OK, popup.m_OkButton!.Entity.ActiveSelf);
        Assert.Equal(type == PopupType.YES_NO, popup.m_YesButton!.Entity.ActiveSelf && popup.m_NoButton!.Entity.ActiveSelf);
        Assert.Equal(("Quit?", "Leave the arena?"), (popup.m_Title!.Value, popup.m_Text!.Value));

        var button = press switch { "ok" => popup.m_OkButton, "yes" => popup.m_YesButton!, _ => popup.m_NoButton! };
        // Taken just before the tap. The shrink lasts 0.18 s, about 10.8 frames at 60 a second, so
        // an answer fewer than 10 frames from here came too early.
        int clicked = app.Host.Engine.Clock.FrameCount;
        button.Click();
        // A second tap on the way out changes nothing.
        popup.m_YesButton!.Click();
        popup.m_OkButton.Click();
        popup.m_NoButton!.Click();
        app.Host.Run(2);
        // Two frames are too few for the window to hide, so an answer already given by now did not
        // wait for it.
        Assert.Empty(calls);

        Assert.True(app.Host.RunUntil(() => calls.Count > 0, 120), "the answer should come");
        // Another 30 frames give a second answer, from one of the extra taps, time to arrive
        // before Single counts them.
        app.Host.Run(30);
        var call = Assert.Single(calls);
        Assert.Equal(expected, call.What);
        // The window shrank away (0.18 s) before the answer, and the popup had left the stack.
        Assert.True(call.Frame - clicked >= 10, $"answered {call.Frame - clicked} frames after the tap");
        Assert.True(call.Scale < 0.05f, $"the window was still at scale {call.Scale}");
        Assert.False(call.OnStack);
        Assert.True(popup.IsDestroyed);
        Assert.IsType<TemplateController>(Manager.TopController());
    }

    [Fact]
    public void Captions_replace_the_buttons_own_and_the_short_constructor_titles_it_Notice()
    {
        using var app = new Stack();
        var data = new PopupData(PopupType.YES_NO, "Watch an ad for a revive?", null, null);
        data.SetOkText("Watch");
        data.SetCancelText("No thanks");
        var popup = app.Open(data);
        Assert.Equal(PopupData.DEFAULT_TITLE, popup.m_Title!.Value);
        Assert.Equal("Notice", data.title);
        Assert.Equal("Watch", FrontWidgets.Label(popup.m_YesButton!)!.Value);
        // SetOkText captions the confirming button of either layout, so Yes and OK both read
        // "Watch", although this type shows only Yes.
        Assert.Equal("Watch", FrontWidgets.Label(popup.m_OkButton!)!.Value);
        Assert.Equal("No thanks", FrontWidgets.Label(popup.m_NoButton!)!.Value);
        // No actions given: closing runs nothing and nothing breaks.
        popup.m_NoButton!.Click();
        Assert.True(app.Host.RunUntil(() => popup.IsDestroyed, 120));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not popup data")]
    public void Without_popup_data_it_shows_its_own_layout_closes_on_its_buttons_and_calls_nothing(object? data)
    {
        using var app = new Stack();
        // Opened after the stack has been set up, so warnings from the start-up are not in the
        // count.
        using var log = new LogCapture();
        var popup = app.Open(data);
        Assert.Null(popup.Data);
        Assert.True(popup.m_OkButton!.Entity.ActiveSelf);
        // Null is a permitted way to open the popup and logs nothing; data of another type falls
        // back to the same layout but gives exactly one warning naming that type.
        Assert.Equal(data == null ? 0 : 1, log.Count(LogLevel.Warning, "Popup: expected popup data, got String; it shows its own texts and calls nothing back"));
        popup.m_OkButton.Click();
        Assert.True(app.Host.RunUntil(() => popup.IsDestroyed, 120));
    }

    [Fact]
    public void The_back_key_leaves_the_popup_waiting_for_its_answer()
    {
        using var app = new Stack();
        bool answered = false;
        // Both actions set the same flag, so neither a confirming nor a cancelling back key would
        // go unnoticed.
        var popup = app.Open(new PopupData(PopupType.YES_NO, "Sure?", () => answered = true, () => answered = true));
        int f = app.Host.Engine.Clock.FrameCount;
        app.Host.Input.Press(Key.Escape, f + 1).Press(Key.Escape, f + 5);
        app.Host.Run(60);
        Assert.Same(popup, Manager.TopController());
        Assert.False(popup.IsAnswered || answered);
    }
}
