using System.Numerics;
using Farrowdale.ScenesManager;
using Farrowdale.SimpleAnimation;
using Kiln;
using Kiln.Hosting;
using Kiln.Tweening;
using Kiln.UI;

namespace Framework.Tests.ScenesManager;

/// <summary>A screen controller that writes every hook it receives into a shared journal.</summary>
public sealed class ProbeController : Controller
{
    public string sceneName = "";
    [NonCloned] public List<string>? Journal;
    [NonCloned] public object? ReceivedData;
    [NonCloned] public int KeyBacks;

    public override string SceneName() => sceneName;

    public override void OnActive(object? data)
    {
        ReceivedData = data;
        Journal?.Add($"{sceneName}.OnActive");
    }

    public override void OnShown() => Journal?.Add($"{sceneName}.OnShown");
    public override void OnHidden() => Journal?.Add($"{sceneName}.OnHidden");
    public override void OnReFocus() => Journal?.Add($"{sceneName}.OnReFocus");

    public override void OnKeyBack()
    {
        KeyBacks++;
        Journal?.Add($"{sceneName}.OnKeyBack");
        base.OnKeyBack();
    }
}

/// <summary>A headless game with a few probe screens registered, and the manager's events journaled.</summary>
public sealed class ScreenFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<string> Journal = new();

    public ScreenFixture(float fade = 0.15f)
    {
        Host = new HeadlessHost();
        Fade = fade;
    }

    float Fade { get; }

    public Engine Engine => Host.Engine;

    /// <summary>A screen: a canvas with a full-screen image, a probe controller and optionally a show/hide scale animation.</summary>
    public void Register(string name, int canvasOrder = 0, float animSeconds = 0f, Color? color = null, int animComponents = 1)
    {
        var journal = Journal;
        Engine.Scenes.Register(name, _ =>
        {
            var root = new Entity(name);
            var canvas = root.Add<Canvas>(c => c.SortOrder = canvasOrder);
            var bg = new Entity("Content", root.Transform);
            bg.Add<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 600f));
            bg.Add<Image>(i => i.Color = color ?? Color.White);
            ProbeController? probe = null;
            if (animSeconds > 0f)
            {
                for (int i = 0; i < animComponents; i++)
                    bg.Add<SimpleAnimScale>(a =>
                    {
                        a.timeDuration = animSeconds;
                        a.triggerAnim = TimeTriggerAnim.NotSet;
                        a.ignoreTimeScale = true;
                        a.showEase = Ease.Linear;
                    });
                var anim = bg.Add<SimpleAnimObject>();
                var sa = root.Add<SceneAnimation>(s => s.animObject = anim);
                probe = root.Add<ProbeController>(p => { p.sceneName = name; p.Journal = journal; p.sceneAnimation = sa; });
            }
            else probe = root.Add<ProbeController>(p => { p.sceneName = name; p.Journal = journal; });
        });
    }

    /// <summary>Boots the first screen the way the app does (the engine loads it by itself) and lets it fade in.</summary>
    public void Boot(string first)
    {
        Engine.MakeCurrent();
        Engine.Scenes.Load(first);
        Host.Step();
        Manager.SceneFadeDuration = Fade;
        Manager.onSceneLoadStart += n => Journal.Add($"event.LoadStart:{n}");
        Manager.onSceneLoaded += c => Journal.Add($"event.Loaded:{c.SceneName()}");
        Manager.onSceneAdded += c => Journal.Add($"event.Added:{c.SceneName()}");
        Manager.onSceneHidden += c => Journal.Add($"event.Hidden:{c.SceneName()}");
        Settle();
    }

    /// <summary>Runs until the transition shield is down and nothing is loading (at most 5 s of frames).</summary>
    public void Settle(int maxFrames = 300)
    {
        Host.Step();
        Host.RunUntil(() => Manager.Object.GetState() == ManagerObject.State.SHIELD_OFF && !Manager.IsLoadingSceneAsync
            && Engine.Scenes.LoadedScenes.Count > 0, maxFrames);
        Host.Run(2);
    }

    public ProbeController? Top => Manager.TopController() as ProbeController;

    public string[] Stack()
    {
        var names = new List<string>();
        foreach (var c in Manager.Controllers) names.Add(c.SceneName());
        return names.ToArray();
    }

    public void Dispose() => Host.Dispose();
}
