using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.Boosts;
using Quarvel.Garage;
using Quarvel.Missions;
using Quarvel.Profile;
using Quarvel.Shop;
using UlvaneEngine;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Menus;
using FrameworkMessageBox = UlvaneEngine.Gui.Menus.MessageBox;
using GuiButton = UlvaneEngine.Gui.Components.Button;
using Quarvel.Management;
using Quarvel.Gui.Menus;
using Quarvel.Gui.Components;

namespace Quarvel.Gui.Garage;

/// <summary>
/// The last menu before a match: every boost of the database as an offer and, above them, the slots of the
/// garage's boost storage for the next match. A boost costs <see cref="BoostPrice"/> diamonds and goes into
/// the first free slot; tapping a filled slot removes it and refunds the boost's price, at most what it cost; a
/// rewarded ad gives a random boost not yet stored. Start starts the current mission. World-space GUI.
/// Main thread only.
/// </summary>
public class BoostShopMenu : Menu
{
    /// <summary>Diamonds charged for any boost.</summary>
    public const int BoostPrice = 10;

    /// <summary>The message of a full storage.</summary>
    public const string StorageFullText = "No empty boost slots left.";

    /// <summary>The message of a boost already stored.</summary>
    public const string BoostActiveText = "Boost is already active.";

    public Transform? BoostsRoot;

    public Transform? BoostSlotsRoot;

    public BoostSlotDisplay? BoostSlotDisplayTemplate;

    public BoostDisplay? BoostDisplayTemplate;

    public GuiButton? ButtonBack;

    public GuiButton? ButtonStart;

    /// <summary>The title picture of slot i.</summary>
    public Sprite[] BoostDisplaySlotTitles = [];

    /// <summary>The title picture for the profile bar.</summary>
    public Sprite? PlayerBarSprite;

    /// <summary>The content of the free-boost announcement.</summary>
    public BoostRewardedMessageBoxContent? RewardedMessageBoxContent;

    /// <summary>The rewarded ad for a free boost.</summary>
    public RewardedAdButton? FreeBoostButton;

    /// <summary>The gap added to an item's width when spreading a row.</summary>
    public float SlotSpacing = 0.1f;

    private BoostDisplay[] boostDisplays = [];
    private BoostSlotDisplay[] boostSlotDisplays = [];

    /// <summary>The offers, one per database boost.</summary>
    public IReadOnlyList<BoostDisplay> BoostDisplays => boostDisplays;

    /// <summary>The slot displays, one per boost slot.</summary>
    public IReadOnlyList<BoostSlotDisplay> BoostSlotDisplays => boostSlotDisplays;

    private static GarageManager? Garage => Manager<GarageManager>.Instance;

    /// <summary>
    /// Spreads items standing at one place along the world x axis: the first to −h, the last to +h and the
    /// others evenly between, h = (width of the first item + <paramref name="spacing"/>) × n / 2; one item
    /// stays where it is.
    /// </summary>
    public static void CenterHorizontally(IReadOnlyList<GuiComponent> comps, float spacing)
    {
        ArgumentNullException.ThrowIfNull(comps);
        var n = comps.Count;
        if (n <= 1)
        {
            return;
        }

        var width = comps[0].Bounds.Size.X;
        var h = (width + spacing) * n * 0.5f;
        for (var i = 0; i < n; i++)
        {
            var offset = Mathf.Lerp(-h, h, i / (float)(n - 1));
            comps[i].Transform.Position += new Vector3(offset, 0f, 0f);
        }
    }

    /// <summary>The slot displays, then the offers, from the boost storage.</summary>
    public void Refresh()
    {
        RefreshBoostSlotDisplays();
        RefreshBoostDisplays();
    }

    /// <summary>Each slot display shows the storage's boost at its index, or nothing.</summary>
    public void RefreshBoostSlotDisplays()
    {
        var storage = Garage?.BoostStorage;
        if (storage is null)
        {
            return;
        }

        for (var i = 0; i < storage.MaxSlots && i < boostSlotDisplays.Length; i++)
        {
            boostSlotDisplays[i].SetCarBoost(storage.GetBoost(i));
        }
    }

    /// <summary>Each offer redraws itself.</summary>
    public void RefreshBoostDisplays()
    {
        foreach (var display in boostDisplays)
        {
            display.RefreshDisplay();
        }
    }

    /// <summary>
    /// Buys the offer's boost for <see cref="BoostPrice"/> diamonds: refused with a message when the storage
    /// is full or holds the boost, and with the insufficient-currency box below the price.
    /// </summary>
    public void OnButtonBuyClicked(BoostDisplay display)
    {
        var storage = Garage?.BoostStorage;
        var boost = display?.Boost.OrNull();
        var profile = PlayerProfile.Instance;
        if (storage is null || boost is null || profile is null)
        {
            return;
        }

        if (storage.IsFull)
        {
            UeDebug.Log("Can't add another boost: storage is full.");
            FrameworkMessageBox.Show(StorageFullText, FrameworkMessageBox.MessageBoxOptions.Ok);
            return;
        }

        if (storage.ContainsBoost(boost))
        {
            FrameworkMessageBox.Show(BoostActiveText, FrameworkMessageBox.MessageBoxOptions.Ok);
            return;
        }

        if (profile.VCAmount < BoostPrice)
        {
            QvMenuManager.ShowInsufficientCurrency(CurrencyType.VC);
            return;
        }

        // The boost is stored before the profile's flush, so a kill never keeps the charge without the boost.
        profile.VCAmount -= BoostPrice;
        AddBoost(boost);
        profile.Save();
    }

