using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.Ads;
using Quarvel.Management;
using Quarvel.Profile;
using Quarvel.Shop;
using Quarvel.Tutorials;
using UlvaneEngine.Ads;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Tools;

namespace Quarvel.Gui.Components;

/// <summary>
/// The after-match menu's button that offers the game's rewarded ad for dollars or diamonds and grants the
/// currency itself: diamonds when the player holds fewer than 10 and the button has their look, else
/// dollars. Shown by the same rule as <see cref="RewardedAdButton"/>. Main thread only.
/// </summary>
public partial class CurrencyRewardedAdButton : Button
{
    /// <summary>Seconds of unscaled time between an ad closing and the next check.</summary>
    public const float InvalidationDelay = 3f;

    // Below this many diamonds the button offers diamonds.
    private const int PreferVcBelow = 10;

    /// <summary>The button's content, shown and hidden.</summary>
    public Transform? ContentRoot;

    /// <summary>The diamond look; its presence makes diamonds a supported currency.</summary>
    public Transform? RootDiamonds;

    /// <summary>The dollar look; its presence makes dollars a supported currency.</summary>
    public Transform? RootCoins;

    [Authored]
    private RewardAmountsInternal rewardAmounts = new();

    [Authored]
    private PulsateSettingsInternal pulsateSettings = new();

    private readonly List<CurrencyType> supportedCurrencyTypes = new(2);
    private float invalidationTime = -1f;
    private CurrencyType currentCurrencyType = CurrencyType.Dollars;
    private Action<AdShowParameters?>? adOpened;
    private Action<AdShowParameters?>? adClosed;
    private Action<AdRewardDescriptor>? adRewarded;

    /// <summary>The amounts granted per currency.</summary>
    [NotAuthored]
    public RewardAmountsInternal RewardAmounts
    {
        get => rewardAmounts;
        set => rewardAmounts = value;
    }

    /// <summary>The pulse of the shown button.</summary>
    [NotAuthored]
    public PulsateSettingsInternal PulsateSettings
    {
        get => pulsateSettings;
        set => pulsateSettings = value;
    }

    /// <summary>The currency offered now.</summary>
    public CurrencyType CurrentCurrencyType => currentCurrencyType;

    /// <summary>The currencies the button has a look for, as of the last check.</summary>
    public IReadOnlyList<CurrencyType> SupportedCurrencyTypes => supportedCurrencyTypes;

    /// <summary>Whether the content is shown.</summary>
    public bool IsVisible => ContentRoot.IsAlive() && ContentRoot.SceneObject.ActiveSelf;

    /// <summary>The game's rewarded placement, or null.</summary>
    public static InterstitialAdPlacement? GetAd() => QvAdManager.Instance?.QvAdPlacements.Rewarded;

    /// <summary>
    /// The check: the supported currencies again; none gives a warning and a hidden button; otherwise diamonds
    /// under 10 diamonds held, else dollars, or a random supported one when the preferred one is not supported.
    /// </summary>
    public void UpdateUi()
    {
        UpdateSupportedCurrencyTypes();
        if (supportedCurrencyTypes.Count == 0)
        {
            Log.Warning("Rewarded ad button has no supported currencies.", this);
            SetVisible(false);
            return;
        }

        var preferred = (PlayerProfile.Instance?.VCAmount ?? 0) < PreferVcBelow ? CurrencyType.VC : CurrencyType.Dollars;
        if (!supportedCurrencyTypes.Contains(preferred))
        {
            preferred = supportedCurrencyTypes[RandomSource.Range(0, supportedCurrencyTypes.Count)];
        }

        SetCurrencyType(preferred);
    }

    /// <summary>Dollars when the coin look is set, diamonds when the diamond look is set, in this order.</summary>
    public void UpdateSupportedCurrencyTypes()
    {
        supportedCurrencyTypes.Clear();
        if (RootCoins.IsAlive())
        {
            supportedCurrencyTypes.Add(CurrencyType.Dollars);
        }

        if (RootDiamonds.IsAlive())
        {
            supportedCurrencyTypes.Add(CurrencyType.VC);
        }
    }

    /// <summary>Stores the currency, hides both looks, then shows the button exactly when the rewarded placement's show command is valid and no tutorial runs.</summary>
    public void SetCurrencyType(CurrencyType currencyType)
    {
        currentCurrencyType = currencyType;
        RootCoins.SetShown(false);
        RootDiamonds.SetShown(false);
        var placement = GetAd();
        var canShow = placement is not null && RewardedAdButton.CanShow(new AdShowParameters(placement, AdRestrictionMask.None));
        SetVisible(canShow && !TutorialManager.IsTutorialInProgress);
    }

