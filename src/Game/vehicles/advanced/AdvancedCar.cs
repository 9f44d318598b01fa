using System.Globalization;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using Platform.Timing;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Components;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Drive;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Setups;
using UlvaneEngine.Props.Vehicles.Cars.BaseCar;

namespace UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

/// <summary>
/// The simulated car: four wheel colliders (0 and 1 the steered front wheels, 2 and 3 the driven rear
/// wheels), a drive train that turns the motor input into wheel torque, brakes, steering whose maximum
/// angle shrinks with speed, a steering helper, slip detection, downforce and a speed cap. The setup
/// records hold its tunable numbers. Main thread; the driving runs in the physics step.
/// </summary>
public class AdvancedCar : Car
{
    /// <summary>The number of wheels the car is built for, in the order front left, front right, rear left, rear right.</summary>
    public const int RequiredWheels = 4;

    /// <summary>Authored: four wheel colliders, in the order of <see cref="Car.WheelAnchors"/>.</summary>
    public List<WheelCollider> WheelColliders = new();

    public SteeringSetup SteeringSetup = new();

    /// <summary>Authored drive-system template; null for the simulated defaults.</summary>
    public DriveSystem? DriveSystemTemplate;

    public EngineSetup EngineSetup = new();

    public BrakeSetup BrakeSetup = new();

    public PhysicsSetup PhysicsSetup = new();

    public HandlingSystemSetup HandlingSystems = new();

    public DebugOptions DebugOptions = new();

    private AdvancedCarDamage? advancedCarDamage;
    private AdvancedCarVisuals? advancedCarVisuals;
    private AdvancedCarAudio? advancedCarAudio;
    private float currentTorque;
    private float oldRotation;
    private float lastMaxSteeringAngle;
    private int totalDriveWheels;
    private bool isSlipping;
    private bool hasWheels;

    public new AdvancedCarDamage? VehicleDamage => advancedCarDamage;

    public new AdvancedCarVisuals? VehicleVisuals => advancedCarVisuals;

    public new AdvancedCarAudio? VehicleAudio => advancedCarAudio;

    /// <summary>The car's own drive train, made at set-up.</summary>
    public DriveSystem? DriveSystem { get; private set; }

    /// <summary>Number of drive wheels, counted at set-up.</summary>
    public int TotalDriveWheels
    {
        get => totalDriveWheels;
        set => totalDriveWheels = value;
    }

    /// <summary>At least one grounded wheel slipped sideways in the last physics step.</summary>
    public bool IsSlipping
    {
        get => isSlipping;
        set => isSlipping = value;
    }

    /// <summary>The drive train's torque in the last movement step, N m, before the split over the wheels.</summary>
    public float CurrentTorque => currentTorque;

    /// <summary>The speed-dependent maximum steering angle of the last step, degrees.</summary>
    public float LastMaxSteeringAngle => lastMaxSteeringAngle;

    /// <summary>False when the template's wheels were rejected at set-up: such a car gives no torque and does not steer.</summary>
    public bool HasValidWheels => hasWheels;

    /// <summary>The car is wrecked: it has a damage component with health 0 or less.</summary>
    public bool IsWrecked => ((Vehicle)this).VehicleDamage is { } damage && damage.IsAlive() && damage.Health <= 0f;

    /// <summary>Above the forward cap or beyond the reverse cap.</summary>
    public bool GetIsExceedingMaxSpeed() => SpeedKmh > PhysicsSetup.MaxSpeedKmh || SpeedKmh < -PhysicsSetup.MaxReverseSpeedKmh;

    /// <summary>No motor torque on any wheel for this step; brakes stay.</summary>
    public void CapSpeed()
    {
        foreach (var collider in WheelColliders)
        {
            if (collider.IsAlive())
            {
                collider.MotorTorque = 0f;
            }
        }
    }

    /// <summary>
    /// A request against the direction of travel faster than 1 km/h brakes fully (and stays braking
    /// until someone sets the brake again) instead of driving; then the value is stored clamped.
    /// </summary>
    public override void SetMotorInput(float newMotorInput)
    {
        if (MathF.Abs(newMotorInput) > 0.001f
            && MathF.Abs(Mathf.Sign(newMotorInput) - Mathf.Sign(SpeedKmh)) > 0.001f
            && AbsSpeedKmh > 1f)
        {
            BrakeInput = 1f;
            newMotorInput = 0f;
        }

        base.SetMotorInput(newMotorInput);
    }

