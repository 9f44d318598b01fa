using Platform.Scenes;
using Quarvel.Garage;
using Quarvel.Gui.Garage;
using Quarvel.Profile;
using Quarvel.Shop;
using UlvaneEngine;
using UlvaneEngine.Core;
using GuiComponent = UlvaneEngine.Gui.Components.GuiComponent;
using WorldButton = UlvaneEngine.Gui.Components.Button;

namespace Quarvel.Tutorials;

/// <summary>
/// The boost lesson: stored boosts are refunded and cleared, a player short of the boost price is given it (once
/// in a run of the tutorial, however often the shop comes back to the front), then the nitro's buy button and the
/// start button are pointed at.
/// </summary>
public sealed class Step005 : TutorialStep
{
    /// <summary>The boost the lesson buys.</summary>
    public const string NitroBoostId = "NITRO_001";

    /// <summary>Diamonds refunded per stored boost, and the gift: the boost shop's price of a boost.</summary>
    public const int DiamondsPerBoost = BoostShopMenu.BoostPrice;

    private BoostShopMenu? boostShopMenu;
    private WorldButton? buttonBuyNitro;

    // A box pushed over the shop (a fee the player cannot pay) sends the lesson out of its context and back:
    // the gift must not come again each time.
    private bool hasGivenGift;

    public Step005()
        : base("MAIN_005", typeof(BoostShopMenu))
    {
    }

    /// <summary>A new run of the tutorial: the gift may be given again.</summary>
    public override void OnActivated()
    {
        base.OnActivated();
        hasGivenGift = false;
    }

    public override void OnEnteredContext()
    {
        StopFollowingNitro();
        boostShopMenu = GetMenu<BoostShopMenu>();
        buttonBuyNitro = FindNitroButton();
        if (buttonBuyNitro is not null)
        {
            buttonBuyNitro.OnClicked += OnNitroClicked;
        }

        RefundStoredBoosts();
        var profile = PlayerProfile.Instance;
        if (profile is not null && !hasGivenGift && profile.VCAmount < DiamondsPerBoost)
        {
            hasGivenGift = true;
            profile.VCAmount += DiamondsPerBoost;
            profile.Save();
        }

        MainStepTools.ShowOwn(this);
        MainStepTools.Point(this, buttonBuyNitro);
    }

    public override void OnDeactivated() => StopFollowingNitro();

    private WorldButton? FindNitroButton()
    {
        var nitro = Manager<GarageManager>.Instance?.GetCarBoostByID(NitroBoostId);
        if (nitro is null || boostShopMenu is null)
        {
            return null;
        }

        foreach (var display in boostShopMenu.BoostDisplays)
        {
            if (display.IsAlive() && ReferenceEquals(display.Boost, nitro))
            {
                return display.ButtonBuy.OrNull();
            }
        }

        return null;
    }

    private void RefundStoredBoosts()
    {
        var storage = Manager<GarageManager>.Instance?.BoostStorage;
        var count = storage?.BoostCount ?? 0;
        if (storage is null || count <= 0)
        {
            return;
        }

        var refund = count * DiamondsPerBoost;
        var currencyName = Manager<ShopManager>.Instance?.VCNamePlural ?? "diamonds";
        UeDebug.Log("Refunding " + refund.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + currencyName + " for clearing boosts.");
        storage.Clear();
        storage.SaveToPreferences();
        var profile = PlayerProfile.Instance;
        if (profile is not null)
        {
            profile.VCAmount += refund;
            profile.Save();
        }

        boostShopMenu.OrNull()?.Refresh();
    }

    private void OnNitroClicked(GuiComponent sender)
    {
        StopFollowingNitro();
        MainStepTools.Show(this, "MAIN_005_CONT");
        MainStepTools.PointThen(this, boostShopMenu.OrNull()?.ButtonStart, GoToNextStep);
    }

    private void StopFollowingNitro()
    {
        if (buttonBuyNitro is not null)
        {
            buttonBuyNitro.OnClicked -= OnNitroClicked;
        }
    }
}
