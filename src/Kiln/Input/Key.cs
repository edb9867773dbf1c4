namespace Kiln.Input;

/// <summary>Keys the game knows. The desktop source maps the window's keys onto these.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Num0, Num1, Num2, Num3, Num4, Num5, Num6, Num7, Num8, Num9,
    Up, Down, Left, Right,
    Space, Enter, Escape, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equal, Comma, Period, Slash, Grave,
    Count,
}

/// <summary>Gamepad buttons in a layout-neutral naming (south = the bottom face button).</summary>
public enum PadButton { South, East, West, North, Start, Select, LeftShoulder, RightShoulder, Count }
