using Platform.Hosting;
using Platform.Mathematics;

namespace Platform.Input;

/// <summary>
/// What the device's input reads in this frame: one snapshot, taken in the host's input stage, so every
/// query of a frame agrees. "Down" and "up" queries are true in exactly one frame per press and release.
/// Screen positions are pixels from the bottom-left corner. Main thread, any phase (between frames it
/// reads the last frame's snapshot).
/// </summary>
public static class DeviceInput
{
    /// <summary>The device's back button, as these platforms report it.</summary>
    public const Key BackKey = Key.Escape;

    private static InputDriver Driver => Host.Current.Input;

    /// <summary>True while the key is held.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not a key.</exception>
    public static bool GetKey(Key key) => Driver.IsKeyHeld(key);

    /// <summary>True in the frame the key was pressed.</summary>
    public static bool GetKeyDown(Key key) => Driver.IsKeyDown(key);

    /// <summary>True in the frame the key was released.</summary>
    public static bool GetKeyUp(Key key) => Driver.IsKeyUp(key);

    /// <summary>True while any key or mouse button is held.</summary>
    public static bool AnyKey => Driver.AnyKeyHeld;

    /// <summary>True in a frame in which some key or mouse button was pressed.</summary>
    public static bool AnyKeyDown => Driver.AnyKeyDown;

    /// <summary>
    /// The smoothed value of a named axis, -1..1: "Horizontal" (left and right arrows, A and D) and
    /// "Vertical" (down and up arrows, S and W) move towards a pressed direction at 3 units per second and
    /// back to 0 at 3 units per second, on unscaled time, and drop to 0 first when the opposite direction
    /// is pressed.
    /// </summary>
    /// <exception cref="ArgumentException">No axis has that name.</exception>
    public static float GetAxis(string axisName) => Driver.GetAxis(axisName).Value;

    /// <summary>The axis without smoothing: -1, 0 or 1 from the keys held now.</summary>
    /// <exception cref="ArgumentException">No axis has that name.</exception>
    public static float GetAxisRaw(string axisName) => Driver.GetAxis(axisName).Raw;

    /// <summary>The fingers on the screen in this frame, lifted ones included in the frame they lift.</summary>
    public static int TouchCount => Driver.TouchCount;

    /// <summary>This frame's touches, in the order the fingers came down.</summary>
    public static ReadOnlySpan<Touch> Touches => Driver.Touches;

    /// <summary>The touch at <paramref name="index"/> (0 to <see cref="TouchCount"/> - 1).</summary>
    /// <exception cref="ArgumentOutOfRangeException">No touch has that index in this frame.</exception>
    public static Touch GetTouch(int index)
    {
        var all = Driver.Touches;
        if ((uint)index >= (uint)all.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {all.Length} touches in this frame: ask for an index below TouchCount.");
        }

        return all[index];
    }

    /// <summary>The device reports touches.</summary>
    public static bool TouchSupported => true;

    /// <summary>Whether more than one finger is reported; when off, only the first finger down is. Takes effect at the next frame.</summary>
    public static bool MultiTouchEnabled
    {
        get => Driver.MultiTouchEnabled;
        set => Driver.MultiTouchEnabled = value;
    }

    /// <summary>Whether a mouse is there (on a phone, only once a script used one).</summary>
    public static bool MousePresent => Driver.IsMousePresent;

    /// <summary>The mouse position in pixels (z is 0).</summary>
    public static Vector3 MousePosition => new(Driver.MousePosition.X, Driver.MousePosition.Y, 0f);

    /// <summary>Pixels the mouse moved in this frame.</summary>
    public static Vector2 MouseDelta => Driver.MouseDelta;

    /// <summary>The scroll wheel's turn in this frame, in lines (y up and down).</summary>
    public static Vector2 MouseScrollDelta => Driver.ScrollDelta;

    /// <summary>True while the mouse button (0 left, 1 right, 2 middle) is held.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not 0, 1 or 2.</exception>
    public static bool GetMouseButton(int button) => Driver.IsMouseHeld(button);

    /// <summary>True in the frame the button was pressed.</summary>
    public static bool GetMouseButtonDown(int button) => Driver.IsMouseDown(button);

    /// <summary>True in the frame the button was released.</summary>
    public static bool GetMouseButtonUp(int button) => Driver.IsMouseUp(button);

    /// <summary>The accelerometer in g, in the device's frame (x right, y up the screen, z out of its face): (0, 0, -1) lying level.</summary>
    public static Vector3 Acceleration => Driver.Acceleration;

    /// <summary>The gyroscope; enable it before reading it.</summary>
    public static Gyroscope Gyro => Driver.Gyro;

    /// <summary>The device's physical orientation.</summary>
    public static DeviceOrientation DeviceOrientation => Driver.Orientation;

    /// <summary>Pointers for an event system: each reported finger, then the mouse (when present).</summary>
    public static int PointerCount => Driver.PointerCount;

    /// <summary>This frame's pointers: each reported finger in touch order, then the mouse's buttons.</summary>
    public static ReadOnlySpan<PointerState> Pointers => Driver.Pointers;

    /// <summary>The pointer at <paramref name="index"/> (0 to <see cref="PointerCount"/> - 1).</summary>
    /// <exception cref="ArgumentOutOfRangeException">No pointer has that index in this frame.</exception>
    public static PointerState GetPointer(int index)
    {
        var all = Driver.Pointers;
        if ((uint)index >= (uint)all.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {all.Length} pointers in this frame: ask for an index below PointerCount.");
        }

        return all[index];
    }
}
