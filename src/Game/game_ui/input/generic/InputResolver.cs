using Platform.Hosting;
using Platform.Mathematics;
using Quarvel.Input.Generic.Devices;

namespace Quarvel.Input.Generic;

/// <summary>
/// Steps one pointer device each frame and derives how far its pointer moved since the previous frame with
/// input, in pixels and in viewport units (fractions of the screen's width and height). A plain object:
/// its owner calls <see cref="Tick"/> once a frame, after the host's input stage. The first frame of a
/// press reports no movement. Main thread only.
/// </summary>
public class InputResolver
{
    private InputDevice inputDevice;
    private Vector2 pixelMovement;
    private Vector2? previousInputPosition;

    /// <summary>A resolver over a new touch screen.</summary>
    public InputResolver()
        : this(new TouchScreen())
    {
    }

    /// <summary>A resolver over <paramref name="device"/>; <see cref="IsTouchDevice"/> tells whether it is a touch screen.</summary>
    /// <exception cref="ArgumentNullException">No device.</exception>
    public InputResolver(InputDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        inputDevice = device;
        IsTouchDevice = device is TouchScreen;
    }

    /// <summary>Whether the resolver's device is a touch screen (true by default).</summary>
    public bool IsTouchDevice { get; set; }

    /// <summary>A configuration value, (0.01, 0.01) by default, for gestures built on the resolver; the resolver's own steps do not read it.</summary>
    public Vector2 Deadzone { get; set; } = new(0.01f, 0.01f);

    /// <summary>The device stepped by the resolver.</summary>
    /// <exception cref="ArgumentNullException">Set to null.</exception>
    public InputDevice InputDevice
    {
        get => inputDevice;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            inputDevice = value;
        }
    }

    /// <summary>The device's phase in this frame.</summary>
    public InputPhase Phase => inputDevice.Phase;

    /// <summary>The device's pointer position, screen pixels.</summary>
    public Vector2 InputPosition => inputDevice.InputPosition;

    /// <summary>The pointer's movement since the previous frame with input, in pixels; setting it is <see cref="SetMovement"/>.</summary>
    public Vector2 PixelMovement
    {
        get => pixelMovement;
        set => SetMovement(value);
    }

    /// <summary>The same movement as fractions of the screen's width and height.</summary>
    public Vector2 ViewportMovement { get; private set; }

    /// <summary>The frame's step: the device's, then the movement. Allocates nothing.</summary>
    public void Tick()
    {
        inputDevice.Tick();
        UpdateMovement();
    }

    /// <summary>Sets the pixel movement and, from the screen's size in pixels, the viewport movement.</summary>
    public void SetMovement(Vector2 movement)
    {
        pixelMovement = movement;
        ViewportMovement = new Vector2(movement.X / Screen.Width, movement.Y / Screen.Height);
    }

    /// <summary>
    /// Without input the movement is zero and the last position forgotten; with input it is the position
    /// less the last one, unchanged when there is none (the first frame of a press), and the position is
    /// remembered.
    /// </summary>
    public void UpdateMovement()
    {
        if (inputDevice.Phase == InputPhase.Void)
        {
            previousInputPosition = null;
            SetMovement(Vector2.Zero);
            return;
        }

        var position = inputDevice.InputPosition;
        if (previousInputPosition is { } previous)
        {
            SetMovement(position - previous);
        }

        previousInputPosition = position;
    }
}
