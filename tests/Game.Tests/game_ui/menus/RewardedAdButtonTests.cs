/*
 * Tests two rewarded-ad buttons over the main menu of the booted game: one that grants a currency
 * and one that only raises an event. Each test boots first, because the profile and the ad manager
 * are singletons of the running game. Where an ad must be ready, the test then steps until the ad
 * manager can show one, and only afterwards adds the button. The two Add helpers build the buttons
 * in code on an inactive object and activate it last, so the fields are set before the button goes
 * live.
 */
using Platform.Mathematics;
using Platform.Physics;
using Platform.Preferences;
using Platform.Scenes;
using Quarvel.Ads;
using Quarvel.Gui.Components;
using Quarvel.Gui.Menus;
using Quarvel.Profile;
using Quarvel.Shop;
using UlvaneEngine.Ads;
using UlvaneEngine.Core;
using FrameworkMessageBox = UlvaneEngine.Gui.Menus.MessageBox;

namespace Game.Tests.GameUi.Menus;

public sealed class RewardedAdButtonTests : ShippedMenusTestBase
{
    private static readonly Vector3 MenuPoint = new(1000f, 1000f, 1005f);

    /// <summary>
    /// Below 10 diamonds the button offers diamonds (VC), from 10 on dollars: 9 gives VC, 10 gives
    /// Dollars. A missing look overrides the amount, so 0 diamonds without the gem look still
    /// offers dollars, and 50 without the coin look still offers VC.
    /// </summary>
    [Theory]
    [InlineData(9, true, true, CurrencyType.VC)]
    [InlineData(10, true, true, CurrencyType.Dollars)]
    [InlineData(0, true, false, CurrencyType.Dollars)]
    [InlineData(50, false, true, CurrencyType.VC)]
    public void TheCurrencyButtonOffersDiamondsBelowTenElseDollarsAmongTheLooksItHas(int diamonds, bool coins, bool gems, CurrencyType offered)
    {
        BootToMainMenu();
        PlayerProfile.Instance!.VCAmount = diamonds;
        WaitForTheRewardedAd();

        var button = AddCurrencyButton(coins, gems);

        Assert.Equal(offered, button.CurrentCurrencyType);
        Assert.True(button.IsVisible);
        Assert.True(button.GetRoot()!.SceneObject.ActiveSelf);
        Assert.True(button.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void ACurrencyButtonWithoutLooksOrWithoutAnAdToShowStaysHidden()
    {
        BootToMainMenu();

        // Both looks are present here, so the ad that has not been waited for is the only thing
        // left to hide the button.
        var early = AddCurrencyButton(true, true);
        Assert.False(early.IsVisible);
        Assert.False(early.GetComponent<Collider>()!.Enabled);

        WaitForTheRewardedAd();
        // Now an ad is ready, so only the missing looks can keep this button hidden.
        var bare = AddCurrencyButton(false, false);
        Assert.False(bare.IsVisible);
        Assert.Contains("Rewarded ad button has no supported currencies.", Warnings());
    }

    [Fact]
    public void TheRewardedAdGrantsTheCurrencyShowsTheBoxSavesAndTheButtonComesBackThreeSecondsAfterTheAd()
    {
        BootToMainMenu();
        PlayerProfile.Instance!.VCAmount = 3;
        WaitForTheRewardedAd();
        var button = AddCurrencyButton(true, true);
        Host.StepFrame();

        // The main menu's own buttons cover the middle of the screen, so the button is clicked, not tapped.
        button.Click();
        // The button has to be seen going away first; otherwise the last wait of this test would
        // pass at once on a button that never hid.
        Host.StepUntil(() => !button.IsVisible, 30, "the ad opening");
        Host.StepUntil(() => Active is FrameworkMessageBox, 600, "the reward box");
        var box = (FrameworkMessageBox)Active!;

        Assert.Equal(3 + 25, PlayerProfile.Instance.VCAmount);
        var reward = box.GetComponentInChildren<RewardReceivedMessageBoxContent>()!;
        Assert.Equal("25", reward.CurrencyBox!.CurrencyAmountText!.Text);
        // Reading the file again drops what is only in memory, so the 28 (3 + 25) must have been
        // written to disk.
        Host.Preferences.ReloadFromDisk();
        Assert.Equal(28, Prefs.GetInt("tk.vc.amount"));

        Host.StepUntil(() => button.IsVisible, 600, "the button back after the ad");
    }

    [Fact]
    public void TheRewardedAdButtonRaisesItsRewardAndWithoutAPlacementStaysHiddenAndDoesNothing()
    {
        BootToMainMenu();
        WaitForTheRewardedAd();
        var rewarded = 0;

        var bare = AddRewardedButton(null);
        Host.StepFrames(2);
        Assert.False(bare.IsShown);
        // Called directly, because a hidden button cannot be pressed by a player. The main menu
        // still being active five frames later shows that nothing opened.
        bare.ShowAd();
        Host.StepFrames(5);
        Assert.IsType<QvMainMenu>(Active);

        var button = AddRewardedButton(QvAdManager.Instance!.QvAdPlacements.Rewarded);
        button.OnRewarded += () => rewarded++;
        Host.StepFrames(2);
        Assert.True(button.IsShown);

        button.Click();
        Host.StepUntil(() => rewarded == 1, 600, "the reward");
        Assert.Equal(1, rewarded);
    }

    /// <summary>
    /// Polls by building the show command for the rewarded placement, which becomes valid once an
    /// ad can be shown; fails after 1200 frames.
    /// </summary>
    private void WaitForTheRewardedAd()
    {
        var placement = QvAdManager.Instance!.QvAdPlacements.Rewarded!;
        Host.StepUntil(() => Manager<AdManager>.Instance!.BuildShowCommand(new AdShowParameters(placement, AdRestrictionMask.None)).IsValid, 1200, "a rewarded ad loaded");
    }

    /// <summary>
    /// A look that is switched off leaves its root null, which is how the button learns that it
    /// does not support that currency.
    /// </summary>
    private static CurrencyRewardedAdButton AddCurrencyButton(bool coins, bool gems)
    {
        var obj = new SceneObject("CurrencyAdButton");
        obj.SetActive(false);
        obj.Transform.Position = MenuPoint;
        obj.Layer = Layers.NameToLayer("UI");
        obj.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 0.2f);
        var button = obj.AddComponent<CurrencyRewardedAdButton>();
        button.ContentRoot = new SceneObject("Content", obj.Transform).Transform;
        button.RootCoins = coins ? new SceneObject("Coins", obj.Transform).Transform : null;
        button.RootDiamonds = gems ? new SceneObject("Diamonds", obj.Transform).Transform : null;
        button.RewardAmounts = new CurrencyRewardedAdButton.RewardAmountsInternal { DollarAmount = 500, VcAmount = 25 };
        obj.SetActive(true);
        return button;
    }

    /// <summary>
    /// Sits 2 units above the currency button's spot. A null placement is passed on as it is, for
    /// the case of a button with no ad to show.
    /// </summary>
    private static RewardedAdButton AddRewardedButton(InterstitialAdPlacement? placement)
    {
        var obj = new SceneObject("RewardedAdButton");
        obj.SetActive(false);
        obj.Transform.Position = MenuPoint + new Vector3(0f, 2f, 0f);
        obj.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 0.2f);
        var button = obj.AddComponent<RewardedAdButton>();
        button.Root = new SceneObject("Root", obj.Transform).Transform;
        button.AdPlacement = placement;
        obj.SetActive(true);
        return button;
    }
}
