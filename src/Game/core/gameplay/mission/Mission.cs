using Platform.Preferences;
using Platform.Rendering;
using Platform.Scenes;
using GameModeBase = UlvaneEngine.Gameplay.GameMode.GameMode;

namespace UlvaneEngine.Gameplay.Mission;

/// <summary>
/// What to play: a level, the game-mode template that runs it and a difficulty, with a completion count
/// kept in the preference store under "MISSION_COMPLETIONCOUNT_" + <see cref="ID"/>. Usually the root
/// component of a template listed in a <see cref="MissionDatabase"/>. Main thread only.
/// </summary>
public class Mission : Component
{
    private const string ppKeySegMissions = "MISSION";
    private const string ppKeySegCompletedCount = "COMPLETIONCOUNT";

    /// <summary>The mission's display name (the object's own name is <see cref="SceneObject"/>'s).</summary>
    public new string Name = string.Empty;

    /// <summary>The mission's id: the key of its stored completion count and of its lookups.</summary>
    public string ID = string.Empty;

    /// <summary>The game-mode template that plays this mission.</summary>
    public GameModeBase? GameMode;

    /// <summary>The mission's difficulty.</summary>
    public Difficulty Difficulty;

    /// <summary>The scene to load to play it.</summary>
    public string LevelName = string.Empty;

    /// <summary>The level's minimap picture.</summary>
    public Sprite? LevelMinimapImage;

    /// <summary>Counts one more completion in the preference store (not flushed: the next save of the store writes it out).</summary>
    public virtual void Save() => Prefs.SetInt(GetMissionCompletionCountKey(), GetMissionCompletionCount() + 1);

    /// <summary>How often the mission was completed; 0 when nothing is stored.</summary>
    public int GetMissionCompletionCount() => Prefs.GetInt(GetMissionCompletionCountKey(), 0);

    /// <summary>"MISSION_COMPLETIONCOUNT_" + <see cref="ID"/>.</summary>
    public string GetMissionCompletionCountKey() => GetPreferencesKey(ppKeySegCompletedCount + "_" + ID);

    /// <summary>The mission's preference key for a suffix: "MISSION_" + <paramref name="ppKeySuffix"/>.</summary>
    public string GetPreferencesKey(string ppKeySuffix) => ppKeySegMissions + "_" + ppKeySuffix;
}
