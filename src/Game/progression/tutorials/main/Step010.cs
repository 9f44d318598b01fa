using Platform.Scenes;
using Quarvel.Garage;
using Quarvel.Gui.Garage;
using Quarvel.Shop;
using UlvaneEngine;
using UlvaneEngine.Core;
using GuiComponent = UlvaneEngine.Gui.Components.GuiComponent;
using WorldButton = UlvaneEngine.Gui.Components.Button;

namespace Quarvel.Tutorials;

/// <summary>
/// The upgrade lesson: the engine upgrade's slot, its buy button, then the installation timer's skip button, and
/// back. The lesson ends once, on the skip's click or the timer's removal, whichever comes first.
/// </summary>
public sealed class Step010 : TutorialStep
{
    /// <summary>The upgrade the lesson buys.</summary>
    public const string EngineUpgradeId = "ENGINE_001";

    private WorldButton? buyButton;
    private CarUpgradeSelector.UpgradeSlot? engineUpgradeSlot;
    private WorldButton? paywallTimerButton;
    private CarUpgradeMenu? carUpgradeMenu;
    private bool paywallLessonCompleted;

    private CarUpgradeSelector? selector;
    private ShopManager? shop;

    public Step010()
        : base("MAIN_010", typeof(CarUpgradeMenu))
    {
    }

    public override void OnEnteredContext()
    {
        StopFollowingAll();
        carUpgradeMenu = GetMenu<CarUpgradeMenu>();
        selector = carUpgradeMenu?.CarUpgradeSelector.OrNull();
        var engine = Manager<GarageManager>.Instance?.GetCarUpgradeByID(EngineUpgradeId);
        engineUpgradeSlot = selector is not null && engine is not null ? selector.GetUpgradeSlot(engine) : null;

        // Back in front after a box over the menu: the lesson goes on where it was, not from its start, since an
        // engine already bought cannot be bought again to move it on.
        if (paywallLessonCompleted)
        {
            ShowLessonEnd();
            return;
        }

        if (engine is not null && selector?.SelectedCarSlot?.HasUpgrade(engine) == true)
        {
            ShowPaywallLesson();
            return;
        }

        var slotButton = engineUpgradeSlot?.Button.OrNull();
        if (slotButton is not null)
        {
            slotButton.OnClicked += OnSlotClicked;
        }

        MainStepTools.Show(this, "MAIN_010_1");
        MainStepTools.Point(this, slotButton);
    }

    public override void OnDeactivated() => StopFollowingAll();

    private void OnSlotClicked(GuiComponent sender)
    {
        if (engineUpgradeSlot?.Button is { } slotButton)
        {
            slotButton.OnClicked -= OnSlotClicked;
        }

        if (selector is not null)
        {
            selector.OnUpgradePurchased -= OnUpgradePurchased;
            selector.OnUpgradePurchased += OnUpgradePurchased;
        }

        buyButton = carUpgradeMenu.OrNull()?.BuyBox.OrNull()?.ButtonBuy.OrNull();
        MainStepTools.Show(this, "MAIN_010_2");
        MainStepTools.Point(this, buyButton);
    }

    private void OnUpgradePurchased(CarUpgrade upgrade)
    {
        if (selector is not null)
        {
            selector.OnUpgradePurchased -= OnUpgradePurchased;
        }

        ShowPaywallLesson();
    }

    private void ShowPaywallLesson()
    {
        var timer = selector.OrNull()?.GetPaywallTimer(engineUpgradeSlot?.UpgradeGroup);
        paywallTimerButton = timer.IsAlive() ? timer.ButtonAvertPaywall.OrNull() : null;

        // A timer without its skip button teaches nothing either: the lesson goes on to its end.
        if (paywallTimerButton is null)
        {
            UeDebug.LogWarning("No paywall timer found. Skipping paywall lesson.");
            CompletePaywallLesson();
            return;
        }

        paywallTimerButton.OnClicked += OnPaywallSkipClicked;

        MainStepTools.Show(this, "MAIN_010_3");
        MainStepTools.Point(this, paywallTimerButton);
        shop = Manager<ShopManager>.Instance;
        if (shop is not null)
        {
            shop.OnPaywallRemoved += OnPaywallRemoved;
        }
    }

    private void OnPaywallSkipClicked(GuiComponent sender)
    {
        StopFollowingSkip();
        MainStepTools.RemovePointers();
        CompletePaywallLesson();
    }

    private void OnPaywallRemoved(PurchaseInformation purchaseInfo)
    {
        StopFollowingPaywall();
        CompletePaywallLesson();
    }

    private void CompletePaywallLesson()
    {
        // The skip's click and the timer's removal both end the lesson; only the first may.
        if (paywallLessonCompleted)
        {
            return;
        }

        paywallLessonCompleted = true;
        StopFollowingSkip();
        StopFollowingPaywall();
        ShowLessonEnd();
    }

    private void ShowLessonEnd()
    {
        MainStepTools.Show(this, "MAIN_010_4");
        MainStepTools.PointThen(this, carUpgradeMenu.OrNull()?.ButtonBack, GoToNextStep);
    }

    private void StopFollowingSkip()
    {
        if (paywallTimerButton is not null)
        {
            paywallTimerButton.OnClicked -= OnPaywallSkipClicked;
        }
    }

    private void StopFollowingPaywall()
    {
        if (shop is not null)
        {
            shop.OnPaywallRemoved -= OnPaywallRemoved;
        }
    }

    private void StopFollowingAll()
    {
        if (engineUpgradeSlot?.Button is { } slotButton)
        {
            slotButton.OnClicked -= OnSlotClicked;
        }

        if (selector is not null)
        {
            selector.OnUpgradePurchased -= OnUpgradePurchased;
        }

        StopFollowingSkip();
        StopFollowingPaywall();
    }
}
