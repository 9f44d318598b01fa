using Platform.Scenes;
using Quarvel.Management;
using Quarvel.Profile;
using UlvaneEngine;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.Mission;

namespace Quarvel.Missions;

/// <summary>
/// The game's mission manager, in the place of the framework's: it forgets the current mission whenever it
/// is created in the main menu, and starts the current mission by charging its entry fee to the player's
/// profile and loading its level through the loading scene. Persistent. Main thread only.
/// </summary>
public class QvMissionManager : MissionManager
{
    [Authored]
    private bool isPostConsent;

    public override bool IsPostConsent
    {
        get => isPostConsent;
        set => isPostConsent = value;
    }

    /// <summary>
    /// Starts the current mission: unless <paramref name="ignoreFee"/>, charges its entry fee (refused with
    /// the fee box, nothing charged, when the dollars do not cover it) and saves the profile, which flushes
    /// the charge; then loads the mission's level through the loading scene. A mission whose level is not in
    /// the build list is refused before anything is charged. A mission starts once: a second start while the
    /// level is on its way (<see cref="UlvaneCore.IsChangingScene"/>: from the first start until the level is
    /// up) is ignored with a log line, so a second tap before the load neither charges nor loads again.
    /// </summary>
    public static void StartMission(bool ignoreFee)
    {
        var current = Mission;
        if (current is null)
        {
            LogWarning("Selected mission is null. Was the boost shop menu activated from a menu other than MissionSelectMenu?);");
            return;
        }

        if (UlvaneCore.IsChangingScene)
        {
            UeDebug.Log("Mission \"" + current.Name + "\" is already starting; the second start is ignored.");
            return;
        }

        if (string.IsNullOrEmpty(current.LevelName) || !SceneManager.IsInBuildList(current.LevelName))
        {
            LogWarning("Unable to start mission \"" + current.Name + "\": its level \"" + current.LevelName + "\" is not in the build list.", current);
            return;
        }

        // A framework mission has no entry fee.
        if (!ignoreFee && current is DerbyMission derbyMission && !TryChargeEntryFee(derbyMission))
        {
            return;
        }

        var core = UlvaneCore.Instance;
        if (core is null)
        {
            LogWarning("Unable to start mission \"" + current.Name + "\": the core is shutting down.", current);
            return;
        }

        core.LoadLevel(current.LevelName);
    }

    /// <summary>The same as <see cref="StartMission"/>: the pause menu passes true so a restart costs nothing.</summary>
    public static void RestartMission(bool ignoreFee) => StartMission(ignoreFee);

    /// <summary>In the main menu the current mission is cleared (the menus choose a new one); then the framework's creation step.</summary>
    protected override void AwakeManager()
    {
        if (string.Equals(SceneManager.ActiveScene.Name, UlvaneCore.MainMenuScene, StringComparison.Ordinal))
        {
            Mission = null;
        }

        base.AwakeManager();
    }

    private static bool TryChargeEntryFee(DerbyMission mission)
    {
        var profile = PlayerProfile.Instance;
        if (profile is null)
        {
            LogWarning("Unable to charge the entry fee of mission \"" + mission.Name + "\": there is no player profile.", mission);
            return false;
        }

        var fee = mission.EntryFee;
        if (fee < 0)
        {
            LogWarning("Mission \"" + mission.Name + "\" has a negative entry fee; nothing is charged.", mission);
            return true;
        }

        if (profile.Dollars < fee)
        {
            ShowInsufficientCurrencyForFee();
            return false;
        }

        profile.SetDollars(profile.Dollars - fee);
        profile.Save();
        return true;
    }

    private static void ShowInsufficientCurrencyForFee() => QvMenuManager.ShowInsufficientCurrencyForFee();
}
