using System.Numerics;

namespace Kiln.UI;

/// <summary>
/// The UI's event system and layout pass, headless or not: keeps the live canvases in sort order, lays them out
/// before pointer routing and again before drawing, and routes the pointer to the top-most widget (highest canvas
/// first, then the last drawn). When the pointer goes down on a widget, <c>Input.PointerOverUi</c> stays set until
/// it is released, so the game's joystick leaves that touch alone.
/// </summary>
public sealed class UiModule : EngineModule
{
    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public float DragThreshold = 10f;

    readonly List<Canvas> canvases = new();
    readonly PointerEvent pointer = new();
    long serial;
    IPointerHandler? pressHandler;
    IDragHandler? dragHandler;
    bool dragging, eligibleForClick, overUi;

    public override int Order => 200;

    /// <summary>Live canvases, lowest sort order first.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The widget the current press started on (null when up or not on UI).</summary>
    public Widget? PressedWidget => pointer.PressedWidget;

    /// <summary>The text field the typing goes to, if any (see <see cref="InputField"/>).</summary>
    public InputField? Focused { get; internal set; }

    public static UiModule? For(Engine? engine) => engine?.GetModule<UiModule>();

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.Serial = ++serial;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>Lays out every live canvas now (also done twice a frame by the module).</summary>
    public void LayoutAll()
    {
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            try { canvases[i].Layout(); }
            catch (Exception ex) { Log.Exception($"UI layout of '{canvases[i].Name}'", ex); }
        }
    }

    void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly always sorted already.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(canvases[j], c) > 0) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    static int Compare(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Serial.CompareTo(b.Serial);

    /// <summary>The top-most hit-testable widget under a window point across all canvases.</summary>
    public Widget? Raycast(Vector2 screen)
    {
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            var hit = c.Raycast(screen);
            if (hit != null) return hit;
        }
        return null;
    }

    protected internal override void FrameStart()
    {
        LayoutAll();
        var input = Engine.Input;
        Route(input);
        TypeIntoFocused(input);
    }

    void TypeIntoFocused(Kiln.Input.InputState input)
    {
        var field = Focused;
        if (field == null) return;
        if (field.IsDestroyed)
        {
            Focused = null;
            return;
        }
        // A field out of sight keeps its claim but takes nothing until it shows again.
        if (!field.IsActiveAndEnabled) return;
        try { field.TakeKeys(input, Engine.Clock.UnscaledDeltaTime); }
        catch (Exception ex) { Log.Exception($"Text field {field}", ex); }
        // What was typed is the field's: the game's keys must not fire on the same letters.
        input.ConsumeTyping();
    }

    protected internal override void LateFrame() => LayoutAll();

    protected internal override void BeforeSceneChange() => CancelPress();

    void Route(Kiln.Input.InputState input)
    {
        var pos = input.PointerPosition;
        pointer.Delta = input.PointerDelta;
        pointer.Position = pos;

        if (input.PointerPressed)
        {
            CancelPress();
            var hit = Raycast(pos);
            if (Focused is { KeepFocus: false } field && (hit == null || !ReferenceEquals(FindUp<InputField>(hit.Entity), field)))
                Focused = null;
            overUi = hit != null;
            pointer.PressPosition = pos;
            pointer.PressedWidget = hit;
            pointer.Dragging = false;
            dragging = false;
            if (hit != null)
            {
                pressHandler = FindUp<IPointerHandler>(hit.Entity);
                dragHandler = FindUp<IDragHandler>(hit.Entity);
                eligibleForClick = pressHandler != null;
                if (pressHandler != null) Call(pressHandler, static (h, e) => h.OnPointerDown(e));
                if (dragHandler != null && dragHandler.DragsImmediately) BeginDrag();
            }
        }
        else if (input.PointerDown && pointer.PressedWidget != null)
        {
            if (!dragging && dragHandler != null && Vector2.Distance(pos, pointer.PressPosition) >= DragThreshold) BeginDrag();
            if (dragging && dragHandler != null && !IsDead(dragHandler) && input.PointerDelta != Vector2.Zero)
                Call(dragHandler, static (h, e) => h.OnDrag(e));
        }

        if (input.Scroll != 0f)
        {
            var over = Raycast(pos);
            var sh = over != null ? FindUp<IScrollHandler>(over.Entity) : null;
            if (sh != null)
            {
                pointer.Scroll = input.Scroll;
                Call(sh, static (h, e) => h.OnScroll(e));
            }
        }

        if (input.PointerReleased)
        {
            if (pressHandler != null && !IsDead(pressHandler))
            {
                Call(pressHandler, static (h, e) => h.OnPointerUp(e));
                if (eligibleForClick)
                {
                    var hit = Raycast(pos);
                    var releaseHandler = hit != null ? FindUp<IPointerHandler>(hit.Entity) : null;
                    if (ReferenceEquals(releaseHandler, pressHandler)) Call(pressHandler, static (h, e) => h.OnPointerClick(e));
                }
            }
            if (dragging && dragHandler != null && !IsDead(dragHandler)) Call(dragHandler, static (h, e) => h.OnEndDrag(e));
            input.PointerOverUi = overUi;
            pressHandler = null;
            dragHandler = null;
            dragging = false;
            pointer.Dragging = false;
            pointer.PressedWidget = null;
            overUi = false;
            return;
        }
        input.PointerOverUi = overUi && input.PointerDown;
    }

    void BeginDrag()
    {
        dragging = true;
        pointer.Dragging = true;
        // A drag owned by someone else (a scroll view under a button) cancels the press and its click.
        if (pressHandler != null && !ReferenceEquals(pressHandler, dragHandler))
        {
            if (!IsDead(pressHandler)) Call(pressHandler, static (h, e) => h.OnPointerUp(e));
            pressHandler = null;
            eligibleForClick = false;
        }
        Call(dragHandler!, static (h, e) => h.OnBeginDrag(e));
    }

    void CancelPress()
    {
        if (pressHandler != null && !IsDead(pressHandler)) Call(pressHandler, static (h, e) => h.OnPointerUp(e));
        if (dragging && dragHandler != null && !IsDead(dragHandler)) Call(dragHandler, static (h, e) => h.OnEndDrag(e));
        pressHandler = null;
        dragHandler = null;
        dragging = false;
        eligibleForClick = false;
        pointer.PressedWidget = null;
    }

    static bool IsDead(object handler) => handler is Component c && (c.IsDestroyed || !c.IsActiveAndEnabled);

    void Call<T>(T handler, Action<T, PointerEvent> call) where T : class
    {
        try { call(handler, pointer); }
        catch (Exception ex) { Log.Exception($"UI pointer handler {handler}", ex); }
    }

    /// <summary>The first enabled component of type <typeparamref name="T"/> on the entity or above it.</summary>
    internal static T? FindUp<T>(Entity from) where T : class
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var comps = t.Entity.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T found && comps[i].IsActiveAndEnabled) return found;
            if (t.Entity.Get<Canvas>() != null) break;
        }
        return null;
    }

    protected internal override void Shutdown()
    {
        canvases.Clear();
        Focused = null;
    }
}
