using Platform.Content;

namespace Quarvel.AI.Profiles;

/// <summary>
/// The computer drivers of a level (data asset). The order matters: the derby modes take the first
/// profiles, one per computer-driven car, and the endless mode draws among those not yet used in its wave.
/// </summary>
public class DriverDatabase : DataAsset
{
    public List<DriverProfile> DriverProfiles = [];
}
