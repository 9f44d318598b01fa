using Platform.Input;

namespace Quarvel.Input.Generic.Devices;

/// <summary>
/// One finger of the touch screen as a pointer: the first finger down is followed until it is gone. The
/// frame after it lifts reports <see cref="InputPhase.Void"/>, and only the frame after that takes up a
/// finger still down, so two fingers never blend into one pointer's movement. Main thread only.
/// </summary>
public class TouchScreen : InputDevice
{
    /// <summary>No finger is followed.</summary>
    public const int NoFinger = -1;

    private int fingerID = NoFinger;

    /// <summary>The finger id of the followed touch; <see cref="NoFinger"/> when none is followed.</summary>
    public int FingerID => fingerID;

    /// <summary>This frame's record of the followed finger; null when none is followed or it is gone.</summary>
    public Platform.Input.Touch? Touch { get; private set; }

    /// <summary>
    /// Follows the first touch when no finger is followed, keeps following the one that is, and follows none
    /// without touches; then takes this frame's record of the followed finger.
    /// </summary>
    public void UpdateTouch()
    {
        var touches = DeviceInput.Touches;
        if (touches.Length == 0)
        {
            fingerID = NoFinger;
        }
        else if (fingerID == NoFinger)
        {
            fingerID = touches[0].FingerId;
        }

        Touch = null;
        if (fingerID == NoFinger)
        {
            return;
        }

        for (var i = 0; i < touches.Length; i++)
        {
            if (touches[i].FingerId == fingerID)
            {
                Touch = touches[i];
                return;
            }
        }
    }

    /// <summary>
    /// The followed touch's phase; <see cref="InputPhase.Void"/> (and no finger followed) without one. A
    /// cancelled touch is no release: it keeps the phase of the frame before.
    /// </summary>
    public override void UpdatePhase()
    {
        UpdateTouch();
        if (Touch is not { } touch)
        {
            Phase = InputPhase.Void;
            fingerID = NoFinger;
            return;
        }

        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Phase = InputPhase.Began;
                break;
            case TouchPhase.Moved:
                Phase = InputPhase.Moved;
                break;
            case TouchPhase.Stationary:
                Phase = InputPhase.Stationary;
                break;
            case TouchPhase.Ended:
                Phase = InputPhase.Ended;
                break;
        }
    }

    /// <summary>The followed touch's position.</summary>
    public override void UpdateInputPosition()
    {
        if (Touch is { } touch)
        {
            InputPosition = touch.Position;
        }
    }
}