    /// <summary>Puts the boost into the storage's first free slot (saved), redraws, and pulses the slot showing it.</summary>
    public void AddBoost(CarBoost boost)
    {
        ArgumentNullException.ThrowIfNull(boost);
        var storage = Garage?.BoostStorage;
        if (storage is null)
        {
            return;
        }

        storage.AddBoost(boost);
        storage.SaveToPreferences();
        Refresh();
        FindSlotWithBoost(boost)?.Pulsate();
    }

    /// <summary>
    /// Removes a filled slot's boost and refunds <see cref="GetRefund"/> for it; an empty slot does nothing.
    /// </summary>
    public void OnButtonDeleteClicked(BoostSlotDisplay display)
    {
        var boost = display?.CarBoost.OrNull();
        var storage = Garage?.BoostStorage;
        if (boost is null || storage is null || !storage.DeleteBoost(boost))
        {
            return;
        }

        storage.SaveToPreferences();
        var profile = PlayerProfile.Instance;
        if (profile is not null)
        {
            profile.VCAmount += GetRefund(boost);
            profile.Save();
        }

        Refresh();
    }

    /// <summary>
    /// The diamonds a removed boost gives back: its own price, but never more than <see cref="BoostPrice"/>,
    /// which is all any boost costs here (a dearer boost refunded at its price would pay for buying it again).
    /// Never negative.
    /// </summary>
    public static int GetRefund(CarBoost boost)
    {
        ArgumentNullException.ThrowIfNull(boost);
        return Math.Clamp(boost.PriceVC, 0, BoostPrice);
    }

    /// <summary>
    /// The rewarded ad's reward: a random boost of the database not yet stored, free, announced in the
    /// message box; nothing when the storage is full or holds every boost.
    /// </summary>
    public void UnlockFreeBoost()
    {
        var garage = Garage;
        var storage = garage?.BoostStorage;
        if (storage is null || storage.IsFull)
        {
            return;
        }

        var candidates = new List<CarBoost>();
        foreach (var boost in garage!.CarBoostDatabase?.Boosts ?? [])
        {
            if (boost.IsAlive() && !storage.ContainsBoost(boost))
            {
                candidates.Add(boost);
            }
        }

        if (candidates.Count == 0)
        {
            return;
        }

        var chosen = candidates[RandomSource.Range(0, candidates.Count)];
        AddBoost(chosen);

        // A free boost is worth a flush of its own: no charge goes with it.
        PlayerProfile.Instance?.Save();
        var content = FrameworkMessageBox.Show(RewardedMessageBoxContent.OrNull());
        if (content is not null)
        {
            var box = content.MessageBox;
            if (box is not null)
            {
                box.ShowTitle = false;
            }

            content.SetRewardedBoost(chosen);
        }
    }

    /// <summary>The first slot display showing the boost, or null.</summary>
    public BoostSlotDisplay? FindSlotWithBoost(CarBoost? boost)
    {
        foreach (var display in boostSlotDisplays)
        {
            if (boost is not null && ReferenceEquals(display.CarBoost, boost))
            {
                return display;
            }
        }

        return null;
    }

    /// <summary>Starts the current mission, charging its entry fee.</summary>
    public void StartMission() => QvMissionManager.StartMission(false);

    /// <summary>The framework's step, the offers and slot displays (each row spread), and the buttons' bindings.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        var garage = Garage;
        var offers = new List<BoostDisplay>();
        var offerTemplate = BoostDisplayTemplate.OrNull();
        var offersRoot = BoostsRoot.OrNull() ?? Transform;
        if (offerTemplate is not null)
        {
            foreach (var boost in garage?.CarBoostDatabase?.Boosts ?? [])
            {
                if (!boost.IsAlive())
                {
                    continue;
                }

                var offer = MakeCopy(offerTemplate, offersRoot);
                offer.SetCarBoost(boost);
                offer.OnClicked += OnButtonBuyClicked;
                offers.Add(offer);
            }
        }

        boostDisplays = [.. offers];
        CenterHorizontally(boostDisplays, SlotSpacing);

        var slots = new List<BoostSlotDisplay>();
        var slotTemplate = BoostSlotDisplayTemplate.OrNull();
        var slotsRoot = BoostSlotsRoot.OrNull() ?? Transform;
        var count = garage?.MaxBoostSlots ?? 0;
        if (slotTemplate is not null)
        {
            for (var i = 0; i < count; i++)
            {
                var slot = MakeCopy(slotTemplate, slotsRoot);
                var title = slot.SpriteRendererTitle.OrNull();
                if (title is not null && i < BoostDisplaySlotTitles.Length)
                {
                    title.Sprite = BoostDisplaySlotTitles[i];
                }

                var button = slot.Button.OrNull();
                if (button is not null)
                {
                    button.OnClicked += _ => OnButtonDeleteClicked(slot);
                }

                slots.Add(slot);
            }
        }

        boostSlotDisplays = [.. slots];
        CenterHorizontally(boostSlotDisplays, SlotSpacing);

        CarSelectionMenu.Bind(ButtonBack, () => Manager<MenuManager>.Instance?.DeactivateMenu());
        CarSelectionMenu.Bind(ButtonStart, StartMission);
        var free = FreeBoostButton.OrNull();
        if (free is not null)
        {
            free.OnRewarded += UnlockFreeBoost;
        }
    }

    /// <summary>The profile bar shows the menu's title picture.</summary>
    protected override void OnActivated()
    {
        base.OnActivated();
        PlayerProfileBar.Instance?.SetTitleSprite(PlayerBarSprite);
    }

    /// <summary>Every push redraws from the storage.</summary>
    protected override void OnStacked()
    {
        base.OnStacked();
        Refresh();
    }

    private static T MakeCopy<T>(T template, Transform parent)
        where T : Component
    {
        var copy = Instantiate(template, parent, false);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Transform.LocalScale = Vector3.One;
        return copy;
    }
}
