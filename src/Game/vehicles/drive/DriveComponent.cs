using System.Text;
using Platform.Content;

namespace UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Drive;

/// <summary>
/// A part of a car's drive train (its engine or its gearbox): a data asset that a drive system owns as
/// its own copy. Every hook does nothing here; all of them run on the main thread, <see cref="Update"/>
/// in the car's physics step.
/// </summary>
public abstract class DriveComponent : DataAsset
{
    /// <summary>The drive system that owns this component; set when it is added.</summary>
    protected DriveSystem? driveSystem;

    /// <summary>The owning drive system, or null before the component was added to one.</summary>
    public DriveSystem? DriveSystem
    {
        get => driveSystem;
        internal set => driveSystem = value;
    }

    /// <summary>Runs once when the drive system makes this component, before it is added.</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Runs once after every component of the drive system was added.</summary>
    public virtual void Start()
    {
    }

    /// <summary>Runs in every physics step of the car, engine before gearbox.</summary>
    public virtual void Update()
    {
    }

    /// <summary>Puts the component's built-in values (curves, gears) in place.</summary>
    public virtual void ApplyDefaults()
    {
    }

    /// <summary>Appends the component's lines to the debug text.</summary>
    public virtual void AppendDebug(StringBuilder sb)
    {
    }
}
