using Platform.Physics;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Drive;
using UlvaneEngine.Props.Vehicles.Cars.BaseCar;

namespace Game.Tests.vehicles.Fixtures;

/// <summary>
/// A car without wheels on a weightless, gravity-free body: a test sets its velocity and the drive
/// train it owns follows that speed in every physics step.
/// </summary>
internal sealed class FreeCar : Car
{
    public DriveSystem DriveSystem { get; private set; } = null!;

    /// <summary>The speed the body keeps, km/h along its forward axis.</summary>
    public void SetSpeedKmh(float kmh)
    {
        Rigidbody!.Velocity = Transform.Forward * (kmh / 3.6f);
        UpdateSpeedCalculations();
    }

    /// <summary>Gives the car a drive train (a copy of <paramref name="template"/>, or the default one) and starts it.</summary>
    public void Install(DriveSystem? template = null)
    {
        DriveSystem = template is null ? new DriveSystem() : Platform.Scenes.EngineObject.Instantiate(template);
        DriveSystem.Car = this;
        DriveSystem.Initialize();
    }

    protected override void OnCreated()
    {
        var body = SceneObject.GetComponent<Rigidbody>() ?? SceneObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        base.OnCreated();
    }

    protected override void PhysicsTick()
    {
        UpdateSpeedCalculations();
        base.PhysicsTick();
    }

    /// <summary>The engine's limits as the advanced car sets them with its default setup, then the update.</summary>
    protected override void UpdateMovement()
    {
        if (DriveSystem?.Engine is { } engine)
        {
            engine.MaxSpeedKmh = 120f;
            engine.MaxTorque = 2300f;
            DriveSystem.Update();
        }
    }

    protected override float GetMaxSteeringAngle() => 40f;
}
