/*
 * Checks the texts, buttons and closing order of the boxes that QvMenuManager opens, and of the
 * separate box behind GameMessageBox.Show. Two classes are called MessageBox, so aliases keep them
 * apart: the framework box sits in the menu stack and carries swappable content, while the other
 * has its own Instance. Each test boots to the main menu first, because the boxes open over it,
 * then reads the returned content or box and compares it with the active menu.
 */
using Quarvel.GameServices;
using Quarvel.Gui.Menus;
using Quarvel.Management;
using Quarvel.Shop;
using UlvaneEngine.Core;
using FrameworkMessageBox = UlvaneEngine.Gui.Menus.MessageBox;
using GameMessageBox = Quarvel.Gui.MessageBox.MessageBox;
using GameMessageBoxOptions = Quarvel.Gui.MessageBox.DefaultMessageBoxContent.MessageBoxOptions;

namespace Game.Tests.GameUi.Menus;

public sealed class GameMessageBoxTests : ShippedMenusTestBase
{
    /// <summary>
    /// A next level of 0 means there is no further reward: the line's object is inactive and its
    /// text empty. With 10 the line is shown and names level 10. The level reached (5) and the
    /// reward (1200, shown as "1,200") are the same in both rows.
    /// </summary>
    [Theory]
    [InlineData(0, false, "")]
    [InlineData(10, true, "Next reward at <color=orange>level 10</color>!")]
    public void TheLevelUpRewardShowsTheLevelTheDiamondsAndTheNextRewardOnlyWhenThereIsOne(int nextLevel, bool showsNext, string nextText)
    {
        BootToMainMenu();

        var content = QvMenuManager.ShowLevelUpReward(5, nextLevel, 1200)!;
        Host.StepFrame();

        Assert.Equal("<size=70>Congratulations!</size>\nYou've reached <color=orange>level 5</color>.\nYour reward:", content.CurrentLevelText!.Text);
        Assert.Equal(showsNext, content.NextLevelText!.SceneObject.ActiveSelf);
        Assert.Equal(nextText, content.NextLevelText.Text);
        Assert.Equal("1,200", content.CurrencyBox!.CurrencyAmountText!.Text);
        Assert.Equal(CurrencyType.VC, content.CurrencyBox.CurrencyType);
        Assert.Empty(Assert.IsType<FrameworkMessageBox>(Active).Buttons);
    }

    [Fact]
    public void AConfirmedPurchaseRaisesYesAfterClosingAndAnotherBoxReplacesTheOpenContent()
    {
        BootToMainMenu();
        var confirmation = QvMenuManager.ShowPurchaseConfirmation(CurrencyType.Dollars, 2500)!;
        var answers = new List<string>();
        // The handler records what is active at the moment the event is raised. A plain "yes"
        // therefore proves that the box had already closed, so a handler may open another box
        // without the closing one getting in its way.
        confirmation.OnYesClicked += () => answers.Add(Active is FrameworkMessageBox ? "yes, box open" : "yes");
        var box = StepUntilActive<FrameworkMessageBox>();
        Assert.False(box.ShowTitle);
        Assert.Equal("2,500", confirmation.CurrencyBox!.CurrencyAmountText!.Text);

        Driver.StepUntilTappable(confirmation.YesButton!);
        Driver.Tap(confirmation.YesButton!);
        Assert.Equal(["yes"], answers);

        QvMenuManager.ShowPurchaseConfirmation(CurrencyType.VC, 40);
        box = Assert.IsType<FrameworkMessageBox>(Active);
        // The reward is requested while the purchase box is still open. The same box object must
        // stay active and appear once in the stack, with only the content under its ContentRoot
        // exchanged.
        var reward = QvMenuManager.ShowRewardReceived(CurrencyType.VC, 15)!;
        Host.StepFrame();
        Assert.Same(box, Active);
        Assert.Equal(1, Menus.MenuStack.Count(m => m is FrameworkMessageBox));
        Assert.Single(box.ContentRoot!.SceneObject.GetComponentsInChildren<RewardReceivedMessageBoxContent>());
        Assert.Empty(box.ContentRoot.SceneObject.GetComponentsInChildren<BuyConfirmationMessageBoxContent>());
        Assert.Equal("15", reward.CurrencyBox!.CurrencyAmountText!.Text);
    }

    [Fact]
    public void TheInformationBoxesSayWhatIsMissingWithOneOkButton()
    {
        BootToMainMenu();
        var diamonds = Manager<ShopManager>.Instance!.GetCurrencyInfo(CurrencyType.VC)!;

        var box = QvMenuManager.ShowInsufficientCurrency(CurrencyType.VC)!;
        // The colour and plural name are read from the shop's currency info, so the expected text
        // follows the authored currency instead of repeating it.
        Assert.Equal($"Insufficient <color={diamonds.TextColor.ToHex()}>{diamonds.NamePlural}</color>.", box.Text);
        Assert.Equal(["OK"], box.Buttons.Select(b => ((UlvaneEngine.Gui.Components.BvButton)b).Text!.Text));

        Assert.Equal("<color=orange>Insufficient funds</color> to pay for the entry fee.", QvMenuManager.ShowInsufficientCurrencyForFee()!.Text);
    }

    [Fact]
    public void TheSignInFailureNamesTheServiceOrAGameServiceWithoutOne()
    {
        BootToMainMenu();

        var offline = QvMenuManager.ShowGameServiceLoginFailed(true)!;
        Assert.Equal("There was a problem signing in to Google Play Games.\n\nContinue offline?", offline.Text);
        Assert.Equal(2, offline.Buttons.Count);

        // With the service's object destroyed there is no name to show, so the text falls back to
        // "game service". Passing false also changes the ending: a notice with one button replaces
        // the offline question with two.
        Platform.Scenes.EngineObject.Destroy(Manager<GameServiceManager>.Instance!.GameService!.SceneObject);
        Host.StepFrame();
        var later = QvMenuManager.ShowGameServiceLoginFailed(false)!;
        Assert.Equal("There was a problem signing in to game service.\n\nPlease try again later.", later.Text);
        Assert.Single(later.Buttons);
    }

    [Fact]
    public void TheOlderMessageBoxIsNeverAnnouncedAndAnyOtherMenuClosesItFirst()
    {
        BootToMainMenu();
        var announced = new List<string>();
        // Subscribing after the boot keeps the main menu's own activation out of the list, so the
        // list can be expected to be empty once the older box is showing.
        Menus.OnMenuActivated += m => announced.Add(m.GetType().Name);

        var content = GameMessageBox.Show("Really?", GameMessageBoxOptions.YesNo)!;
        var closed = 0;
        content.OnClosed += () => closed++;
        Host.StepFrame();
        var box = Assert.IsType<GameMessageBox>(Active);
        Assert.Same(box, GameMessageBox.Instance);
        Assert.Equal("Really?", content.TextMessage!.Text);
        Assert.Equal((false, true, true), (content.ButtonOK!.SceneObject.ActiveSelf, content.ButtonYes!.SceneObject.ActiveSelf, content.ButtonNo!.SceneObject.ActiveSelf));
        Assert.Empty(announced);

        Menus.ActivateMenu<OptionsMenu>();

        // No frame is stepped after ActivateMenu, so the older box must close within that call:
        // OnClosed raised once, Instance cleared and the box gone from the stack.
        Assert.Equal(["OptionsMenu"], announced);
        Assert.Equal(1, closed);
        Assert.Null(GameMessageBox.Instance);
        Assert.DoesNotContain(box, Menus.MenuStack);
    }
}
