using System.Globalization;
using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.GameServices;
using Quarvel.Gui.Garage;
using Quarvel.Gui.Menus;
using Quarvel.Shop;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Menus;
using FrameworkMessageBox = UlvaneEngine.Gui.Menus.MessageBox;
using GameMessageBox = Quarvel.Gui.MessageBox.MessageBox;

namespace Quarvel.Management;

/// <summary>
/// The game's menu manager, in place of the framework's on every scene: one operation per kind of message
/// box the screens raise (purchase confirmation, reward received, level-up reward, insufficient currency,
/// entry fee not covered, game-service sign-in failed), each returning the box or its content for the
/// caller's callbacks. It closes the game's older message box before any other menu opens and never
/// announces that box as the active menu. Main thread only.
/// </summary>
public class QvMenuManager : MenuManager
{
    /// <summary>The box text when the entry fee is not covered.</summary>
    public const string InsufficientFundsForFeeText = "<color=orange>Insufficient funds</color> to pay for the entry fee.";

    /// <summary>The name of the game service in the sign-in failure text when there is none.</summary>
    public const string NoGameServiceName = "game service";

    private static QvMenuManager? instance;

    /// <summary>The installed notice, made once when the manager is created (template setting).</summary>
    public UpgradeInstalledNotifier? UpgradeInstallerNotifier;

    /// <summary>The purchase confirmation's content (template setting).</summary>
    public BuyConfirmationMessageBoxContent? BuyConfirmationContent;

    /// <summary>The reward-received box's content (template setting).</summary>
    public RewardReceivedMessageBoxContent? RewardReceivedContent;

    /// <summary>The level-up reward box's content (template setting).</summary>
    public LevelUpRewardMessageBoxContent? LevelUpRewardContent;

    static QvMenuManager() => Platform.Hosting.Host.Started += static _ => instance = null;

    /// <summary>The scene's menu manager as the game's: the cached one while it lives, else the menu-manager lookup's answer, cached. Null when there is none or it is the framework's.</summary>
    public static new QvMenuManager? Instance
    {
        get
        {
            if (!instance.IsAlive())
            {
                instance = Manager<MenuManager>.Instance as QvMenuManager;
            }

            return instance.OrNull();
        }
    }

    /// <summary>The framework box with a new purchase confirmation showing the price; title hidden. Null when it cannot be shown.</summary>
    public static BuyConfirmationMessageBoxContent? ShowPurchaseConfirmation(CurrencyType currencyType, int price)
    {
        var content = ShowContent(Instance?.BuyConfirmationContent, nameof(BuyConfirmationContent));
        if (content is null)
        {
            return null;
        }

        HideTitle(content);
        content.Configure(currencyType, price);
        return content;
    }

    /// <summary>The framework box with a new reward-received content showing the amount; title hidden. Null when it cannot be shown.</summary>
    public static RewardReceivedMessageBoxContent? ShowRewardReceived(CurrencyType currencyType, int rewardedAmount)
    {
        var content = ShowContent(Instance?.RewardReceivedContent, nameof(RewardReceivedContent));
        if (content is null)
        {
            return null;
        }

        HideTitle(content);
        content.SetRewardedAmount(currencyType, rewardedAmount);
        return content;
    }

    /// <summary>The framework box with a new level-up reward content. Null when it cannot be shown.</summary>
    public static LevelUpRewardMessageBoxContent? ShowLevelUpReward(int currentLevel, int nextRewardLevel, int rewardAmount)
    {
        var content = ShowContent(Instance?.LevelUpRewardContent, nameof(LevelUpRewardContent));
        content?.Show(currentLevel, nextRewardLevel, rewardAmount);
        return content;
    }

    /// <summary>"Insufficient &lt;color=#…&gt;plural name&lt;/color&gt;." with the currency's text colour and plural name, and OK.</summary>
    public static FrameworkMessageBox? ShowInsufficientCurrency(CurrencyType type)
    {
        var info = Manager<ShopManager>.Instance?.GetCurrencyInfo(type);
        var color = info?.TextColor ?? Color.White;
        var name = info is not null && info.NamePlural.Length > 0 ? info.NamePlural : type.ToString();
        return ShowInsufficientCurrency(string.Format(CultureInfo.InvariantCulture, "Insufficient <color={0}>{1}</color>.", color.ToHex(), name));
    }

