using System.Globalization;
using Platform.Mathematics;

namespace Platform.Input;

/// <summary>
/// One thing a person or a sensor does to the device, made through the factories (which reject
/// positions that are not numbers and keys or buttons that do not exist). Scheduled on an
/// <see cref="InputDriver"/> for the frame it applies at.
/// </summary>
public readonly struct InputEvent
{
    private InputEvent(InputEventKind kind, Key key = Key.None, int id = 0, Vector3 vector = default, Quaternion rotation = default, DeviceOrientation orientation = DeviceOrientation.Unknown, bool hasPosition = true)
    {
        Kind = kind;
        Key = key;
        Id = id;
        Vector = vector;
        Rotation = rotation;
        Orientation = orientation;
        HasPosition = hasPosition;
    }

    public InputEventKind Kind { get; }

    /// <summary>The key of a key event.</summary>
    public Key Key { get; }

    /// <summary>The finger id of a touch event, or the button (0 left, 1 right, 2 middle) of a mouse button event.</summary>
    public int Id { get; }

    /// <summary>The screen position (x, y in pixels) of a touch or mouse move, the scroll amount, or a sensor vector.</summary>
    public Vector3 Vector { get; }

    /// <summary>The attitude of a gyroscope event.</summary>
    public Quaternion Rotation { get; }

    public DeviceOrientation Orientation { get; }

    /// <summary>False for a touch release that keeps the finger's last position.</summary>
    public bool HasPosition { get; }

    internal Vector2 Position => new(Vector.X, Vector.Y);

    public static InputEvent KeyDown(Key key) => new(InputEventKind.KeyDown, key: EnsureKey(key));

    public static InputEvent KeyUp(Key key) => new(InputEventKind.KeyUp, key: EnsureKey(key));

    /// <summary>A finger touches the screen at <paramref name="position"/> (pixels from the bottom left).</summary>
    public static InputEvent TouchDown(int fingerId, Vector2 position) => new(InputEventKind.TouchDown, id: EnsureFinger(fingerId), vector: EnsurePosition(position));

    public static InputEvent TouchMove(int fingerId, Vector2 position) => new(InputEventKind.TouchMove, id: EnsureFinger(fingerId), vector: EnsurePosition(position));

    /// <summary>A finger lifts at <paramref name="position"/>.</summary>
    public static InputEvent TouchUp(int fingerId, Vector2 position) => new(InputEventKind.TouchUp, id: EnsureFinger(fingerId), vector: EnsurePosition(position));

    /// <summary>A finger lifts where it last was.</summary>
    public static InputEvent TouchUp(int fingerId) => new(InputEventKind.TouchUp, id: EnsureFinger(fingerId), hasPosition: false);

    /// <summary>The system takes the finger's touch away (not a release).</summary>
    public static InputEvent TouchCancel(int fingerId) => new(InputEventKind.TouchCancel, id: EnsureFinger(fingerId), hasPosition: false);

    public static InputEvent MouseMove(Vector2 position) => new(InputEventKind.MouseMove, vector: EnsurePosition(position));

    /// <summary>Button 0 left, 1 right, 2 middle.</summary>
    public static InputEvent MouseDown(int button) => new(InputEventKind.MouseDown, id: EnsureButton(button));

    public static InputEvent MouseUp(int button) => new(InputEventKind.MouseUp, id: EnsureButton(button));

    /// <summary>The scroll wheel turns: y up and down, x sideways, in lines.</summary>
    public static InputEvent Scroll(Vector2 delta) => new(InputEventKind.Scroll, vector: EnsurePosition(delta));

    /// <summary>The accelerometer reads <paramref name="g"/> (in g, device frame).</summary>
    public static InputEvent Acceleration(Vector3 g) => new(InputEventKind.Acceleration, vector: EnsureVector(g));

    public static InputEvent GyroAttitude(Quaternion attitude)
    {
        if (!float.IsFinite(attitude.X) || !float.IsFinite(attitude.Y) || !float.IsFinite(attitude.Z) || !float.IsFinite(attitude.W))
        {
            throw new ArgumentException("A gyroscope attitude must be made of finite numbers.", nameof(attitude));
        }

        return new InputEvent(InputEventKind.GyroAttitude, rotation: attitude.Normalized);
    }

    /// <summary>Radians per second about the device's axes.</summary>
    public static InputEvent GyroRotationRate(Vector3 radiansPerSecond) => new(InputEventKind.GyroRotationRate, vector: EnsureVector(radiansPerSecond));

    public static InputEvent GyroGravity(Vector3 g) => new(InputEventKind.GyroGravity, vector: EnsureVector(g));

    public static InputEvent GyroUserAcceleration(Vector3 g) => new(InputEventKind.GyroUserAcceleration, vector: EnsureVector(g));

    public static InputEvent DeviceOrientationChange(DeviceOrientation orientation)
    {
        if (!Enum.IsDefined(orientation))
        {
            throw new ArgumentOutOfRangeException(nameof(orientation), orientation, "Not a device orientation.");
        }

        return new InputEvent(InputEventKind.DeviceOrientation, orientation: orientation);
    }

    public override string ToString() => Kind switch
    {
        InputEventKind.KeyDown or InputEventKind.KeyUp => $"{Kind} {Key}",
        InputEventKind.TouchDown or InputEventKind.TouchMove => string.Create(CultureInfo.InvariantCulture, $"{Kind} finger {Id} at ({Vector.X}, {Vector.Y})"),
        InputEventKind.TouchUp when HasPosition => string.Create(CultureInfo.InvariantCulture, $"{Kind} finger {Id} at ({Vector.X}, {Vector.Y})"),
        InputEventKind.TouchUp or InputEventKind.TouchCancel => string.Create(CultureInfo.InvariantCulture, $"{Kind} finger {Id}"),
        InputEventKind.MouseDown or InputEventKind.MouseUp => string.Create(CultureInfo.InvariantCulture, $"{Kind} button {Id}"),
        InputEventKind.GyroAttitude => string.Create(CultureInfo.InvariantCulture, $"{Kind} ({Rotation.X}, {Rotation.Y}, {Rotation.Z}, {Rotation.W})"),
        InputEventKind.DeviceOrientation => $"{Kind} {Orientation}",
        _ => string.Create(CultureInfo.InvariantCulture, $"{Kind} ({Vector.X}, {Vector.Y}, {Vector.Z})"),
    };

    internal static Key EnsureKey(Key key)
    {
        if (key == Key.None || !Enum.IsDefined(key))
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key: use one of the Key values other than None.");
        }

        return key;
    }

    internal static int EnsureButton(int button)
    {
        if (button is < 0 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 (left), 1 (right) and 2 (middle).");
        }

        return button;
    }

    private static int EnsureFinger(int fingerId)
    {
        if (fingerId < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(fingerId), fingerId, "Finger ids are 0 or more.");
        }

        return fingerId;
    }

    private static Vector3 EnsurePosition(Vector2 position)
    {
        if (!position.IsFinite())
        {
            throw new ArgumentException($"A screen position must be made of finite numbers, not {position}.", nameof(position));
        }

        return new Vector3(position.X, position.Y, 0f);
    }

    private static Vector3 EnsureVector(Vector3 vector)
    {
        if (!vector.IsFinite())
        {
            throw new ArgumentException($"A sensor reading must be made of finite numbers, not {vector}.", nameof(vector));
        }

        return vector;
    }
}
