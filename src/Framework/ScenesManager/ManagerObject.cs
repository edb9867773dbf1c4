using System.Collections;
using Kiln;
using Kiln.UI;

namespace Farrowdale.ScenesManager;

/// <summary>
/// The one persistent transition object of the screen stack: the full-screen fade of a Load, the input
/// shield that is up while screens open and close, the background camera for screens without a camera of
/// their own, and the back key, which it hands to the top screen while the shield is down.
/// </summary>
public sealed class ManagerObject : Component
{
    public const string ResourceName = "ManagerObject";
    public const string EventSystemResourceName = "PersistentEventSystem";

    public enum State { SHIELD_OFF = 0, SHIELD_ON = 1, SHIELD_FADE_IN = 2, SHIELD_FADE_OUT = 3, SCENE_LOADING = 4 }

    /// <summary>Full-screen image that swallows the pointer while the shield is up.</summary>
    public Image? m_Shield;
    /// <summary>The fade image of a Load.</summary>
    public SceneTransitionShield? sceneTransitionShield;
    /// <summary>Background camera object, on while no screen brings its own camera.</summary>
    public Entity? m_BgCamera;
    /// <summary>Camera object handed to screen canvases; our canvases draw in screen space, so it stays unset.</summary>
    public Entity? m_UiCamera;
    /// <summary>Sort-order step between stacked screens.</summary>
    public int _layerSortOrderAddedEachCanvas = 10;
    public bool createPersistentEventSystem = true;

    [NonCloned] bool m_ShieldActive;
    [NonCloned] State m_State = State.SHIELD_OFF;
    [NonCloned] Routine? fadeRoutine;

    public bool ShieldActive
    {
        get => m_ShieldActive;
        internal set
        {
            m_ShieldActive = value;
            if (m_Shield != null && !m_Shield.IsDestroyed) m_Shield.Entity.SetActive(value);
        }
    }

    public Entity? BgCamera => m_BgCamera;
    public Entity? UICamera => m_UiCamera;
    public int LayerSortOrderAddedEachCanvas => _layerSortOrderAddedEachCanvas;

    public State GetState() => m_State;
    internal void SetState(State state) => m_State = state;

    protected override void OnCreate()
    {
        if (Transform.Parent != null) Transform.SetParent(null, keepWorldPose: true);
        Entity.Persistent = true;
        if (m_Shield != null) m_Shield.Entity.SetActive(m_ShieldActive);
        if (createPersistentEventSystem) CreateEventSystem();
    }

    static void CreateEventSystem()
    {
        var path = Manager.resourcePath + "/" + EventSystemResourceName;
        ScenesManagerResources.RegisterTemplates();
        var template = Assets.Load<Entity>(path);
        if (template == null) return;
        var es = Entity.Instantiate(template);
        es.Name = EventSystemResourceName;
        es.Persistent = true;
    }

    protected override void Tick()
    {
        if (!Entity.Engine!.Input.BackPressed || m_ShieldActive) return;
        Manager.TopController()?.OnKeyBack();
    }

    // ---- fades of a Load ----

    /// <summary>Covers the screen, then starts the switch (<see cref="Manager.OnFadedOut"/>).</summary>
    public void FadeOutScene()
    {
        if (IsDestroyed) return;
        StopFade();
        float duration = Manager.SceneFadeDuration;
        if (duration <= 0f) { OnFadedOut(); return; }
        ShieldActive = true;
        sceneTransitionShield?.Show();
        m_State = State.SHIELD_FADE_OUT;
        fadeRoutine = StartRoutine(AfterRealSeconds(duration, fadeIn: false));
    }

    /// <summary>Uncovers the new main screen, then tells it it is shown (<see cref="Manager.OnFadedIn"/>).</summary>
    public void FadeInScene()
    {
        if (IsDestroyed) return;
        StopFade();
        float duration = Manager.SceneFadeDuration;
        if (duration <= 0f) { OnFadedIn(); return; }
        ShieldActive = true;
        sceneTransitionShield?.Hide();
        m_State = State.SHIELD_FADE_IN;
        fadeRoutine = StartRoutine(AfterRealSeconds(duration, fadeIn: true));
    }

    IEnumerator AfterRealSeconds(float seconds, bool fadeIn)
    {
        yield return Wait.RealSeconds(seconds);
        fadeRoutine = null;
        if (fadeIn) OnFadedIn();
        else OnFadedOut();
    }

    /// <summary>Drops a running fade without finishing it (a newer one replaces it).</summary>
    internal void StopFade()
    {
        if (fadeRoutine != null) { fadeRoutine.Stop(); fadeRoutine = null; }
    }

    public void OnFadedIn()
    {
        m_State = State.SHIELD_OFF;
        ShieldActive = false;
        Manager.OnFadedIn();
    }

    public void OnFadedOut()
    {
        m_State = State.SCENE_LOADING;
        Manager.OnFadedOut();
    }

    // ---- shield and cameras ----

    public void ShieldOn()
    {
        if (m_State != State.SHIELD_OFF) return;
        m_State = State.SHIELD_ON;
        ShieldActive = true;
    }

    public void ShieldOff()
    {
        if (m_State != State.SHIELD_ON) return;
        m_State = State.SHIELD_OFF;
        ShieldActive = false;
    }

    public void ToggleBackgroundCamera(bool active)
    {
        if (m_BgCamera != null && !m_BgCamera.IsDestroyed) m_BgCamera.SetActive(active);
    }
}
