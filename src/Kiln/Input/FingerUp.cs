using System.Numerics;

namespace Kiln.Input;

/// <summary>Published on the event bus when the finger the joystick held is lifted.</summary>
public readonly record struct FingerUp(Vector2 Position);
