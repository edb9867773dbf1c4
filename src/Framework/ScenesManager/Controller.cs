using System.Numerics;
using Kiln;
using Kiln.Tweening;
using Kiln.UI;

namespace Farrowdale.ScenesManager;

/// <summary>
/// Base of every screen controller, on the root of its screen's scene. It registers the screen with the
/// <see cref="Manager"/> when it wakes up (a screen that overrides <see cref="OnCreate"/> calls the base first),
/// sorts the screen's canvases, puts the dimmed backdrop behind an added screen and plays the show and hide
/// animations. Concrete screens override the hooks <see cref="OnActive"/>, <see cref="OnShown"/>,
/// <see cref="OnHidden"/>, <see cref="OnReFocus"/> and <see cref="OnKeyBack"/> (which closes the screen by default).
/// </summary>
public abstract class Controller : Component
{
    /// <summary>Seconds the generated backdrop takes to fade in or out.</summary>
    public const float ShieldFadeDuration = 0.2f;

    /// <summary>The screen's show and hide animation; null shows and hides at once.</summary>
    public SceneAnimation? sceneAnimation;
    /// <summary>The screen's canvases; filled from the children at set-up when left empty.</summary>
    public List<Canvas> canvases = new();
    /// <summary>The screen's own camera object, if it brings one.</summary>
    public Entity? m_Camera;
    /// <summary>An authored backdrop used instead of the generated one.</summary>
    public SceneAnimation? m_Shield;

    [NonCloned] Manager.SceneData? sceneData;
    [NonCloned] bool hiddenReported;
    [NonCloned] Image? generatedShield;

    public List<Canvas> Canvases => canvases;
    public Entity? Camera { get => m_Camera; set => m_Camera = value; }
    public Manager.SceneData? SceneData { get => sceneData; set => sceneData = value; }

    /// <summary>The first canvas; setting it replaces (or adds) the first entry.</summary>
    public Canvas? Canvas
    {
        get => canvases.Count > 0 ? canvases[0] : null;
        set
        {
            canvases ??= new List<Canvas>();
            if (value == null) return;
            if (canvases.Count > 0) canvases[0] = value;
            else canvases.Add(value);
        }
    }

    /// <summary>The backdrop made by <see cref="CreateShield"/>, if any.</summary>
    public Image? GeneratedShield => generatedShield;

    /// <summary>Wake-up: registers the screen, which also activates it (<see cref="OnActive"/>).</summary>
    protected override void OnCreate() => Manager.OnSceneLoaded(this);

    /// <summary>The name of the screen's scene.</summary>
    public abstract string SceneName();

    /// <summary>The screen is on the stack; <paramref name="data"/> is what the opener passed.</summary>
    public virtual void OnActive(object? data) { }

    /// <summary>Plays the show animation and tells the manager at its end.</summary>
    public virtual void Show()
    {
        if (sceneAnimation != null) sceneAnimation.Show(() => Manager.OnShown(this));
        else Manager.OnShown(this);
    }

    /// <summary>Plays the hide animation and tells the manager at its end.</summary>
    public void Hide()
    {
        if (sceneAnimation != null) sceneAnimation.Hide(() => Manager.OnHidden(this));
        else Manager.OnHidden(this);
        m_Shield?.Hide(null);
        if (generatedShield != null && !generatedShield.IsDestroyed)
        {
            Tweens.Kill(generatedShield);
            generatedShield.FadeTo(0f, ShieldFadeDuration, realTime: true).SetEase(Ease.OutQuad);
        }
    }

    /// <summary>The screen has gone (hide finished, or a Load's fade-out covered it).</summary>
    public virtual void OnHidden() { }

    /// <summary>The screen finished showing.</summary>
    public virtual void OnShown() { }

    /// <summary>The back key reached this screen (it has the focus). Closes it by default.</summary>
    public virtual void OnKeyBack() => Manager.Close(this);

    /// <summary>The screen above this one has gone; this one has the focus again.</summary>
    public virtual void OnReFocus() { }

    /// <summary>Gives the screen's unsorted canvases <paramref name="sortingOrder"/>; an authored non-zero order is kept.</summary>
    public void SetupCanvas(int sortingOrder)
    {
        canvases ??= new List<Canvas>();
        if (canvases.Count == 0) Entity.GetAllInChildren(canvases, includeInactive: true);
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c == null || c.IsDestroyed) continue;
            if (c.SortOrder == 0) c.SortOrder = sortingOrder;
        }
    }

    /// <summary>Puts the dimmed backdrop behind an added screen (a canvas sorted above 0).</summary>
    public void CreateShield()
    {
        var canvas = Canvas;
        if (canvas == null || canvas.IsDestroyed)
        {
            Log.Error($"Screen '{SceneName()}' has no canvas; it gets no backdrop");
            return;
        }
        if (canvas.SortOrder <= 0) return;
        if (m_Shield != null)
        {
            if (!m_Shield.Entity.ActiveSelf) m_Shield.Entity.SetActive(true);
            m_Shield.Show(null);
            return;
        }
        var shield = new Entity("Shield", canvas.Transform);
        int uiLayer = Layers.NameToLayer("UI");
        shield.Layer = uiLayer >= 0 ? uiLayer : Layers.UI;
        shield.Transform.SiblingIndex = 0;
        shield.Transform.LocalScale = Vector3.One;
        var p = shield.Transform.LocalPosition;
        shield.Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
        var rect = shield.Add<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.OffsetMin = new Vector2(-2f, -2f);
        rect.OffsetMax = new Vector2(2f, 2f);
        var color = Manager.ShieldColor;
        var image = shield.Add<Image>(i => i.Color = color.WithAlpha(0f));
        generatedShield = image;
        image.FadeTo(color.A, ShieldFadeDuration, realTime: true).SetEase(Ease.OutQuad);
    }

    /// <summary>True the first time only: a screen leaves the stack once, however many animations report their end.</summary>
    internal bool MarkHiddenOnce()
    {
        if (hiddenReported) return false;
        hiddenReported = true;
        return true;
    }
}
