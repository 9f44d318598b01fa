using Platform.Mathematics;
using Platform.Timing;
using Quarvel.Gui.Menus;
using Quarvel.Gui.Hud;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Hud;

namespace Game.Tests.Playthrough;

/// <summary>
/// The shipped pause menu: the match scene's configured pause menu, opened by the HUD's pause button; the
/// main menu has none, so nothing there pauses the game.
/// </summary>
public sealed class PauseMenuTests : PlaythroughTestBase
{
    [Fact]
    public void TheHudsPauseButtonPausesTheMatchAndResumeRunsItAgain()
    {
        var mode = PlayFirstMission(BootToMainMenu());
        var hud = Manager<HudManager>.Instance!.HudParts.OfType<DerbyHudPart>().Single();
        Current.StepUntil(() => hud.ButtonPause!.SceneObject.ActiveInHierarchy, 120, "the pause button");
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
        Assert.False(mode.HasFinished);
    }

    [Fact]
    public void RetireFromThePauseMenuEndsTheMatchAsLostAndTheAfterMatchMenusFollow()
    {
        var mode = PlayFirstMission(BootToMainMenu());
        var pause = Assert.IsType<QvPauseMenu>(Menus.ActivatePauseMenu());
        Tap(pause.RetireButton!);

        var end = StepUntilActive<EndPositionMenu>(900);
        Assert.True(mode.HasFinished);
        Assert.False(UlvaneCore.IsPaused);
        Assert.NotEqual(1, mode.FindPositionInRankings(mode.PlayerCar));
        Assert.True(end.SpriteDisqualificationPosition!.SceneObject.ActiveSelf || end.StarsRoot!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheMainMenuHasNoPauseMenuSoNothingThereStopsTheGame()
    {
        BootToMainMenu();

        Assert.Null(Menus.PauseMenu);
        Assert.Null(Menus.ActivatePauseMenu());
        Current.StepFrames(2);
        Assert.IsType<QvMainMenu>(Active);
        Assert.False(UlvaneCore.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(Warnings());
    }
}
