using System.Globalization;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;

namespace Game.Tests.vehicles.Fixtures;

/// <summary>Records every event of one damage component, in order, as "Event damage" or "HealthChanged health", and keeps the records.</summary>
internal sealed class DamageEvents
{
    public DamageEvents(VehicleDamage damage)
    {
        damage.OnHealthChanged += h => Calls.Add("HealthChanged " + h.ToString("0.00", CultureInfo.InvariantCulture));
        damage.OnBroken += i => Add("Broken", i);
        damage.OnDamaged += i => Add("Damaged", i);
        damage.OnDamagedByVehicle += i => Add("DamagedByVehicle", i);
        damage.OnVehicleContact += i => Add("VehicleContact", i);
    }

    public List<string> Calls { get; } = [];

    public List<DamageInformation> Records { get; } = [];

    /// <summary>The first record of an event, by name.</summary>
    public DamageInformation First(string name) => Records[Calls.Where(c => !c.StartsWith("HealthChanged", StringComparison.Ordinal)).ToList().FindIndex(c => c.StartsWith(name + " ", StringComparison.Ordinal))];

    public void Clear()
    {
        Calls.Clear();
        Records.Clear();
    }

    private void Add(string name, DamageInformation info)
    {
        Calls.Add(name + " " + info.Damage.ToString("0.00", CultureInfo.InvariantCulture));
        Records.Add(info);
    }
}