    /// <summary>The framework box with <paramref name="text"/> and OK.</summary>
    public static FrameworkMessageBox? ShowInsufficientCurrency(string text) => FrameworkMessageBox.Show(text, FrameworkMessageBox.MessageBoxOptions.Ok);

    /// <summary>The box that says the entry fee is not covered, with OK.</summary>
    public static FrameworkMessageBox? ShowInsufficientCurrencyForFee() => ShowInsufficientCurrency(InsufficientFundsForFeeText);

    /// <summary>
    /// The sign-in failure box naming the current game service ("game service" without one): with the offer to
    /// continue offline, Yes and No; without it, OK.
    /// </summary>
    public static FrameworkMessageBox? ShowGameServiceLoginFailed(bool showContinueOffline)
    {
        var service = Manager<GameServiceManager>.Instance?.GameService;
        var name = service is not null ? service.ScreenName : NoGameServiceName;
        return showContinueOffline
            ? FrameworkMessageBox.Show(string.Format(CultureInfo.InvariantCulture, "There was a problem signing in to {0}.\n\nContinue offline?", name), FrameworkMessageBox.MessageBoxOptions.YesNo)
            : FrameworkMessageBox.Show(string.Format(CultureInfo.InvariantCulture, "There was a problem signing in to {0}.\n\nPlease try again later.", name), FrameworkMessageBox.MessageBoxOptions.Ok);
    }

    /// <summary>Authoring aid: 1,337 dollars received.</summary>
    public static RewardReceivedMessageBoxContent? ShowTestReward() => ShowRewardReceived(CurrencyType.Dollars, 1337);

    /// <summary>Authoring aid: level 5 reached, next reward at 10, 200 diamonds.</summary>
    public static LevelUpRewardMessageBoxContent? ShowTestLevelUp() => ShowLevelUpReward(5, 10, 200);

    /// <summary>
    /// The framework box (reused when it is the active menu) with a new copy of <paramref name="contentTemplate"/>
    /// as its content and none of its own buttons, for a content that brings its own. Null, with a warning and no
    /// box opened, without a template.
    /// </summary>
    public static T? ShowContent<T>(T? contentTemplate)
        where T : MessageBoxPanel
        => ShowContent(contentTemplate, typeof(T).Name);

    /// <summary>
    /// The game's older message box, when it has focus, closes first (not when it is the menu opened); then the
    /// base activation.
    /// </summary>
    public override void ActivateMenu(Menu? menu)
    {
        var box = GameMessageBox.Instance;
        if (box is not null && !ReferenceEquals(box, menu) && box.HasFocus)
        {
            box.Close();
        }

        base.ActivateMenu(menu);
    }

    /// <summary>Announces the activated menu, except the game's older message box.</summary>
    public override void FireOnChangedEvent(Menu menu)
    {
        if (menu is GameMessageBox)
        {
            return;
        }

        base.FireOnChangedEvent(menu);
    }

    /// <summary>The base creation step, then the installed notice.</summary>
    protected override void AwakeManager()
    {
        base.AwakeManager();
        instance = this;
        var notifier = UpgradeInstallerNotifier.OrNull();
        if (notifier is not null)
        {
            Instantiate(notifier, MenuTransform);
        }
    }

    private static T? ShowContent<T>(T? contentTemplate, string fieldName)
        where T : MessageBoxPanel
    {
        // An open box without content would stand there with nothing to answer.
        if (!contentTemplate.IsAlive())
        {
            LogWarning("No " + fieldName + " template is set, so the box cannot be shown.");
            return null;
        }

        var box = FrameworkMessageBox.Show();
        if (box is null)
        {
            return null;
        }

        box.SetOptions(FrameworkMessageBox.MessageBoxOptions.None);
        return box.SetContent(contentTemplate);
    }

    private static void HideTitle(MessageBoxPanel content)
    {
        var box = content.MessageBox;
        if (box is not null)
        {
            box.ShowTitle = false;
        }
    }
}
