/*
 * Follows a mission start from the mission manager's static StartMission and RestartMission to the
 * fee, the saved profile and the loading screen. A start is refused when no mission is selected,
 * when its level is not in the build list, when the dollars do not cover the fee, or when another
 * start is under way. Each test boots the host, sets Profile.Dollars and MissionManager.Mission,
 * starts, and steps a frame so that the scene change shows. The last tests check which manager the
 * framework finds and whether a mission chosen before Boot survives.
 */
using Platform.Preferences;
using Platform.Scenes;
using Quarvel.Missions;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.Mission;

namespace Game.Tests.Gameplay.Missions;

public sealed class MissionStartTests : MissionTestBase
{
    public MissionStartTests()
    {
        AddMission("DERBY_001", entryFee: 250);
        AddMission("NOWHERE", level: "NoSuchLevel");
        AddPlainMission("PLAIN");
    }

    /// <summary>
    /// The rows sit around the fee of 250: 249 is refused and kept, 250 is just enough and leaves
    /// 0, and 900 leaves 650.
    /// </summary>
    [Theory]
    [InlineData(249, false, 249)]
    [InlineData(250, true, 0)]
    [InlineData(900, true, 650)]
    public void StartingChargesTheEntryFeeSavesTheProfileAndLoadsTheLevelOnlyWhenTheDollarsCoverIt(int dollars, bool starts, int dollarsLeft)
    {
        Boot();
        Profile.Dollars = dollars;
        // Saved before the start, so the refused row also finds its 249 on disk after the reload.
        Profile.Save();
        MissionManager.Mission = Mission("DERBY_001");

        QvMissionManager.StartMission(false);
        Current.StepFrame();

        Assert.Equal(dollarsLeft, Profile.Dollars);
        // Reloading drops whatever is only in memory, which proves that the start itself saved the
        // reduced amount.
        Current.Preferences.ReloadFromDisk();
        Assert.Equal(dollarsLeft, Prefs.GetInt("PROFILE_DOLLARS"));
        Assert.Equal(starts ? "LoadingScreen" : "Menu", SceneManager.ActiveScene.Name);
        // The loading screen is the active scene first; the level it is to load waits in
        // PendingScene.
        Assert.Equal(starts ? "Level1" : string.Empty, UlvaneCore.PendingScene);
        // The refusal asks for the message box, which this fixture has no template of.
        Assert.Equal(!starts, Warnings().Contains("Could not activate the message box because no message box prefab could be found."));
    }

