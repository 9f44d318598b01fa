using Platform.Input;
using Platform.Mathematics;

namespace Quarvel.Input.Generic.Devices;

/// <summary>The mouse's primary (left) button as a pointer. Main thread only.</summary>
public class Mouse : InputDevice
{
    private const int PrimaryButton = 0;

    // Where the mouse was at the last position update: held still against it reads Stationary.
    private Vector3 previousMousePosition;

    /// <summary>
    /// Pressed this frame: <see cref="InputPhase.Began"/>; held: <see cref="InputPhase.Moved"/> when the mouse
    /// is elsewhere than at the last update, else <see cref="InputPhase.Stationary"/>; released this frame:
    /// <see cref="InputPhase.Ended"/>; otherwise <see cref="InputPhase.Void"/>.
    /// </summary>
    public override void UpdatePhase()
    {
        if (DeviceInput.GetMouseButtonDown(PrimaryButton))
        {
            Phase = InputPhase.Began;
        }
        else if (DeviceInput.GetMouseButton(PrimaryButton))
        {
            Phase = DeviceInput.MousePosition != previousMousePosition ? InputPhase.Moved : InputPhase.Stationary;
        }
        else if (DeviceInput.GetMouseButtonUp(PrimaryButton))
        {
            Phase = InputPhase.Ended;
        }
        else
        {
            Phase = InputPhase.Void;
        }
    }

    /// <summary>The mouse position's x and y; remembered for the next frame's phase.</summary>
    public override void UpdateInputPosition()
    {
        var position = DeviceInput.MousePosition;
        InputPosition = new Vector2(position.X, position.Y);
        previousMousePosition = position;
    }
}
