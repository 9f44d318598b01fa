using Platform.Content;

namespace UlvaneEngine.Gameplay.Mission;

/// <summary>The authored list of missions (data asset); entries are mission templates.</summary>
public class MissionDatabase : DataAsset
{
    /// <summary>Every mission, in authored order.</summary>
    public List<Mission> Missions = [];
}