    /// <summary>The current currency's look, the content and the collider follow <paramref name="visible"/>; shown with the pulse on, the button pulses endlessly.</summary>
    public void SetVisible(bool visible)
    {
        GetRoot().SetShown(visible);
        ContentRoot.SetShown(visible);
        var collider = GetComponent<Collider>();
        if (collider is not null)
        {
            collider.Enabled = visible;
        }

        if (!visible || !pulsateSettings.Enable)
        {
            GuiManager.StopUiRoutines(SceneObject);
            return;
        }

        var transform = Transform;
        var range = pulsateSettings.ScaleRange;
        GuiManager.StartUiRoutine(
            MotionTools.Pulsate(pulsateSettings.TimePerWave, float.PositiveInfinity, value =>
            {
                var scale = Mathf.Lerp(range.X, range.Y, value);
                transform.LocalScale = new Vector3(scale, scale, scale);
            }),
            SceneObject);
    }

    /// <summary>Marks the button invalidated now: it checks again <see cref="InvalidationDelay"/> seconds later.</summary>
    public void InvalidateUi() => invalidationTime = Time.UnscaledTime;

    /// <summary>The diamond look when diamonds are offered, else the coin look.</summary>
    public Transform? GetRoot() => currentCurrencyType == CurrencyType.VC ? RootDiamonds.OrNull() : RootCoins.OrNull();

    /// <summary>Asks for the game's rewarded ad with no restrictions and "placement_value" = "get_free_in-game_money".</summary>
    public void ShowAd()
    {
        var ads = QvAdManager.Instance;
        var placement = GetAd();
        if (ads?.AdShowModule is null || placement is null)
        {
            return;
        }

        var parameters = new AdShowParameters(placement, AdRestrictionMask.None);
        parameters.SetParameter(QvAdManager.PlacementValueKey, QvAdManager.FreeMoneyPlacementValue);
        parameters.OnRewarded += adRewarded ??= OnAdRewardedInternal;
        ads.ShowAd(parameters);
    }

    /// <summary>Any ad opened: the button hides.</summary>
    public void OnAdOpened(AdShowParameters? adShowParameters) => SetVisible(false);

    /// <summary>Any ad closed: a check is due <see cref="InvalidationDelay"/> seconds from now.</summary>
    public void OnAdClosed(AdShowParameters? adShowParameters) => InvalidateUi();

    /// <summary>The ad granted its reward: the amount of the offered currency is added, shown in the reward box and saved; 0 or less grants nothing.</summary>
    public void OnAdRewardedInternal(AdRewardDescriptor rewardDescriptor)
    {
        var type = currentCurrencyType;
        var amount = type == CurrencyType.VC ? rewardAmounts.VcAmount : rewardAmounts.DollarAmount;
        var profile = PlayerProfile.Instance;
        if (amount <= 0 || profile is null)
        {
            return;
        }

        profile.AddCurrency(new CurrencyAmount(type, amount));
        QvMenuManager.ShowRewardReceived(type, amount);
        profile.Save();
    }

    /// <summary>The base step; a click asks for the ad.</summary>
    protected override void AwakeComponent()
    {
        base.AwakeComponent();
        OnClicked += _ => ShowAd();
    }

    /// <summary>Follows the ads' opening and closing; checks.</summary>
    protected override void OnActivated()
    {
        base.OnActivated();
        UlvaneEngine.Ads.AdManager.OnAdOpened += adOpened ??= OnAdOpened;
        UlvaneEngine.Ads.AdManager.OnAdClosed += adClosed ??= OnAdClosed;
        UpdateUi();
    }

    /// <summary>Stops following the ads.</summary>
    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        UlvaneEngine.Ads.AdManager.OnAdOpened -= adOpened;
        UlvaneEngine.Ads.AdManager.OnAdClosed -= adClosed;
    }

    /// <summary>The base step; the check that is due after an ad closed (the currency is picked again).</summary>
    protected override void UpdateComponent()
    {
        base.UpdateComponent();
        if (invalidationTime > 0f && Time.UnscaledTime > invalidationTime + InvalidationDelay)
        {
            invalidationTime = -1f;
            UpdateUi();
        }
    }
}
