using TestKit;

namespace Game.Tests.vehicles.Fixtures;

/// <summary>Where the recording vehicle components write "Kind.OnVehicleSet".</summary>
internal static class VehicleCalls
{
    public static CallLog Log { get; } = new();
}
