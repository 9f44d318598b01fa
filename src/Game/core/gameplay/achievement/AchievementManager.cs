using Platform.Preferences;
using Platform.Scenes;
using UlvaneEngine.Core;
using AchievementBase = UlvaneEngine.Gameplay.Achievement.Achievement;

namespace UlvaneEngine.Gameplay.Achievement;

/// <summary>
/// Verifies every achievement of its database at its first frame and after every saved mission, and keeps
/// the unlocked flags in the preference store (integer 1 under "ACHIEVEMENTS_UNLOCKED_" + id; anything
/// else, absence included, is locked). A persistent manager with a post-consent template setting of its
/// own. Main thread only.
/// </summary>
public class AchievementManager : Manager<AchievementManager>
{
    private const string ppKeySegAchievements = "ACHIEVEMENTS";
    private const string ppKeySegUnlocked = "UNLOCKED";

    /// <summary>The achievements (template setting).</summary>
    public AchievementDatabase? AchievementDatabase;

    [Authored]
    private bool isPostConsent;

    public override bool IsPostConsent
    {
        get => isPostConsent;
        set => isPostConsent = value;
    }

    public override bool IsPersistentManager => true;

    /// <summary>The stored key of an achievement's unlocked flag: "ACHIEVEMENTS_UNLOCKED_" + <paramref name="achievementID"/>.</summary>
    public static string GetAchievementUnlockedKey(string achievementID) => ppKeySegAchievements + "_" + ppKeySegUnlocked + "_" + achievementID;

    /// <summary>True exactly when the stored flag of the achievement is 1.</summary>
    public static bool IsAchievementUnlocked(AchievementBase achievement)
    {
        ArgumentNullException.ThrowIfNull(achievement);
        return IsAchievementUnlocked(achievement.ID);
    }

    /// <summary>True exactly when the stored flag under the id's key is 1 (absent counts as 0).</summary>
    public static bool IsAchievementUnlocked(string achievementID) => Prefs.GetInt(GetAchievementUnlockedKey(achievementID), 0) == 1;

    /// <summary>Stores the achievement's unlocked flag (1); the store is not flushed here.</summary>
    public static void UnlockAchievement(AchievementBase achievement)
    {
        ArgumentNullException.ThrowIfNull(achievement);
        UnlockAchievement(achievement.ID);
    }

    /// <summary>Stores 1 under the id's unlocked key; the store is not flushed here.</summary>
    public static void UnlockAchievement(string achievementID) => Prefs.SetInt(GetAchievementUnlockedKey(achievementID), 1);

    /// <summary>
    /// Verifies every achievement of the database in list order. An achievement whose check or unlock
    /// throws is logged and the others are still verified, so a caller (a saved mission) always goes on.
    /// </summary>
    public void VerifyAll()
    {
        var achievements = AchievementDatabase?.Achievements;
        if (achievements is null)
        {
            LogWarning("No achievement database is set; there is nothing to verify.", this);
            return;
        }

        foreach (var achievement in achievements)
        {
            if (!achievement.IsAlive())
            {
                continue;
            }

            try
            {
                achievement.Verify();
            }
            catch (Exception ex)
            {
                LogError("Verifying achievement \"" + achievement.SceneObject.Name + "\" failed: " + ex.Message, achievement);
                Platform.Hosting.Log.Exception(ex, achievement);
            }
        }
    }

    /// <summary>The first-frame step: <see cref="VerifyAll"/>.</summary>
    protected override void StartManager() => VerifyAll();
}
