namespace Lanqi.Engine.Desktop;

/// <summary>
/// The input a window has seen so far: presses of keys other than modifiers, committed characters
/// (control characters such as a Tab's are not text),
/// wheel notches, and the pointer (window pixels) and left button as the stage was last told them.
/// </summary>
public readonly record struct InputSeen(long KeyPresses, long TextCharacters, long WheelNotches, int PointerX, int PointerY, bool ButtonDown);
