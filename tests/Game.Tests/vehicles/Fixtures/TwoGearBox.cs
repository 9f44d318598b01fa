using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Drive;

namespace Game.Tests.vehicles.Fixtures;

/// <summary>A gearbox that is not the simulated one: two gears, a constant torque.</summary>
internal sealed class TwoGearBox : Gearbox
{
    protected override bool GetIsAutomatic() => false;

    protected override float GetTorqueInternal() => 100f;

    protected override int GetTotalGears() => 2;
}
