using Platform.Mathematics;
using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.Cars.BaseCar.Components;

namespace UlvaneEngine.Props.Vehicles.Cars.BaseCar;

/// <summary>
/// A vehicle on wheels: one <see cref="Cars.WheelData"/> per wheel anchor and the three driving inputs
/// (motor -1..1, steering -1..1, brake 0..1) that the player's controller, the computer drivers and the
/// cinematics write. Inputs keep their values until their writers change them. Each physics step runs
/// the ground test and then the movement. Main thread only.
/// </summary>
public abstract class Car : Vehicle
{
    /// <summary>One anchor per wheel, where the visual wheel sits.</summary>
    public List<Transform> WheelAnchors = new();

    /// <summary>The per-wheel records, made at set-up.</summary>
    protected List<WheelData> wheelData = new();

    protected float motorInput;
    protected float steerInput;
    protected float brakeInput;

    private bool isGrounded;
    private CarDamage? carDamage;
    private CarVisuals? carVisuals;
    private CarAudio? vehicleAudio;
    private CarCameras? carCameras;

    /// <summary>Motor input -1..1; the setter goes through <see cref="SetMotorInput"/>.</summary>
    public float MotorInput
    {
        get => motorInput;
        set => SetMotorInput(value);
    }

    /// <summary>Steering input -1..1 (positive steers right).</summary>
    public float SteerInput
    {
        get => steerInput;
        set => steerInput = Mathf.Clamp(value, -1f, 1f);
    }

    /// <summary>Brake input 0..1.</summary>
    public float BrakeInput
    {
        get => brakeInput;
        set => brakeInput = Mathf.Clamp(value, 0f, 1f);
    }

    /// <summary>Steering as degrees of the nominal maximum angle (not the smaller angle reachable at speed).</summary>
    public float SteerInputAngle
    {
        get => steerInput * GetMaxSteeringAngle();
        set => SteerInput = value / GetMaxSteeringAngle();
    }

    /// <summary>The car's nominal maximum steering angle, degrees.</summary>
    public float MaxSteeringAngle => GetMaxSteeringAngle();

    /// <summary>Every wheel touched ground in the last physics step.</summary>
    public bool IsGrounded
    {
        get => isGrounded;
        set => isGrounded = value;
    }

    public List<WheelData> WheelData
    {
        get => wheelData;
        set => wheelData = value;
    }

    public new CarDamage? VehicleDamage => carDamage;

    public new CarVisuals? VehicleVisuals => carVisuals;

    public CarAudio? VehicleAudio
    {
        get => vehicleAudio;
        set => vehicleAudio = value;
    }

    public CarCameras? CarCameras
    {
        get => carCameras;
        set => carCameras = value;
    }

    /// <summary>Stores the motor input clamped to -1..1.</summary>
    public virtual void SetMotorInput(float newMotorInput) => motorInput = Mathf.Clamp(newMotorInput, -1f, 1f);

    /// <summary>Motor, brake and steering inputs to 0.</summary>
    public virtual void ResetInput()
    {
        SetMotorInput(0f);
        BrakeInput = 0f;
        SteerInput = 0f;
    }

    /// <summary>Wheels first (they are needed by what the vehicle set-up links), then the vehicle set-up.</summary>
    protected override void OnCreated()
    {
        SetupWheels();
        base.OnCreated();
    }

    /// <summary>One wheel record per wheel anchor.</summary>
    protected virtual void SetupWheels()
    {
        wheelData = new List<WheelData>(WheelAnchors.Count);
        for (var i = 0; i < WheelAnchors.Count; i++)
        {
            wheelData.Add(new WheelData { Index = i, ModelAnchor = WheelAnchors[i] });
        }
    }

    protected override void AssignVehicleComponents()
    {
        vehicleAudio = GetVehicleComponent<CarAudio>();
        carCameras = GetVehicleComponent<CarCameras>();
        carDamage = base.VehicleDamage as CarDamage;
        carVisuals = base.VehicleVisuals as CarVisuals;
    }

    /// <summary>Ground test, then movement.</summary>
    protected override void PhysicsTick()
    {
        UpdateIsGrounded();
        UpdateMovement();
    }

    protected abstract void UpdateMovement();

    /// <summary>Each wheel's ground hit of the last step; the car is grounded only when every wheel is.</summary>
    protected virtual void UpdateIsGrounded()
    {
        var all = true;
        foreach (var wheel in wheelData)
        {
            var collider = wheel.Collider;
            var grounded = false;

            // An airborne wheel's query already zeroes the hit; only a missing collider needs it done here.
            if (collider.IsAlive())
            {
                grounded = collider!.GetGroundHit(out wheel.GroundHit);
            }
            else
            {
                wheel.GroundHit = default;
            }

            wheel.IsGrounded = grounded;
            all &= grounded;
        }

        isGrounded = all;
    }

    protected abstract float GetMaxSteeringAngle();
}
