/*
 * Tells which fields of an InputEvent carry data; its factories set the kind and ToString branches
 * on it.
 */
namespace Platform.Input;

/// <summary>What a scripted input event does.</summary>
public enum InputEventKind
{
    KeyDown = 0,
    KeyUp = 1,
    TouchDown = 2,
    TouchMove = 3,
    /// <summary>
    /// Carries a position only when HasPosition is true; otherwise Vector stays zero.
    /// </summary>
    TouchUp = 4,
    TouchCancel = 5,
    MouseMove = 6,
    MouseDown = 7,
    MouseUp = 8,
    Scroll = 9,
    Acceleration = 10,
    GyroAttitude = 11,
    GyroRotationRate = 12,
    GyroGravity = 13,
    GyroUserAcceleration = 14,
    DeviceOrientation = 15,
}
