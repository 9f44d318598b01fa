using Platform.Mathematics;
using Platform.Sdk;
using Platform.Sdk.AdMediation;
using Platform.Timing;
using Quarvel.Ads;
using Quarvel.Gui.Hud;
using Quarvel.Gui.Menus;
using UlvaneEngine.Ads;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Hud;

namespace Game.Tests.Playthrough;

/// <summary>
/// An ad asked for while the shipped first derby is paused from the HUD's pause button: the interface comes
/// back on real time and the pause menu resumes the match by a tap.
/// </summary>
public sealed class PausedAdTests : PlaythroughTestBase
{
    private SdkCallRecord Calls => Current.Sdk.Runtime.Calls;

    // The pause request's app-open ad (with its loading screen) and the after-match interstitial, each asked
    // while the pause menu is open.
    [Theory]
    [InlineData("AppOpen")]
    [InlineData("Interstitial")]
    public void AnAdAskedWhileThePauseMenuIsOpenLeavesItsResumeButtonTappable(string format)
    {
        var pause = PauseFirstMission();
        var manager = QvAdManager.Instance!;
        (InterstitialAdPlacement Placement, Action Show) ad = format switch
        {
            "AppOpen" => (manager.QvAdPlacements.AppOpenAd!, manager.ShowGamePauseAd),
            "Interstitial" => (manager.QvAdPlacements.Main!, manager.ShowGameOverAd),
            _ => throw new ArgumentOutOfRangeException(nameof(format), format, "no such row"),
        };
        Current.StepUntil(() => ad.Placement.AdProviders![0].AdProvider!.IsAdCached(ad.Placement), 600, "the ad to load");

        ad.Show();

        Assert.True(manager.AdShowModule!.LastAdShowResult!.WasSuccessful);
        Assert.False(Manager<GuiManager>.Instance!.IsGuiEnabled || Menus.Enabled);
        Current.StepUntil(() => Calls.Find(StandInAdMediationSdk.SdkName, format + ".OnAdHidden", SdkEntryKind.Callback).Count == 1, 600, "the ad to close");

        // Still paused, 15 s after the request: the interface is back (the GUI camera that draws the menu and
        // the menu manager on) and nothing covers the menu.
        Current.StepSeconds(15);
        Assert.True(UlvaneCore.IsPaused);
        Assert.True(Manager<GuiManager>.Instance!.IsGuiEnabled && Menus.Enabled);
        Assert.False(manager.IsHidingUi);
        Assert.Same(pause, Active);
        Tap(pause.ResumeButton!);
        Current.StepFrames(2);

        Assert.Null(Active);
        Assert.False(UlvaneCore.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Mode.HasFinished);
        Assert.Empty(Warnings());
    }

    private QvPauseMenu PauseFirstMission()
    {
        PlayFirstMission(BootToMainMenu());
        var hud = Manager<HudManager>.Instance!.HudParts.OfType<DerbyHudPart>().Single();
        Current.StepUntil(() => hud.ButtonPause!.SceneObject.ActiveInHierarchy, 120, "the pause button");
        var point = Manager<GuiManager>.Instance!.GuiCamera!.WorldToScreenPoint(hud.ButtonPause!.Transform.Position);
        Driver.TapScreen(new Vector2(point.X, point.Y));
        var pause = StepUntilActive<QvPauseMenu>();
        Assert.Equal(0f, Time.TimeScale);
        return pause;
    }
}