    /// <summary>Wheels and vehicle set-up, then the drive train (after the components were linked).</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        CreateDriveSystem();
    }

    /// <summary>The car's own copy of <see cref="DriveSystemTemplate"/>, or a default one, initialised.</summary>
    protected void CreateDriveSystem()
    {
        var driveSystem = DriveSystemTemplate is { } template ? EngineObject.Instantiate(template) : new DriveSystem();
        driveSystem.Car = this;
        driveSystem.Initialize();
        DriveSystem = driveSystem;
    }

    protected override void OnFirstFrame()
    {
        ResetCenterOfMass();
        ConfigureRigidbody();
    }

    /// <summary>The only place where the setup's mass and drag reach the body.</summary>
    protected virtual void ConfigureRigidbody()
    {
        if (Rigidbody is { } body && body.IsAlive())
        {
            body.Mass = PhysicsSetup.Mass;
            body.Drag = PhysicsSetup.Drag;
        }

        ResetCenterOfMass();
    }

    protected override void AssignVehicleComponents()
    {
        base.AssignVehicleComponents();
        advancedCarDamage = ((Vehicle)this).VehicleDamage as AdvancedCarDamage;
        advancedCarVisuals = ((Vehicle)this).VehicleVisuals as AdvancedCarVisuals;
        advancedCarAudio = ((Car)this).VehicleAudio as AdvancedCarAudio;
    }

    /// <summary>
    /// Puts each wheel collider at its anchor and records it. A template with fewer than four wheel
    /// colliders, a missing one, or not one anchor per collider is rejected with an error: the car then
    /// keeps still rather than split its torque over no drive wheels.
    /// </summary>
    protected override void SetupWheels()
    {
        base.SetupWheels();
        totalDriveWheels = 0;
        hasWheels = false;
        var problem = DescribeWheelProblem();
        if (problem is not null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Car \"{0}\" cannot drive: {1}", Name, problem), this);
            return;
        }

        for (var i = 0; i < WheelColliders.Count; i++)
        {
            var collider = WheelColliders[i];
            var wheel = wheelData[i];
            collider.Transform.Position = WheelAnchors[i].Position;
            wheel.Collider = collider;
            wheel.ColliderStartingScale = collider.Transform.LocalScale;
            wheel.IsDriveWheel = i is 2 or 3;
            if (wheel.IsDriveWheel)
            {
                totalDriveWheels++;
            }

            wheel.SteeringAngleScale = i is 0 or 1 ? 1f : 0f;
        }

        hasWheels = true;
    }

    /// <summary>Ground test and movement, then the speed cap, steering, steering helper, slip test and downforce.</summary>
    protected override void PhysicsTick()
    {
        UpdateSpeedCalculations();
        if (!hasWheels)
        {
            return;
        }

        base.PhysicsTick();
        if (GetIsExceedingMaxSpeed())
        {
            CapSpeed();
        }

        UpdateSteering();
        UpdateSteeringHelper();
        UpdateIsSlipping();
        ApplyDownforce();
    }

    /// <summary>Clears the torques, feeds the drive train its limits and steps it, then spreads motor and brake torque.</summary>
    protected override void UpdateMovement()
    {
        foreach (var wheel in wheelData)
        {
            wheel.Collider!.BrakeTorque = 0f;
            wheel.Collider.MotorTorque = 0f;
        }

        var driveSystem = DriveSystem!;
        var engine = driveSystem.Engine!;
        engine.MaxSpeedKmh = PhysicsSetup.MaxSpeedKmh;
        engine.MaxTorque = EngineSetup.AccelerationTorque;
        driveSystem.Update();
        if (IsWrecked)
        {
            return;
        }

        var torque = driveSystem.GetTorque();
        currentTorque = torque;
        foreach (var wheel in wheelData)
        {
            var collider = wheel.Collider!;
            collider.MotorTorque = 0f;
            collider.BrakeTorque = 0f;
            if (wheel.IsDriveWheel)
            {
                if (motorInput > 0f)
                {
                    collider.MotorTorque = torque / totalDriveWheels * motorInput;
                }
                else if (motorInput < 0f)
                {
                    collider.MotorTorque = EngineSetup.ReverseAccelerationTorque / totalDriveWheels * motorInput;
                }
            }

            // Divided by the drive wheels (2), not all wheels, and applied to all four.
            if (brakeInput > 0f)
            {
                collider.BrakeTorque = BrakeSetup.BrakeTorque / totalDriveWheels * brakeInput;
            }
        }
    }

    /// <summary>The nominal maximum steering angle: the upper end of the angle range, degrees.</summary>
    protected override float GetMaxSteeringAngle() => SteeringSetup.AngleRange.Y;

    /// <summary>Moves every wheel's steer angle towards the input times the maximum angle at this speed.</summary>
    protected void UpdateSteering()
    {
        if (IsWrecked)
        {
            return;
        }

        var rate = MathF.Abs(steerInput) > 0.001f ? SteeringSetup.SteeringRiseRate : SteeringSetup.SteeringFallRate;
        var maxAngle = SteeringSetup.GetMaxAngle(AbsSpeedKmh);
        var target = Mathf.Clamp(steerInput * maxAngle, -maxAngle, maxAngle);
        foreach (var wheel in wheelData)
        {
            UpdateSteering(wheel, target, rate);
        }

        lastMaxSteeringAngle = maxAngle;
    }

    /// <summary>One wheel's step towards its share of the target angle; <paramref name="gravity"/> carries the rate per second.</summary>
    protected virtual void UpdateSteering(WheelData wheel, float targetSteeringAngle, float gravity)
    {
        var collider = wheel.Collider!;
        collider.SteerAngle = Mathf.Lerp(collider.SteerAngle, wheel.SteeringAngleScale * targetSteeringAngle, Time.DeltaTime * gravity);
    }

    /// <summary>Turns the velocity with a share of the body's yaw change while every wheel touches ground.</summary>
    protected void UpdateSteeringHelper()
    {
        var helper = HandlingSystems.SteeringHelper;
        if (helper < 0.001f)
        {
            return;
        }

        // The ground hits were read at the start of this tick, and nothing since has moved the wheels.
        foreach (var wheel in wheelData)
        {
            if (wheel.GroundHit.Normal == Vector3.Zero)
            {
                return;
            }
        }

        var yaw = CachedTransform.EulerAngles.Y;

        // A jump of 10 degrees or more is the 0/360 wrap (or a teleport), not a turn.
        if (MathF.Abs(oldRotation - yaw) < 10f && Rigidbody is { } body)
        {
            body.Velocity = Quaternion.AngleAxis(helper * (yaw - oldRotation), Vector3.Up) * body.Velocity;
        }

        oldRotation = yaw;
    }

    /// <summary>A grounded wheel slips when its sideways slip passes half the way from the curve's extremum to its asymptote.</summary>
    protected void UpdateIsSlipping()
    {
        isSlipping = false;
        foreach (var wheel in wheelData)
        {
            wheel.IsSlipping = false;
            if (!wheel.IsGrounded)
            {
                continue;
            }

            var curve = wheel.Collider!.SidewaysFriction;
            if (MathF.Abs(wheel.GroundHit.SidewaysSlip) > (curve.AsymptoteSlip - curve.ExtremumSlip) * 0.5f)
            {
                wheel.IsSlipping = true;
                isSlipping = true;
            }
        }
    }

    /// <summary>DownforcePerMs × |speed| newtons along the car's down axis, at the centre of mass.</summary>
    private void ApplyDownforce()
    {
        var perMs = PhysicsSetup.DownforcePerMs;
        if (perMs >= 0.001f && Rigidbody is { } body)
        {
            body.AddForce(-CachedTransform.Up * (perMs * AbsSpeedMs), ForceMode.Force);
        }
    }

    private string? DescribeWheelProblem()
    {
        if (WheelColliders.Count < RequiredWheels)
        {
            return string.Format(CultureInfo.InvariantCulture, "it has {0} wheel colliders and needs {1} (front left, front right, rear left, rear right; the rear pair drives).", WheelColliders.Count, RequiredWheels);
        }

        if (WheelAnchors.Count != WheelColliders.Count)
        {
            return string.Format(CultureInfo.InvariantCulture, "it has {0} wheel colliders but {1} wheel anchors; each wheel needs one of each, in the same order.", WheelColliders.Count, WheelAnchors.Count);
        }

        for (var i = 0; i < WheelColliders.Count; i++)
        {
            if (!WheelColliders[i].IsAlive() || !WheelAnchors[i].IsAlive())
            {
                return string.Format(CultureInfo.InvariantCulture, "wheel {0} has no {1}.", i, WheelColliders[i].IsAlive() ? "anchor" : "collider");
            }
        }

        return null;
    }
}
