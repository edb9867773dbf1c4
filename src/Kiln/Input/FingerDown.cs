using System.Numerics;

namespace Kiln.Input;

/// <summary>Published on the event bus when the first finger (the mouse) goes down outside the UI and the joystick takes it.</summary>
public readonly record struct FingerDown(Vector2 Position);
