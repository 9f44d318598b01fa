using Platform.Mathematics;

namespace Quarvel.Input.Generic.Devices;

/// <summary>
/// A pointer device: the phase and screen position of the one pointer it follows. A plain object, not a
/// scene component: its owner calls <see cref="Tick"/> once a frame, after the host's input stage (any
/// scene tick will do). Main thread only.
/// </summary>
public abstract class InputDevice
{
    /// <summary>The phase of the followed pointer in this frame.</summary>
    public InputPhase Phase { get; protected set; }

    /// <summary>The pointer's position in screen pixels from the bottom-left corner; updated only while there is input.</summary>
    public Vector2 InputPosition { get; protected set; }

    /// <summary>The device follows a pointer in this frame: <see cref="Phase"/> is not <see cref="InputPhase.Void"/>.</summary>
    public bool HasInput => Phase != InputPhase.Void;

    /// <summary>The frame's step: <see cref="UpdatePhase"/>, then <see cref="UpdateInputPosition"/> while there is input. Allocates nothing.</summary>
    public void Tick()
    {
        UpdatePhase();
        if (HasInput)
        {
            UpdateInputPosition();
        }
    }

    /// <summary>Reads this frame's phase of the followed pointer from the device.</summary>
    public abstract void UpdatePhase();

    /// <summary>Reads this frame's position of the followed pointer; called only while there is input.</summary>
    public abstract void UpdateInputPosition();
}
