namespace Quarvel.Missions;

public partial class DerbyMission
{
    /// <summary>When a mission is driven; the mission details show it by name. Authored: never renumber.</summary>
    public enum DayTime
    {
        Day = 0,
        Night = 1,
    }
}
