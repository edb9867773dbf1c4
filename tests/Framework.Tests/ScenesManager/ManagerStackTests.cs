/*
 * Checks the stack of screens behind Manager: loading replaces the main screen, adding puts one on
 * top and closing takes it off again. Manager is reached through static members, so a test works
 * on the stack that its own ScreenFixture booted and disposes the fixture at the end. Requests
 * finish over several frames; Settle lets them complete before the stack, sort orders, callbacks
 * or journal are read. The journal lists screen calls and manager events in the order they
 * happened, which the order checks rely on.
 */
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Input;
using Kiln.UI;

namespace Framework.Tests.ScenesManager;

public class ManagerStackTests
{
    /// <summary>
    /// The fade applies to loads and addAnim to the two popups. A test that must act while a popup
    /// is still opening or closing passes an addAnim above zero.
    /// </summary>
    static ScreenFixture Booted(float fade = 0.15f, float addAnim = 0f)
    {
        var f = new ScreenFixture(fade);
        f.Register("Main");
        f.Register("Second");
        f.Register("PopupA", animSeconds: addAnim);
        f.Register("PopupB", animSeconds: addAnim);
        f.Register("Authored", canvasOrder: 50);
        f.Boot("Main");
        return f;
    }

    [Fact]
    public void Load_add_add_close_leaves_the_expected_stack_and_sort_orders()
    {
        using var f = Booted();
        Assert.Equal(new[] { "Main" }, f.Stack());
        Assert.Equal(0, Manager.GetTopSceneSortOrder());

        Manager.Load("Second");
        f.Settle();
        Assert.Equal(new[] { "Second" }, f.Stack());
        Assert.Equal("Second", Manager.MainController!.SceneName());

        Manager.Add("PopupA");
        f.Settle();
        // An added screen without an order of its own is placed 10 above the one below: 0 for the
        // main screen, then 10 and 20.
        Assert.Equal(10, Manager.GetTopSceneSortOrder());
        Manager.Add("PopupB");
        f.Settle();
        Assert.Equal(new[] { "PopupB", "PopupA", "Second" }, f.Stack());

        // Controllers lists the top screen first, so index 1 is PopupA under PopupB.
        var a = (ProbeController)Manager.Controllers.ElementAt(1);
        var b = f.Top!;
        Assert.Equal(0, Manager.MainController.Canvas!.SortOrder);
        Assert.Equal(10, a.Canvas!.SortOrder);
        Assert.Equal(20, b.Canvas!.SortOrder);
        // Draw order follows: main, then A, then B, with the transition canvas above all.
        var order = UiModule.For(f.Engine)!.Canvases.Select(c => c.Entity.Name).ToArray();
        Assert.True(Array.IndexOf(order, "Second") < Array.IndexOf(order, "PopupA"));
        Assert.True(Array.IndexOf(order, "PopupA") < Array.IndexOf(order, "PopupB"));

        Manager.Close(b);
        f.Settle();
        Assert.Equal(new[] { "PopupA", "Second" }, f.Stack());
        Assert.True(b.IsDestroyed, "the closed screen's scene is unloaded");
        Assert.Null(f.Engine.Scenes.GetLoaded("PopupB"));
        Assert.Contains("PopupA.OnReFocus", f.Journal);
    }

    [Fact]
    public void Only_added_screens_get_a_backdrop_and_an_authored_sort_order_is_kept()
    {
        using var f = Booted();
        // The main screen has nothing below it to dim, so no shield was made for it.
        Assert.Null(Manager.MainController!.GeneratedShield);
        Manager.Add("Authored");
        f.Settle();
        var top = f.Top!;
        // The authored 50 stays; an unset order would have become 10 here.
        Assert.Equal(50, top.Canvas!.SortOrder);
        // The shield is the first child of the canvas, which puts it behind the popup's own
        // content.
        var shield = top.Canvas.Transform.GetChild(0).Entity;
        Assert.Equal("Shield", shield.Name);
        Assert.Equal(Layers.UI, shield.Layer);
        var rect = shield.Get<UiRect>()!;
        // The shield reaches 2 units past the canvas on every side.
        Assert.Equal(new System.Numerics.Vector2(-2f, -2f), rect.OffsetMin);
        Assert.Equal(new System.Numerics.Vector2(2f, 2f), rect.OffsetMax);
        f.Host.Run(20); // the backdrop fades in
        Assert.Equal(Manager.ShieldColor, shield.Get<Image>()!.Color);
    }

