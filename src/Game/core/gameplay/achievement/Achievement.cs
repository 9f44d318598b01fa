using Platform.Scenes;

namespace UlvaneEngine.Gameplay.Achievement;

/// <summary>
/// Unlocks once when its conditions are met and stays unlocked in the preference store under
/// "ACHIEVEMENTS_UNLOCKED_" + <see cref="ID"/>. Usually the root component of a template listed in an
/// <see cref="AchievementDatabase"/>. Main thread only.
/// </summary>
public abstract class Achievement : Component
{
    /// <summary>The achievement's id: the key of its stored unlocked flag.</summary>
    public string ID = string.Empty;

    /// <summary>Unlocks the achievement when it is still locked and its conditions hold; the conditions of an unlocked one are not evaluated.</summary>
    public void Verify()
    {
        if (!AchievementManager.IsAchievementUnlocked(this) && AreConditionsMet())
        {
            Unlock();
        }
    }

    /// <summary>Logs the unlock, stores the unlocked flag, then <see cref="OnUnlocked"/>.</summary>
    public virtual void Unlock()
    {
        UeDebug.Log("Achievement unlocked: " + SceneObject.Name);
        AchievementManager.UnlockAchievement(this);
        OnUnlocked();
    }

    /// <summary>Whether the achievement has been earned.</summary>
    public abstract bool AreConditionsMet();

    /// <summary>Runs after the achievement was unlocked and its flag stored.</summary>
    public abstract void OnUnlocked();
}
