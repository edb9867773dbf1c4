using System.Numerics;
using BrickHatch;
using Farrowdale.ScenesManager;
using Kiln;
using Kiln.Hosting;
using Kiln.Input;
using Kiln.UI;

namespace Game.Tests.Debug;

/// <summary>
/// The whole app as its composition root builds it for a headless run (ads over the demo network, remote config,
/// analytics, the internet checker), in a data folder of its own, with a player's hands: keys, typing and taps.
/// </summary>
sealed class DebugPanelApp : IDisposable
{
    public readonly HeadlessHost Host;
    readonly string data;
    readonly int thread = Environment.CurrentManagedThreadId;
    readonly List<string> logs = new();
    readonly Action<LogMessage> onLog;

    public DebugPanelApp(params string[] extra)
    {
        Log.ConsoleLevel = LogLevel.Error;
        onLog = m => { if (Environment.CurrentManagedThreadId == thread) lock (logs) logs.Add(m.Text); };
        Log.MessageLogged += onLog;
        data = Directory.CreateTempSubdirectory("bh-debug-").FullName;
        var args = new List<string> { "--headless", "--seed", "3", "--data-dir", data };
        args.AddRange(extra);
        var options = CommandLine.Parse(args.ToArray(), out var error);
        Assert.True(options != null, error);
        var engine = new Engine(options!.ToEngineOptions());
        Host = new HeadlessHost(engine);
        Composition.Compose(engine, AppHost.Headless, options);
        GameBoot.Setup(engine, options.ToGameLaunch());
        GameBoot.Open(engine);
    }

    public Engine Engine => Host.Engine;
    int Frame => Host.Engine.Clock.FrameCount;

    static bool AtRest => Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF;

    public GameplayController WaitForLevel(GameplayController? previous = null)
    {
        Engine.MakeCurrent();
        Assert.True(Host.RunUntil(() => GameplayController.Instance is { } g && g != previous
            && g.GetLevelController()?.CurrentState != null && Manager.TopController() == g && AtRest, 60 * 15), "the level should stand");
        return GameplayController.Instance!;
    }

    /// <summary>F1, and the panel stands.</summary>
    public DebugController OpenPanel()
    {
        Press(Key.F1);
        Assert.True(Host.RunUntil(() => Manager.TopController() is DebugController && AtRest, 120), "F1 should bring the panel up");
        return (DebugController)Manager.TopController()!;
    }

    public void WaitUntilClosed()
    {
        Assert.True(Host.RunUntil(() => Engine.Scenes.FindAny<DebugController>(includeInactive: true) == null
            && Manager.TopController() is not DebugController && AtRest, 120), "the panel should go");
    }

    public void Press(Key key)
    {
        Host.Input.Press(key, Frame + 1);
        Host.Run(3);
    }

    /// <summary>Types the text over the next frames, a character or two at a time, as the window would hand them in.</summary>
    public void Type(string text)
    {
        int f = Frame + 1;
        for (int i = 0; i < text.Length; i += 2)
        {
            string part = text.Substring(i, Math.Min(2, text.Length - i));
            Host.Input.At(f++, s => { foreach (char c in part) s.AddTyped(c); });
        }
        Host.Run(text.Length / 2 + 3);
    }

    /// <summary>A tap on the middle of a widget, as a mouse click.</summary>
    public void Tap(Component widget)
    {
        var rect = widget.Entity.Get<UiRect>()!.ScreenRect;
        var at = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        int f = Frame + 1;
        Host.Input.PointerAt(f, at, true).PointerAt(f + 2, at, false);
        Host.Run(5);
    }

    /// <summary>Whether this game logged the line.</summary>
    public bool Logged(string text)
    {
        lock (logs) return logs.Contains(text);
    }

    public void Dispose()
    {
        Log.MessageLogged -= onLog;
        Host.Dispose();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
