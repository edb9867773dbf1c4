using Kiln;

/// <summary>
/// The desktop's pause habit: when the window loses its focus or is minimised during a running level, the
/// settings screen comes up as the pause, and stays until the player closes it. One per running game, kept
/// across screens; an unattended run (autoplay) has none.
/// </summary>
public sealed class DesktopPause : Component
{
    static readonly EngineSlot<DesktopPause> Live = new();

    public static DesktopPause Ensure(Engine engine)
    {
        engine.MakeCurrent();
        if (Live.For(engine) is { } live) return live;
        var e = new Entity(nameof(DesktopPause)) { Persistent = true };
        return e.Add<DesktopPause>();
    }

    protected override void OnCreate()
    {
        if (Live.For(Entity.Engine!) is { } other && other != this)
        {
            Entity.Destroy();
            return;
        }
        Live.Set(this);
    }

    protected override void OnDestroyed() => Live.Clear(this);

    protected override void OnAppFocus(bool focused)
    {
        if (!focused) PauseRunningLevel("the window lost its focus");
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused) PauseRunningLevel("the window was minimised");
    }

    static void PauseRunningLevel(string why)
    {
        var level = GameplayController.Instance;
        if (level == null || !level.IsGameStarted || level.IsGameEnded) return;
        SettingController.OpenAsPause(why);
    }
}
