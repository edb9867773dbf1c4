using System.Numerics;

namespace Kiln.Input;

/// <summary>
/// This frame's keys, pointer and gamepad. The pointer is the mouse on the desktop (touch 0 on a phone):
/// position in window pixels, Y down. Filled once per frame by an <see cref="IInputSource"/>.
/// </summary>
public sealed class InputState
{
    readonly bool[] down = new bool[(int)Key.Count];
    readonly bool[] pressed = new bool[(int)Key.Count];
    readonly bool[] released = new bool[(int)Key.Count];
    // Keys a text field took this frame: still held (so holding one is no new press), but seen by nobody else.
    readonly bool[] taken = new bool[(int)Key.Count];
    readonly bool[] padDown = new bool[(int)PadButton.Count];
    readonly bool[] padPressed = new bool[(int)PadButton.Count];
    readonly List<char> typed = new();

    public bool IsDown(Key k) => down[(int)k] && !taken[(int)k];
    public bool WasPressed(Key k) => pressed[(int)k];
    public bool WasReleased(Key k) => released[(int)k];

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float Scroll { get; private set; }
    /// <summary>Set by the UI when the pointer went down on a widget, so the game does not also react to it.</summary>
    public bool PointerOverUi { get; set; }

    public Vector2 PadLeftStick { get; private set; }
    public bool PadConnected { get; private set; }
    public bool IsPadDown(PadButton b) => padDown[(int)b];
    public bool WasPadPressed(PadButton b) => padPressed[(int)b];

    /// <summary>Characters typed this frame, for text fields.</summary>
    public IReadOnlyList<char> Typed => typed;

    /// <summary>The back action: Escape on the desktop (the phone's back key), or the pad's east button.</summary>
    public bool BackPressed => WasPressed(Key.Escape) || WasPadPressed(PadButton.East);

    /// <summary>Arrow keys / WASD / left stick as a vector (x right, y up), length at most 1.</summary>
    public Vector2 MoveAxis(bool includeWasd)
    {
        var v = Vector2.Zero;
        if (IsDown(Key.Right) || (includeWasd && IsDown(Key.D))) v.X += 1;
        if (IsDown(Key.Left) || (includeWasd && IsDown(Key.A))) v.X -= 1;
        if (IsDown(Key.Up) || (includeWasd && IsDown(Key.W))) v.Y += 1;
        if (IsDown(Key.Down) || (includeWasd && IsDown(Key.S))) v.Y -= 1;
        if (PadLeftStick.LengthSquared() > v.LengthSquared()) v = PadLeftStick;
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    // ---- writing, for input sources ----

    /// <summary>Starts a new frame: edges are cleared, held keys stay held.</summary>
    public void BeginFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(taken);
        Array.Clear(padPressed);
        PointerPressed = PointerReleased = false;
        PointerDelta = Vector2.Zero;
        Scroll = 0f;
        typed.Clear();
    }

    public void SetKey(Key k, bool isDown)
    {
        int i = (int)k;
        if (down[i] == isDown) return;
        down[i] = isDown;
        if (isDown) pressed[i] = true; else released[i] = true;
    }

    public void SetPointer(Vector2 position, bool isDown)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
        if (isDown == PointerDown) return;
        PointerDown = isDown;
        if (isDown) PointerPressed = true; else PointerReleased = true;
    }

    public void AddScroll(float amount) => Scroll += amount;
    public void AddTyped(char c) => typed.Add(c);

    public void SetPad(bool connected, Vector2 leftStick)
    {
        PadConnected = connected;
        PadLeftStick = connected ? leftStick : Vector2.Zero;
    }

    public void SetPadButton(PadButton b, bool isDown)
    {
        int i = (int)b;
        if (padDown[i] == isDown) return;
        padDown[i] = isDown;
        if (isDown) padPressed[i] = true;
    }

    /// <summary>
    /// Hides this frame's keys, pad buttons and stick from everything that reads after the caller: a modal overlay
    /// (a full-screen ad) took them. Held keys read as pressed again once the overlay stops taking them.
    /// </summary>
    public void ConsumeKeys()
    {
        Array.Clear(down);
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(padDown);
        Array.Clear(padPressed);
        PadLeftStick = Vector2.Zero;
        typed.Clear();
    }

    /// <summary>
    /// Hides this frame's typing from everything that reads after the caller: a text field took it. The keys that
    /// type nothing stay (Escape for the back key, the function keys), and so does the pad.
    /// </summary>
    public void ConsumeTyping()
    {
        for (int i = 0; i < down.Length; i++)
        {
            var k = (Key)i;
            if (k == Key.Escape || (k >= Key.F1 && k <= Key.F12)) continue;
            pressed[i] = released[i] = false;
            taken[i] = true;
        }
        typed.Clear();
    }

    /// <summary>Lets go of everything (window lost focus).</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < down.Length; i++) SetKey((Key)i, false);
        SetPointer(PointerPosition, false);
        for (int i = 0; i < padDown.Length; i++) padDown[i] = false;
    }
}

/// <summary>Fills the input state at the start of each frame.</summary>
public interface IInputSource
{
    void Poll(InputState state, GameClock clock);
}