    [Fact]
    public void The_back_key_reaches_only_the_top_screen_and_waits_while_a_screen_opens()
    {
        // The popup needs an opening animation, or it would be ready before the first key press
        // could be tested.
        using var f = Booted(addAnim: 0.3f);
        var main = (ProbeController)Manager.MainController!;
        Manager.Add("PopupA");
        f.Host.Step(); // loaded and showing: the shield is up
        Assert.True(Manager.Object.ShieldActive);
        PressBack(f);
        // The press is dropped, not kept for later: after Settle the count goes from 0 to 1 with
        // the second press alone.
        Assert.Equal(0, f.Top!.KeyBacks);

        f.Settle();
        var popup = f.Top!;
        PressBack(f);
        Assert.Equal(1, popup.KeyBacks);
        Assert.Equal(0, main.KeyBacks);
        f.Settle();
        // The popup's handling of the back key closed it, with no call to Close in the test.
        Assert.Equal(new[] { "Main" }, f.Stack());

        // On the main screen the base handling only logs that it cannot close.
        using var log = new LogCapture();
        PressBack(f);
        Assert.Equal(1, main.KeyBacks);
        Assert.Equal(1, log.Count(LogLevel.Info, "Only added scene can be closed."));
        Assert.Equal(new[] { "Main" }, f.Stack());
    }

    static void PressBack(ScreenFixture f)
    {
        // The press is booked for the coming frame, so it must be queued before the first Step;
        // the count plus one is that frame's number.
        f.Host.Input.Press(Key.Escape, f.Engine.Clock.FrameCount + 1);
        f.Host.Step();
        f.Host.Step();
    }

    [Fact]
    public void The_data_object_reaches_OnActive_unchanged()
    {
        using var f = Booted();
        Assert.Null(((ProbeController)Manager.MainController!).ReceivedData);
        var loadData = new object();
        Manager.Load("Second", loadData);
        f.Settle();
        Assert.Same(loadData, ((ProbeController)Manager.MainController!).ReceivedData);
        var addData = new List<int> { 7 };
        Manager.Add("PopupA", addData);
        f.Settle();
        Assert.Same(addData, f.Top!.ReceivedData);
        Assert.Same(addData, f.Top!.SceneData!.data);
    }

