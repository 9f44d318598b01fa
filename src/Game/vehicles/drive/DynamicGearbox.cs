namespace UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Drive;

/// <summary>A gearbox whose gears are records of <typeparamref name="TGear"/>, authored or made by <see cref="CreateDefaultGears"/>.</summary>
public abstract class DynamicGearbox<TGear> : Gearbox
    where TGear : Gear
{
    public TGear? ReverseGear;

    public TGear[] Gears = [];

    /// <summary>The current gear's record.</summary>
    protected TGear? gear;

    /// <summary>The current gear's record.</summary>
    public TGear? Gear
    {
        get => gear;
        set => gear = value;
    }

    /// <summary><see cref="ReverseGear"/> for -1, the forward gear at the index, or null for no gear.</summary>
    public TGear? GetGear(int index)
    {
        if (index == -1)
        {
            return ReverseGear;
        }

        return Gears is not null && index >= 0 && index < Gears.Length ? Gears[index] : null;
    }

    public override void SetGear(int index)
    {
        base.SetGear(index);
        gear = GetGear(gearIndex);
    }

    public override void ApplyDefaults()
    {
        CreateDefaultGears();

        // The new records replace the old ones: keep the current gear pointing into the box.
        gear = GetGear(gearIndex);
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        if (Gears is null || Gears.Length == 0)
        {
            CreateDefaultGears();
            gear = GetGear(gearIndex);
        }
    }

    protected override int GetTotalGears() => Gears?.Length ?? 0;

    /// <summary>Replaces the gears and the reverse gear with the box's built-in ones.</summary>
    protected abstract void CreateDefaultGears();
}
