/*
 * Drives the game through its own menus by taps, back presses and stepped frames, to check how a
 * match is paused, resumed and retired from. Each test boots to the main menu by itself; the two
 * match tests then start the first mission and keep its game mode to read the outcome. A pause
 * shows in two readings, the core's paused flag and the time scale (0 paused, 1 running), and in
 * the menu that is active.
 */
using Platform.Mathematics;
using Platform.Timing;
using Quarvel.Gui.Menus;
using Quarvel.Gui.Garage;
using Quarvel.Gui.Hud;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Hud;

namespace Game.Tests.Playthrough;

/// <summary>
/// The shipped pause menu in a match, opened by the HUD's pause button, and the main menu, where nothing
/// opens it.
/// </summary>
public sealed class PauseMenuTests : PlaythroughTestBase
{
    [Fact]
    public void TheHudsPauseButtonPausesTheMatchAndResumeRunsItAgain()
    {
        var mode = PlayFirstMission(BootToMainMenu());
        var hud = Manager<HudManager>.Instance!.HudParts.OfType<DerbyHudPart>().Single();
        Current.StepUntil(() => hud.ButtonPause!.SceneObject.ActiveInHierarchy, 120, "the pause button");
        // The button's world position is projected through the GUI camera, and the tap goes to
        // that screen point, so it has to be showing first.
        var point = Manager<GuiManager>.Instance!.GuiCamera!.WorldToScreenPoint(hud.ButtonPause!.Transform.Position);
        Driver.TapScreen(new Vector2(point.X, point.Y));

        var pause = StepUntilActive<QvPauseMenu>();
        Assert.True(UlvaneCore.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(pause.RetireButton!.SceneObject.ActiveSelf);

        Tap(pause.ResumeButton!);
        Current.StepFrames(2);
        Assert.Null(Active);
        Assert.False(UlvaneCore.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        // The mode was taken before the pause, so this shows the same match goes on and resuming
        // did not end it.
        Assert.False(mode.HasFinished);
    }

    [Fact]
    public void RetireFromThePauseMenuEndsTheMatchAsLostAndTheResultsLeadBackToTheMissionMap()
    {
        var mode = PlayFirstMission(BootToMainMenu());
        var pause = Assert.IsType<QvPauseMenu>(Menus.ActivatePauseMenu());
        Tap(pause.RetireButton!);

        var end = StepUntilActive<EndPositionMenu>(900);
        Assert.True(mode.HasFinished);
        Assert.False(UlvaneCore.IsPaused);
        // Only first place is ruled out; any lower rank counts as lost.
        Assert.NotEqual(1, mode.FindPositionInRankings(mode.PlayerCar));
        Assert.True(end.SpriteDisqualificationPosition!.SceneObject.ActiveSelf || end.StarsRoot!.SceneObject.ActiveSelf);

        // The results' Next opens the mission map over the ended match, on the mission still to be won.
        TapWorld(end.ButtonNext!);
        // Waits for the results to exist, not to be active, since a message box may cover them
        // until closed.
        Current.StepUntil(() => Menus.GetMenu<GeneralGameOverMenu>() is not null, 120, "the results");
        CloseMessageBoxes();
        var results = StepUntilActive<GeneralGameOverMenu>();
        TapWorld(results.ButtonNext!);
        var map = StepUntilActive<MissionSelectMenu>();
        Current.StepFrames(2);
        Assert.Equal("DerbyArena", Platform.Scenes.SceneManager.ActiveScene.Name);
        Assert.Equal("DERBY_001", map.SelectedMission?.ID);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void NothingInTheMainMenuOpensThePauseMenuNeitherTheBackKeyNorTheGarageOrTheMap()
    {
        var mainMenu = BootToMainMenu();

        Tap(mainMenu.StartButton!);
        StepUntilActive<MissionSelectMenu>();
        Driver.PressBack();
        StepUntilActive<QvMainMenu>();
        Tap(mainMenu.GarageButton!);
        StepUntilActive<CarSelectionMenu>();
        Driver.PressBack();
        StepUntilActive<QvMainMenu>();
        Tap(mainMenu.SettingsButton!);
        StepUntilActive<OptionsMenu>();
        Driver.PressBack();
        StepUntilActive<QvMainMenu>();
        // Gives a pause menu that opens late 30 frames to appear before the checks.
        Current.StepFrames(30);

        Assert.Null(Menus.GetMenu<QvPauseMenu>());
        Assert.False(UlvaneCore.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(Warnings());
    }
}
