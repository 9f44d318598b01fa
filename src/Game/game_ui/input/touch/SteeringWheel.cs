using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
using UlvaneEngine.Gui.Components;

namespace Quarvel.Input.Touch;

/// <summary>
/// A world-space steering wheel that the finger turns about its centre: the turn from where the finger
/// pressed to where it is, up to <see cref="MaxWheelRotation"/> degrees either way, is
/// <see cref="SteeringAngle"/> (-1 full left, 1 full right; clockwise on screen steers right). Past full
/// lock the press point moves with the finger, so turning back steers back at once. Released, the wheel
/// returns to centre exponentially at <see cref="ReturnSpeed"/> per second of scaled time. The GUI
/// manager's input pass calls the press and drag hooks. Main thread only.
/// </summary>
public class SteeringWheel : GuiComponent
{
    // Above this much of full lock a finger that overshoots re-bases the press point.
    private const float RebaseThreshold = 0.9f;

    [Authored]
    private bool returnOnRelease = true;

    [Authored]
    private float returnSpeed = 6f;

    [Authored]
    private float maxWheelRotation = 90f;

    private float steeringAngle;
    private Vector3 centerPosition;
    private Vector3 centerToStart;
    private Vector3 centerToCurrent;
    private Vector3 inputPositionStart;
    private float angle;
    private float prevAngle;

    /// <summary>The steering value, -1 (full left) to 1 (full right); setting it clamps the value and turns the wheel.</summary>
    [NotAuthored]
    public float SteeringAngle
    {
        get => steeringAngle;
        set
        {
            steeringAngle = Mathf.Clamp(value, -1f, 1f);
            UpdateSteeringWheel();
        }
    }

    /// <summary>Whether the released wheel glides back to centre (template setting, on by default).</summary>
    public bool ReturnOnRelease
    {
        get => returnOnRelease;
        set => returnOnRelease = value;
    }

    /// <summary>The return rate per second of scaled time: each frame closes that fraction of the frame time of the way (template setting, 6).</summary>
    public float ReturnSpeed
    {
        get => returnSpeed;
        set => returnSpeed = value;
    }

    /// <summary>The wheel's turn at full lock, in degrees (template setting, 90).</summary>
    public float MaxWheelRotation
    {
        get => maxWheelRotation;
        set => maxWheelRotation = value;
    }

    /// <summary>The signed turn of the last drag from the press point to the finger, in degrees; positive clockwise on screen.</summary>
    public float Angle => angle;

    /// <summary>
    /// The press: held, then the wheel's centre on screen and the press point are taken as the reference of
    /// the turn. Positions are screen pixels (depth 0); the centre is flattened to depth 0 too, so depth never
    /// tilts the angle.
    /// </summary>
    public override void PressDown(Vector3 position)
    {
        base.PressDown(position);
        var center = Bounds.Center;
        var camera = GuiCamera;
        var screen = camera is not null ? camera.WorldToScreenPoint(center) : position;
        centerPosition = new Vector3(screen.X, screen.Y, 0f);
        inputPositionStart = position;
    }

    /// <summary>
    /// The drag: the turn from the press point to <paramref name="position"/>; at more than 0.9 of full lock a
    /// change of side or an overshoot past the positive limit moves the press point so the finger sits at full
    /// lock. Then <see cref="SteeringAngle"/> = the turn over <see cref="MaxWheelRotation"/>.
    /// </summary>
    public override void UpdatePressedDown(Vector3 position)
    {
        UpdateAngle(position);
        if (Mathf.Abs(SteeringAngle) > RebaseThreshold && (Mathf.Sign(angle) != Mathf.Sign(prevAngle) || angle > maxWheelRotation))
        {
            inputPositionStart = centerPosition + (Quaternion.AngleAxis(Mathf.Sign(prevAngle) * maxWheelRotation, Vector3.Forward) * centerToCurrent);
            UpdateAngle(position);
        }

        SteeringAngle = maxWheelRotation != 0f ? angle / maxWheelRotation : 0f;
        prevAngle = angle;
    }

    /// <summary>The released wheel glides back to centre.</summary>
    protected override void UpdateComponent()
    {
        if (!IsDown && returnOnRelease)
        {
            SteeringAngle = Mathf.Lerp(SteeringAngle, 0f, Time.DeltaTime * returnSpeed);
        }
    }

    /// <summary>Editor only: red from the centre towards the press point, blue towards the finger.</summary>
    protected override void OnDrawDebugShapes()
    {
        var center = Bounds.Center;
        var previous = DebugShapes.Color;
        DebugShapes.Color = Color.Red;
        DebugShapes.DrawLine(center, center + (centerToStart * 2f));
        DebugShapes.Color = Color.Blue;
        DebugShapes.DrawLine(center, center + (centerToCurrent * 2f));
        DebugShapes.Color = previous;
    }

    // Clockwise on screen is positive: the cross product of the two directions then points into the screen.
    private void UpdateAngle(Vector3 position)
    {
        centerToStart = (inputPositionStart - centerPosition).Normalized;
        centerToCurrent = (position - centerPosition).Normalized;
        var sign = Vector3.Cross(centerToStart, centerToCurrent).Z >= 0f ? 1f : -1f;
        angle = -(sign * Vector3.Angle(centerToStart, centerToCurrent));
    }

    private void UpdateSteeringWheel() => Transform.LocalRotation = Quaternion.Euler(0f, 0f, -(steeringAngle * maxWheelRotation));
}