    [Fact]
    public void The_four_events_fire_once_each_in_the_documented_order()
    {
        using var f = Booted();
        // Removes the entries that booting Main left behind, so the comparison covers the load
        // alone.
        f.Journal.Clear();
        Manager.Load("Second");
        f.Settle();
        // The old screen is hidden before the new one becomes active, and the Loaded event falls
        // between OnActive and OnShown.
        Assert.Equal(new[] { "event.LoadStart:Second", "Main.OnHidden", "Second.OnActive", "event.Loaded:Second", "Second.OnShown" }, f.Journal);

        f.Journal.Clear();
        int shown = 0, hidden = 0;
        Manager.Add("PopupA", null, () => shown++, () => hidden++);
        f.Settle();
        // Unlike a load, an add raises its event after OnShown. Second gets no OnHidden, since it
        // stays visible underneath.
        Assert.Equal(new[] { "PopupA.OnActive", "PopupA.OnShown", "event.Added:PopupA" }, f.Journal);
        Assert.Equal(1, shown);

        f.Journal.Clear();
        Manager.Close(f.Top!);
        f.Settle();
        Assert.Equal(new[] { "PopupA.OnHidden", "event.Hidden:PopupA", "Second.OnReFocus" }, f.Journal);
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void A_load_with_popups_open_drops_them_without_their_hide_sequence()
    {
        using var f = Booted();
        int hidden = 0;
        Manager.Add("PopupA", null, null, () => hidden++);
        f.Settle();
        f.Journal.Clear();
        Manager.Load("Second");
        f.Settle();
        Assert.Equal(new[] { "Second" }, f.Stack());
        // The popup goes away with the load, so neither its hide callback nor its hide event runs;
        // cleanup that must happen on a load cannot depend on them.
        Assert.Equal(0, hidden);
        Assert.DoesNotContain("PopupA.OnHidden", f.Journal);
        Assert.DoesNotContain(f.Journal, l => l.StartsWith("event.Hidden", StringComparison.Ordinal));
    }

    [Fact]
    public void Closing_a_screen_twice_logs_and_runs_its_hide_sequence_once()
    {
        // The 0.2 s hide animation keeps the popup alive after the first Close, so the second call
        // arrives while it is still closing.
        using var f = Booted(addAnim: 0.2f);
        int hidden = 0;
        Manager.Add("PopupA", null, null, () => hidden++);
        f.Settle();
        var popup = f.Top!;
        f.Journal.Clear();
        using var log = new LogCapture();
        Manager.Close(popup);
        Manager.Close(popup);
        f.Settle();
        // The third call comes after the hide has finished, on a controller whose screen is
        // already gone.
        Manager.Close(popup);
        f.Settle();
        Assert.Equal(1, log.Count(LogLevel.Error, "Close failed. Scene PopupA (ProbeController) is already closed, this can lead to error."));
        // Both extra calls log an error, but just one carries the full text with the scene name
        // checked above.
        Assert.Equal(2, log.Count(LogLevel.Error, "is already closed, this can lead to error."));
        Assert.Equal(1, hidden);
        Assert.Equal(new[] { "PopupA.OnHidden", "event.Hidden:PopupA", "Main.OnReFocus" }, f.Journal);
        // The refused calls must not leave the input shield up, or the game would stay blocked.
        Assert.Equal(ManagerObject.State.SHIELD_OFF, Manager.Object.GetState());
    }

    [Fact]
    public void A_hide_animation_of_two_components_still_unloads_the_screen_once()
    {
        using var f = new ScreenFixture();
        f.Register("Main");
        f.Register("Double", animSeconds: 0.2f, animComponents: 2);
        f.Boot("Main");
        int shown = 0, hidden = 0;
        Manager.Add("Double", null, () => shown++, () => hidden++);
        f.Settle();
        Assert.Equal(2, shown); // each component reports the end of its show
        Manager.Close(f.Top!);
        f.Settle();
        // Both components finish their hide as well, yet the callback and the refocus of Main
        // happen once; a second pass would act on a screen already unloaded.
        Assert.Equal(1, hidden);
        Assert.Equal(1, f.Journal.Count(l => l == "Main.OnReFocus"));
    }

    [Fact]
    public void Screens_change_while_the_game_is_paused()
    {
        using var f = Booted(addAnim: 0.25f);
        // Holds game time at scale 0. Fades or animations that ran on scaled time would never end,
        // and the screens would not change.
        Time.Pause.Hold(PauseReason.DebugClock, 0f);
        Manager.Load("Second");
        f.Settle();
        Assert.Equal("Second", Manager.MainController!.SceneName());
        Manager.Add("PopupA");
        f.Settle();
        Assert.Equal("PopupA", f.Top!.SceneName());
        Assert.Contains("PopupA.OnShown", f.Journal);
    }

    /// <summary>
    /// A fade of 0.15 s takes 9 frames at 60 fps, and without a fade the switch comes after a
    /// single frame. One extra frame is allowed for rounding.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 9, 9)]
    [InlineData(0f, 0, 1)]
    public void A_load_covers_the_screen_for_the_fade_time_in_real_time(float fade, int framesCovered, int framesToSwitch)
    {
        using var f = Booted(fade);
        Manager.Load("Second");
        int covered = 0, frames = 0;
        // The cap of 100 frames ends the loop if the switch never comes, and the range check then
        // fails.
        while (Manager.MainController!.SceneName() != "Second" && frames < 100)
        {
            f.Host.Step();
            frames++;
            var img = Manager.Object.sceneTransitionShield!.Image!;
            // Counts a frame when the transition image is active and practically opaque, not while
            // it is still fading.
            if (img.Entity.ActiveInHierarchy && img.Color.A > 0.99f) covered++;
        }
        Assert.InRange(frames, framesToSwitch, framesToSwitch + 1);
        // framesCovered just selects the range: above zero, 1 or 2 opaque frames are expected
        // before the switch, and at zero none.
        Assert.InRange(covered, framesCovered > 0 ? 1 : 0, framesCovered > 0 ? 2 : 0);
    }

    [Fact]
    public void Opening_an_unknown_screen_is_logged_and_leaves_the_stack_usable()
    {
        using var f = Booted();
        using var log = new LogCapture();
        Manager.Add("Nope");
        Manager.Load("Nope");
        f.Settle();
        Assert.Equal(1, log.Count(LogLevel.Error, "Add failed. Scene 'Nope' does not exist."));
        Assert.Equal(1, log.Count(LogLevel.Error, "Load failed. Scene 'Nope' does not exist."));
        // A failed request must release the shield, or later input would stay blocked.
        Assert.False(Manager.Object.ShieldActive);
        Assert.Equal(new[] { "Main" }, f.Stack());
    }

    [Fact]
    public void Loading_a_scene_without_a_controller_still_fades_back_in()
    {
        using var f = Booted();
        // This scene has a root entity but no controller, so no screen will report that it has
        // been shown.
        f.Engine.Scenes.Register("Bare", scene => _ = new Entity("JustAThing"));
        using var log = new LogCapture();
        Manager.Load("Bare");
        f.Settle();
        Assert.Equal(ManagerObject.State.SHIELD_OFF, Manager.Object.GetState());
        Assert.False(Manager.Object.ShieldActive);
        // The old main screen is gone and nothing took its place, so the stack is empty until the
        // next load.
        Assert.Null(Manager.TopController());
        Assert.Equal(1, log.Count(LogLevel.Warning, "Scene 'Bare' has no Controller on its root"));
        // A normal load afterwards proves that the empty stack still accepts requests.
        Manager.Load("Main");
        f.Settle();
        Assert.Equal("Main", Manager.MainController!.SceneName());
    }
}