    [Fact]
    public void ASecondStartBeforeTheLevelIsThereIsIgnoredAndTheFeeChargedOnce()
    {
        Boot();
        // 600 covers the fee twice, so a second charge would succeed and leave 100 instead of 350;
        // lack of money cannot hide the error.
        Profile.Dollars = 600;
        MissionManager.Mission = Mission("DERBY_001");

        // Two presses in one frame, and one more while the loading scene shows.
        QvMissionManager.StartMission(false);
        QvMissionManager.StartMission(false);
        Current.StepFrame();
        Assert.Equal("LoadingScreen", SceneManager.ActiveScene.Name);
        QvMissionManager.StartMission(false);
        Current.StepFrame();

        Assert.Equal(350, Profile.Dollars);
        Current.Preferences.ReloadFromDisk();
        Assert.Equal(350, Prefs.GetInt("PROFILE_DOLLARS"));
        // Three presses give two ignored starts, one in the same frame and one during loading, and
        // a single profile save.
        Assert.Equal(2, Current.Log.Messages().Count(m => m == "Mission \"Mission DERBY_001\" is already starting; the second start is ignored."));
        Assert.Equal(1, Current.Log.Messages().Count(m => m == "Player profile saved."));

        // Once the level stands (it has run its first frame), a restart is a start of its own again.
        SceneManager.LoadScene("Level1");
        // The guard is lifted only after the level has run a frame, hence the steps before the
        // restart.
        Current.StepFrames(2);
        QvMissionManager.RestartMission(true);
        Current.StepFrame();
        Assert.Equal("LoadingScreen", SceneManager.ActiveScene.Name);
        // The restart passes true and charges nothing, so the amount is still 350.
        Assert.Equal(350, Profile.Dollars);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARestartFromThePauseMenuLoadsTheLevelAgainWithoutTheFee(bool useRestart)
    {
        Boot();
        // 100 is less than the fee of 250, so a restart that asked for the fee would be refused
        // and never reach the loading screen.
        Profile.Dollars = 100;
        MissionManager.Mission = Mission("DERBY_001");

        if (useRestart)
        {
            QvMissionManager.RestartMission(true);
        }
        else
        {
            QvMissionManager.StartMission(true);
        }

        Current.StepFrame();
        Assert.Equal(100, Profile.Dollars);
        Assert.Equal("LoadingScreen", SceneManager.ActiveScene.Name);
        Assert.Equal("Level1", UlvaneCore.PendingScene);
    }

    [Fact]
    public void AFrameworkMissionHasNoFeeToCharge()
    {
        Boot();
        // With no dollars at all, any fee would stop the start.
        Profile.Dollars = 0;
        MissionManager.Mission = Missions.GetMissionByID("PLAIN");

        QvMissionManager.StartMission(false);

        // No frame is stepped: the pending level is set within the call to StartMission.
        Assert.Equal("Level1", UlvaneCore.PendingScene);
    }

    [Fact]
    public void WithoutACurrentMissionNothingHappensButAWarning()
    {
        Boot();
        MissionManager.Mission = null;

        QvMissionManager.StartMission(false);
        Current.StepFrame();

        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
        // The whole list is compared, so any further warning fails the test too.
        Assert.Equal(["[MissionManager] Selected mission is null. Was the boost shop menu activated from a menu other than MissionSelectMenu?);"], Warnings());
    }

    [Fact]
    public void AMissionWhoseLevelIsNotInTheBuildListIsRefusedBeforeAnythingIsCharged()
    {
        Boot();
        var mission = Mission("NOWHERE");
        // The fee is above zero and well covered by the 500 dollars, so a charge made before the
        // level check would show as 490.
        mission.EntryFee = 10;
        Profile.Dollars = 500;
        MissionManager.Mission = mission;

        QvMissionManager.StartMission(false);
        Current.StepFrame();

        Assert.Equal(500, Profile.Dollars);
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
        Assert.Contains("[MissionManager] Unable to start mission \"Mission NOWHERE\": its level \"NoSuchLevel\" is not in the build list.", Warnings());
    }

    [Fact]
    public void TheGamesMissionManagerAnswersTheFrameworksLookupAndKeepsTheMissionOutsideTheMainMenu()
    {
        var earlier = SceneObject.CreateTemplate("Earlier").AddComponent<DerbyMission>();
        // Set before Boot, so it is already there when the manager is created; the first scene
        // here is "Menu", not "MainMenu", and the selection is kept.
        MissionManager.Mission = earlier;
        Boot();

        Assert.IsType<QvMissionManager>(Manager<MissionManager>.Instance);
        Assert.Same(earlier, MissionManager.Mission);
        Assert.False(Missions.IsPostConsent);
        Assert.True(Missions.IsPersistentManager);
    }
}

/// <summary>The mission manager made in the main menu forgets the mission of the match before.</summary>
public sealed class MissionManagerInMainMenuTests : MissionTestBase
{
    /// <summary>
    /// The scene the manager wakes up in is the only difference from the test above, where the same
    /// selection survives.
    /// </summary>
    protected override string FirstScene => "MainMenu";

    [Fact]
    public void CreatedInTheMainMenuTheManagerClearsTheCurrentMission()
    {
        var earlier = SceneObject.CreateTemplate("Earlier").AddComponent<DerbyMission>();
        MissionManager.Mission = earlier;
        Boot();

        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        // The mission object is still alive, so the null below means the manager cleared the
        // selection, not that the mission was destroyed.
        Assert.True(earlier.IsAlive());
        Assert.Null(MissionManager.Mission);
    }
}
