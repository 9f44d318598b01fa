using Platform.Scenes;
using Quarvel.AI.Agents.Base;
using Quarvel.AI.Agents.Derby.Base.States;
using Quarvel.AI.Profiles;
using Quarvel.Cars.DerbyCar;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;
using UlvaneEngine.Props.Vehicles.Cars.BaseCar;
using UlvaneEngine.Tools.StateMachine;

namespace Quarvel.AI.Agents.Derby.Base;

/// <summary>
/// Base of the derby drivers: a <see cref="CarAI"/> whose per-step decision is the current state of its
/// <see cref="StateMachine"/>. It holds the driver's profile and normalized difficulty, follows its car's
/// damage events from its first frame, and turns every contact with another vehicle into
/// <see cref="OnTargetHit"/>. The game modes add it to a spawned car, then call
/// <see cref="SetDriverProfile"/> and <see cref="SetDifficulty"/> before its first frame, and switch
/// it off and on (around a countdown). Main thread only.
/// </summary>
public abstract partial class DerbyCarAI : CarAI
{
    /// <summary>The profile applied by <see cref="SetDriverProfile"/>, or null.</summary>
    [NotAuthored]
    public DriverProfile? DriverProfile;

    /// <summary>The same car as <see cref="CarAI.Car"/>, kept at creation.</summary>
    protected DerbyCar? advancedCar;

    /// <summary>The normalized difficulty, nominally 0..1.</summary>
    protected float difficulty;

    /// <summary>Raised with the car touched on every contact with another vehicle while it has handlers; states add and remove theirs.</summary>
    [NotAuthored]
    public CarCollisionEventHandler? OnTargetHit;

    /// <summary>The difficulty that <see cref="DevTestDifficulty"/> applies.</summary>
    public float TestDifficulty = 0.5f;

    private VehicleDamage? followedDamage;
    private VehicleDamage.DamagedEventHandler? damagedByVehicleHandler;
    private VehicleDamage.DamagedEventHandler? vehicleContactHandler;

    // The reverse and the flee this driver goes into again and again, kept rather than made anew each time.
    private UnstuckState? unstuckState;
    private FleeState? fleeState;

    /// <summary>The driver's state machine, made at creation with an <see cref="ApproachState"/> entered.</summary>
    [NotAuthored]
    public StateMachine<DerbyCarAI> StateMachine { get; private set; } = null!;

    /// <summary>The normalized difficulty set by <see cref="SetDifficulty"/>.</summary>
    public float Difficulty => difficulty;

    /// <summary>The engine's creation step: the shared set-up, the car kept, and the state machine in an approach state.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        advancedCar = Car;
        StateMachine = new StateMachine<DerbyCarAI>(this, new ApproachState());
        unstuckState = new UnstuckState(true);
        fleeState = new FleeState(0f);
    }

    /// <summary>
    /// The driver's reverse, as new: without a distance limit when <paramref name="desiredTargetDistance"/>
    /// is null. A fresh one while the kept one is running.
    /// </summary>
    internal UnstuckState TakeUnstuckState(bool steerTowardsTarget, float? desiredTargetDistance)
    {
        if (unstuckState is null || ReferenceEquals(StateMachine.CurrentState, unstuckState))
        {
            unstuckState = desiredTargetDistance is { } distance ? new UnstuckState(steerTowardsTarget, distance) : new UnstuckState(steerTowardsTarget);
            return unstuckState;
        }

        unstuckState.Restart(steerTowardsTarget, desiredTargetDistance);
        return unstuckState;
    }

    /// <summary>The driver's flee of <paramref name="seconds"/>, as new; a fresh one while the kept one is running.</summary>
    internal FleeState TakeFleeState(float seconds)
    {
        if (fleeState is null || ReferenceEquals(StateMachine.CurrentState, fleeState))
        {
            fleeState = new FleeState(seconds);
            return fleeState;
        }

        fleeState.Restart(seconds);
        return fleeState;
    }

    /// <summary>The engine's first-frame step: follows the car damage's hits by vehicles and vehicle contacts. Subclasses call it first.</summary>
    protected override void OnFirstFrame()
    {
        var damage = advancedCar.IsAlive() ? ((Vehicle)advancedCar!).VehicleDamage : null;
        if (!damage.IsAlive() || followedDamage is not null)
        {
            return;
        }

        damagedByVehicleHandler ??= OnDamagedByVehicle;
        vehicleContactHandler ??= OnVehicleContact;
        damage!.OnDamagedByVehicle += damagedByVehicleHandler;
        damage.OnVehicleContact += vehicleContactHandler;
        followedDamage = damage;
    }

    /// <summary>The engine's destruction step: stops following the damage events.</summary>
    protected override void OnTeardown()
    {
        if (followedDamage is not null)
        {
            followedDamage.OnDamagedByVehicle -= damagedByVehicleHandler;
            followedDamage.OnVehicleContact -= vehicleContactHandler;
            followedDamage = null;
        }

        base.OnTeardown();
    }

    /// <summary>The current state's step.</summary>
    protected override void UpdateAI() => StateMachine.Update();

    /// <summary>Another vehicle damaged the car; empty in the base.</summary>
    public virtual void OnDamagedByVehicle(DamageInformation dmgInfo)
    {
    }

    /// <summary>A contact with another vehicle: raises <see cref="OnTargetHit"/> with the inflicter when it is a car, else with null.</summary>
    public virtual void OnVehicleContact(DamageInformation dmgInfo)
    {
        var handlers = OnTargetHit;
        if (handlers is null || dmgInfo.Inflicter is null)
        {
            return;
        }

        handlers(dmgInfo.Inflicter as Car);
    }

    /// <summary>
    /// Puts the profile's body, wheel and driver materials that are set on the car's renderer groups,
    /// renames the car's object to the profile's name and keeps the profile.
    /// </summary>
    public virtual void SetDriverProfile(DriverProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var car = advancedCar;
        if (car.IsAlive())
        {
            var visuals = car!.VehicleVisuals;
            if (visuals.IsAlive())
            {
                if (profile.SkinBody.IsAlive())
                {
                    visuals!.SetSkin(visuals.BodyMeshRenderers, profile.SkinBody);
                }

                if (profile.SkinWheels.IsAlive())
                {
                    visuals!.SetSkin(visuals.WheelMeshRenderers, profile.SkinWheels);
                }

                if (profile.SkinDriver.IsAlive())
                {
                    visuals!.SetSkin(visuals.DriverMeshRenderers, profile.SkinDriver);
                }
            }

            car.SceneObject.Name = profile.Name;
        }

        DriverProfile = profile;
    }

    /// <summary>
    /// Keeps the difficulty and has the car's configurator derive its upgrade levels from it (each level
    /// 15 × difficulty, armour not clamped), overwriting the levels the car was spawned with.
    /// </summary>
    public virtual void SetDifficulty(float normalizedDifficulty)
    {
        difficulty = normalizedDifficulty;
        var configurator = advancedCar.IsAlive() ? advancedCar!.Configurator : null;
        if (configurator.IsAlive())
        {
            configurator!.LerpLevels(normalizedDifficulty);
        }
    }

    /// <summary>Developer operation: <see cref="SetDifficulty"/> with <see cref="TestDifficulty"/>.</summary>
    public void DevTestDifficulty() => SetDifficulty(TestDifficulty);
}
