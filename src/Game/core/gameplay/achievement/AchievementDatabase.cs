using Platform.Content;

namespace UlvaneEngine.Gameplay.Achievement;

/// <summary>The authored list of achievements (data asset); entries are achievement templates.</summary>
public class AchievementDatabase : DataAsset
{
    /// <summary>Every achievement, in the order they are verified.</summary>
    public List<Achievement> Achievements = [];
}
