using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.Garage;
using UlvaneEngine;
using UlvaneEngine.Core;

namespace Quarvel.Gui.Garage;

/// <summary>
/// A self-contained box for one car slot number: the slot's car with its skins, stats and name, a buy button
/// and price for a locked or missing slot, and a select button for an unlocked one that someone listens to.
/// A number beyond the slot list shows the car database's car of that number. Main thread only.
/// </summary>
public partial class CarSlotBox : Behaviour
{
    /// <summary>The header of a slot without a car.</summary>
    public const string EmptyHeader = "Empty";

    public TextMesh? TextHeader;

    public CarDisplay? CarDisplay;

    public CarStatsDisplay? CarStatsDisplay;

    public UlvaneEngine.Gui.Components.Button? ButtonBuy;

    public UlvaneEngine.Gui.Components.Button? ButtonSelect;

    public SpriteRenderer? SpriteRendererBackground;

    public SpriteRenderer? SpriteRendererPrice;

    private int carSlotNumber;

    /// <summary>Raised with the slot number by <see cref="OnButtonUpgradeClicked"/> (no button of the box is bound to it).</summary>
    public event ButtonClickedHandler? OnUpgradeClicked;

    /// <summary>Raised with the slot number by the select button.</summary>
    public event ButtonClickedHandler? OnSelectClicked;

    /// <summary>Raised with the slot number by the buy button.</summary>
    public event ButtonClickedHandler? OnBuyClicked;

    /// <summary>The box's 1-based slot number.</summary>
    public int CarSlotNumber => carSlotNumber;

    /// <summary>The garage's slot with the box's number, or null outside 1 to the slot count.</summary>
    public CarSlot? CarSlot => Manager<GarageManager>.Instance?.GetCarSlot(carSlotNumber);

    /// <summary>The background renderer's bounds (a point at the box without one).</summary>
    public Bounds Bounds => SpriteRendererBackground.OrNull()?.Bounds ?? new Bounds(Transform.Position, Vector3.Zero);

    /// <summary>Stores the number and refreshes the box.</summary>
    public void SetCarSlot(int slotNumber)
    {
        carSlotNumber = slotNumber;
        Refresh();
    }

    /// <summary>Buy is shown for a missing or locked slot; select for an unlocked one with a listener.</summary>
    public void UpdateButtons()
    {
        var slot = CarSlot;
        ButtonBuy.SetShown(slot is null || !slot.IsUnlocked);
        ButtonSelect.SetShown(slot is not null && slot.IsUnlocked && OnSelectClicked is not null);
    }

    /// <summary>The buttons, the price, the header, the car and its stats (see the type's summary).</summary>
    public void Refresh()
    {
        UpdateButtons();
        var slot = CarSlot;
        var price = SpriteRendererPrice.OrNull();
        if (price is not null)
        {
            price.Enabled = slot is null || !slot.IsUnlocked;
        }

        if (slot is not null)
        {
            if (slot.Car is not { } car)
            {
                SetHeader(EmptyHeader);
                return;
            }

            SetHeader(car.SceneObject.Name);
            var display = CarDisplay.OrNull();
            if (display is not null)
            {
                display.SpawnCar(slot);
                display.ConfigureCamera();
            }

            CarStatsDisplay.OrNull()?.SetCarSlot(slot);
            return;
        }

        var cars = Manager<GarageManager>.Instance?.CarDatabase?.Cars;
        var index = carSlotNumber - 1;
        if (cars is null || index < 0 || index >= cars.Count || !cars[index].IsAlive())
        {
            UeDebug.LogWarning("Car slot box \"" + Name + "\" has no car slot and no car of the car database for number " + carSlotNumber + ".");
            return;
        }

        var template = cars[index];
        CarDisplay.OrNull()?.SpawnCar(template);
        CarStatsDisplay.OrNull()?.SetCar(template);
        SetHeader(template.SceneObject.Name);
    }

    /// <summary>Raises <see cref="OnUpgradeClicked"/> with the slot number.</summary>
    public void OnButtonUpgradeClicked() => OnUpgradeClicked?.Invoke(carSlotNumber);

    /// <summary>Raises <see cref="OnSelectClicked"/> with the slot number.</summary>
    public void OnButtonSelectClicked() => OnSelectClicked?.Invoke(carSlotNumber);

    /// <summary>Raises <see cref="OnBuyClicked"/> with the slot number.</summary>
    public void OnButtonBuyClicked() => OnBuyClicked?.Invoke(carSlotNumber);

    /// <summary>Binds the select and buy buttons.</summary>
    protected override void OnCreated()
    {
        var select = ButtonSelect.OrNull();
        if (select is not null)
        {
            select.OnClicked += _ => OnButtonSelectClicked();
        }

        var buy = ButtonBuy.OrNull();
        if (buy is not null)
        {
            buy.OnClicked += _ => OnButtonBuyClicked();
        }
    }

    private void SetHeader(string text)
    {
        var header = TextHeader.OrNull();
        if (header is not null)
        {
            header.Text = text;
        }
    }
}
