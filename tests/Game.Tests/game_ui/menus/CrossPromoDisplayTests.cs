using Platform.Hosting;
using Platform.Mathematics;
using Platform.Preferences;
using Platform.Scenes;
using Platform.Sdk;
using Platform.Sdk.CrossPromotion;
using Platform.UI;
using Quarvel.Ads;
using Quarvel.Gui.Components;
using Quarvel.Gui.Menus;
using Quarvel.Tutorials;
using UlvaneEngine.Core;

namespace Game.Tests.GameUi.Menus;

/// <summary>
/// A cross-promotion frame in the shipped main menu around the cross-promotion service's widget, whose
/// stand-in answers as the test scripts it: a 300 x 100 widget in a frame 300 high along the screen's
/// bottom, with a caption shown along with it.
/// </summary>
public sealed class CrossPromoDisplayTests : ShippedMenusTestBase
{
    private readonly CrossPromotionScript script = new();

    [Fact]
    public void OnceItsItemsAreOnShowTheWidgetAndItsCaptionShowScaledToFillTheFrameAsTheScreenChanges()
    {
        var display = BootToDisplay(adsEnabled: true);
        var widget = display.CrossPromoUi!;
        var frame = (RectTransform)display.Transform;
        Assert.False(display.AdditionalContentRoots[0]!.ActiveSelf);
        Assert.Equal(new Vector3(frame.Rect.Width / 300f, 3f, 1f), widget.Transform.LocalScale);

        Host.StepUntil(() => widget.Items.Count > 0 && display.AdditionalContentRoots[0]!.ActiveSelf, 120, "the items on show");
        Assert.True(display.CrossPromoRoot!.ActiveInHierarchy);
        Assert.True(Driver.IsVisible((RectTransform)display.AdditionalContentRoots[0]!.Transform), "the caption does not show");

        // A narrower screen (the device turned upright) narrows the frame: the widget follows it.
        var wide = frame.Rect.Width;
        Screen.SetResolution(1080, 1920);
        Host.StepFrames(2);
        Assert.NotEqual(wide, frame.Rect.Width);
        Assert.Equal(new Vector3(frame.Rect.Width / 300f, 3f, 1f), widget.Transform.LocalScale);
    }

    [Fact]
    public void AFailedLoadHidesTheWidgetAndItsCaptionStaysHidden()
    {
        script.Outcome = CrossPromotionOutcome.FailsToLoad;
        var display = BootToDisplay(adsEnabled: true);

        Host.StepUntil(() => !display.CrossPromoRoot!.ActiveSelf, 120, "the widget to hide");
        Host.StepSeconds(2f);
        Assert.False(display.CrossPromoRoot!.ActiveSelf);
        Assert.False(display.AdditionalContentRoots[0]!.ActiveSelf);
    }

    [Fact]
    public void WhileTheGamesAdsAreOffTheWidgetStaysHiddenEvenWithItsItemsOnShow()
    {
        var display = BootToDisplay(adsEnabled: false);
        Assert.False(display.CrossPromoRoot!.ActiveSelf);

        // The widget asked for items as it came up; hidden with the root it takes them off show, and the answer
        // that was on its way brings neither the root nor the caption back.
        Host.StepSeconds(2f);
        Assert.False(display.CrossPromoRoot.ActiveSelf);
        Assert.False(display.AdditionalContentRoots[0]!.ActiveSelf);
    }

    protected override HostOptions CreateOptions()
    {
        var options = base.CreateOptions();
        return new HostOptions
        {
            PreferencesPath = options.PreferencesPath,
            Scenes = options.Scenes,
            ContentRoot = MenuWidgetContent.Root,
            Sdk = new SdkStandInOptions { CrossPromotion = script },
        };
    }

    // As the base's boot, with the game's ads switched on or off before the main menu scene starts.
    private CrossPromoDisplay BootToDisplay(bool adsEnabled)
    {
        Prefs.SetInt("PRIVACY_CONSENT_PERSONALIZATION", 1);
        Prefs.SetInt(MainTutorial.StartedKey, 1);
        Host.LoadFirstScene();
        UlvaneCore.Kickstart();
        QvAdManager.Instance!.AdsEnabledForPlatform = adsEnabled;
        SceneManager.LoadScene("MainMenu");
        Host.StepUntil(() => SceneManager.ActiveScene.Name == "MainMenu", 10, "the main menu scene");
        var menu = StepUntilActive<QvMainMenu>(300);
        Host.StepFrames(2);
        Driver.StepUntilTappable(menu.SettingsButton!);
        return menu.GetComponentInChildren<CrossPromoDisplay>(includeInactive: true)!;
    }
}
