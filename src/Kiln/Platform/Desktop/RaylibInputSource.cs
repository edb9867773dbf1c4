/*
 * Copies the state of raylib's keyboard, mouse and first gamepad into an InputState, one snapshot
 * per Poll call. A static table, built once, pairs engine keys with raylib keys; Poll walks it,
 * then passes on the pointer, wheel, typed characters and pad. Poll calls BeginFrame before any
 * setter, and the object itself holds nothing between polls.
 */
using System.Numerics;
using Kiln.Input;
using Raylib_cs;

namespace Kiln.Platform.Desktop;

/// <summary>Keyboard, mouse and the first gamepad of the raylib window.</summary>
public sealed class RaylibInputSource : IInputSource
{
    static readonly (Key Key, KeyboardKey Raylib)[] Map = BuildMap();

    static (Key, KeyboardKey)[] BuildMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Adding i relies on both enums numbering these keys consecutively: i = 25 must give Z on
        // each side. The digit and F-key loops rely on the same.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Num0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new[]
        {
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Grave, KeyboardKey.Grave),
        });
        return list.ToArray();
    }

    public void Poll(InputState state, GameClock clock)
    {
        state.BeginFrame();
        foreach (var (key, rl) in Map) state.SetKey(key, Raylib.IsKeyDown(rl));
        state.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        state.AddScroll(Raylib.GetMouseWheelMove());
        // GetCharPressed takes one code point off raylib's queue and returns 0 once it is empty,
        // so several characters typed in one frame all arrive. Code points above 0xFFFF, such as
        // U+1F600, do not fit a char and are dropped.
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c <= char.MaxValue) state.AddTyped((char)c);

        bool pad = Raylib.IsGamepadAvailable(0);
        // raylib reports stick down as positive Y; the negation makes up positive.
        var stick = pad
            ? new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero;
        // The test is on the vector's length, not per axis: (0.1, 0.1) has length 0.141 and
        // becomes zero, while (0.2, 0) passes unscaled.
        if (stick.Length() < 0.15f) stick = Vector2.Zero; // dead zone
        state.SetPad(pad, stick);
        if (pad)
        {
            state.SetPadButton(PadButton.South, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown));
            state.SetPadButton(PadButton.East, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight));
            state.SetPadButton(PadButton.West, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft));
            state.SetPadButton(PadButton.North, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceUp));
            state.SetPadButton(PadButton.Start, Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight));
            state.SetPadButton(PadButton.Select, Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleLeft));
        }
    }
}
