using Platform.Input;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.Cars.DerbyCar.Components;
using Quarvel.Cars.DerbyCar.Tuning;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Quarvel.Cars.DerbyCar;

/// <summary>
/// The game's car, for the player and the computer drivers alike: an <see cref="AdvancedCar"/> tuned by
/// its <see cref="CarConfigurator"/> from the upgrade levels, with the derby damage and visuals and a
/// nitro. The nitro works only when the boost set <see cref="HasNitro"/>: while <see cref="NitroInput"/>
/// is held it drives the rear wheels with a raised torque until <see cref="NitroTimeMax"/> seconds of it
/// are used. Main thread; the nitro runs in the physics step after the driving.
/// </summary>
public class DerbyCar : AdvancedCar
{
    /// <summary>Authored switch kept for the car templates; nothing reads it.</summary>
    public bool AutoConfigureNitroMotorTorque = true;

    /// <summary>The car may use nitro in this match; the nitro boost sets it and the car never clears it.</summary>
    public bool HasNitro;

    /// <summary>Factor on the engine's acceleration torque while the nitro runs; the tuning overwrites it.</summary>
    public float NitroTorqueRatio = 1.2f;

    /// <summary>Seconds of nitro available in a match; the tuning sets it.</summary>
    public float NitroTimeMax;

    private DerbyCarVisuals? derbyCarVisuals;
    private DerbyCarDamage? derbyCarDamage;
    private CarConfigurator? configurator;
    private float nitroTime;
    private int nitroInput;

    /// <summary>1 while the nitro button is held, else 0; the setter clamps to 0..1.</summary>
    [NotAuthored]
    public int NitroInput
    {
        get => nitroInput;
        set => nitroInput = Math.Clamp(value, 0, 1);
    }

    /// <summary>Seconds of nitro used; only the nitro (and the refill key B) change it.</summary>
    [NotAuthored]
    public float NitroTime
    {
        get => nitroTime;
        set => nitroTime = value;
    }

    /// <summary>The car's tuning component, found at creation (the last component linked).</summary>
    [NotAuthored]
    public CarConfigurator? Configurator
    {
        get => configurator;
        set => configurator = value;
    }

    /// <summary>The visuals as the derby type, or null when they are of another type.</summary>
    public new DerbyCarVisuals? VehicleVisuals => derbyCarVisuals;

    /// <summary>The damage as the derby type, or null when it is of another type.</summary>
    public new DerbyCarDamage? VehicleDamage => derbyCarDamage;

    /// <summary>Motor, brake and steering inputs to 0, then the nitro input.</summary>
    public override void ResetInput()
    {
        base.ResetInput();
        NitroInput = 0;
    }

    /// <summary>The advanced car's components, the derby views, then the configurator, so it is linked last.</summary>
    protected override void AssignVehicleComponents()
    {
        base.AssignVehicleComponents();
        derbyCarVisuals = ((Vehicle)this).VehicleVisuals as DerbyCarVisuals;
        derbyCarDamage = ((Vehicle)this).VehicleDamage as DerbyCarDamage;
        configurator = GetVehicleComponent<CarConfigurator>();
    }

    /// <summary>The whole advanced car step; key B refills the nitro; then the nitro step.</summary>
    protected override void PhysicsTick()
    {
        base.PhysicsTick();

        // A car whose wheels were rejected at set-up has no drive wheels to share the nitro over.
        if (!HasValidWheels)
        {
            return;
        }

        if (DeviceInput.GetKey(Key.B))
        {
            NitroTime = 0f;
        }

        UpdateNitro();
    }

    /// <summary>
    /// Held nitro with no throttle asks for full throttle (with or without nitro, so the reverse rule
    /// applies). With nitro left, it then replaces the drive torque of this step: after the speed cap and
    /// regardless of gear, shift, throttle or damage; brakes keep what the movement step set.
    /// </summary>
    private void UpdateNitro()
    {
        if (nitroInput == 1 && Mathf.Approximately(motorInput, 0f))
        {
            SetMotorInput(1f);
        }

        if (!HasNitro)
        {
            return;
        }

        if (nitroInput == 1)
        {
            nitroTime += Time.FixedDeltaTime;
        }

        if (nitroInput == 0 || nitroTime >= NitroTimeMax)
        {
            if (derbyCarVisuals.IsAlive() && derbyCarVisuals!.IsShowingNitroEffects)
            {
                derbyCarVisuals.SetNitroEffectsEnabled(false);
            }

            return;
        }

        if (derbyCarVisuals.IsAlive() && !derbyCarVisuals!.IsShowingNitroEffects)
        {
            derbyCarVisuals.SetNitroEffectsEnabled(true);
        }

        var torque = EngineSetup.AccelerationTorque * NitroTorqueRatio / TotalDriveWheels;
        foreach (var wheel in wheelData)
        {
            if (wheel.IsDriveWheel && wheel.Collider.IsAlive())
            {
                wheel.Collider!.MotorTorque = torque;
            }
        }
    }
}
