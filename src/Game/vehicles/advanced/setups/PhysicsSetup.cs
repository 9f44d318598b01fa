namespace UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Setups;

/// <summary>The body's mass and drag, the downforce and the speed caps.</summary>
public class PhysicsSetup
{
    /// <summary>kg; reaches the rigid body at the car's first frame.</summary>
    public float Mass = 1500f;

    /// <summary>The rigid body's linear drag, per second.</summary>
    public float Drag = 0.05f;

    /// <summary>Newtons of downforce per m/s of speed.</summary>
    public float DownforcePerMs = 150f;

    /// <summary>km/h forward above which the motor gives no torque.</summary>
    public float MaxSpeedKmh = 120f;

    /// <summary>km/h backward above which the motor gives no torque.</summary>
    public float MaxReverseSpeedKmh = 60f;
}
