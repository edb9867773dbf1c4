using System.Numerics;
using Kiln.Input;

namespace Kiln;

/// <summary>The running engine's input.</summary>
public static class GameInput
{
    static InputState S => Engine.Current.Input;
    public static bool IsDown(Key k) => S.IsDown(k);
    public static bool WasPressed(Key k) => S.WasPressed(k);
    public static bool WasReleased(Key k) => S.WasReleased(k);
    public static bool BackPressed => S.BackPressed;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerDown => S.PointerDown;
    public static bool PointerPressed => S.PointerPressed;
    public static bool PointerReleased => S.PointerReleased;

    /// <summary>A developers' single-letter key: only in a development build, so players never hit one by accident.</summary>
    public static bool DevKeyPressed(Key k) => Engine.Current.App.IsDevBuild && S.WasPressed(k);
}
