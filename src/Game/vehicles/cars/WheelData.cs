using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;

namespace UlvaneEngine.Props.Vehicles.Cars;

/// <summary>A car's record of one wheel, made once at set-up and updated in every physics step.</summary>
public sealed class WheelData
{
    /// <summary>Position of the wheel in the car's lists.</summary>
    public int Index;

    /// <summary>The drive train's torque goes to this wheel.</summary>
    public bool IsDriveWheel;

    /// <summary>Factor on the steering angle: 1 for steered wheels, 0 for the others.</summary>
    public float SteeringAngleScale;

    public WheelCollider? Collider;

    /// <summary>The collider transform's local scale at set-up (a repaired wheel gets it back).</summary>
    public Vector3 ColliderStartingScale;

    /// <summary>The wheel anchor: where the visual wheel sits.</summary>
    public Transform? ModelAnchor;

    /// <summary>Set while the wheel is broken off.</summary>
    public bool IsBroken;

    /// <summary>The wheel slipped sideways in the last physics step.</summary>
    public bool IsSlipping;

    /// <summary>The wheel touched ground in the last physics step.</summary>
    public bool IsGrounded;

    /// <summary>The collider's ground contact of the last physics step (zeroed while airborne).</summary>
    public WheelHit GroundHit;
}
