using Platform.Rendering;
using Platform.Scenes;
using Quarvel.Garage;
using UlvaneEngine.Core;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Components;

namespace Quarvel.Gui.Garage;

/// <summary>
/// The upgrade menu's car preview: a car display with previous and next buttons (hidden at the ends of the
/// slot list) and the car's name. The upgrade menu binds the buttons. Main thread only.
/// </summary>
public class CarSelector : Behaviour
{
    public CarDisplay? CarDisplay;

    public CarStatsDisplay? CarStatsDisplay;

    public CarUpgradeSelector? CarUpgradeSelector;

    public TextMesh? TextCarName;

    public UlvaneEngine.Gui.Components.Button? ButtonPrevious;

    public UlvaneEngine.Gui.Components.Button? ButtonNext;

    private CarSlot? carSlot;

    /// <summary>The shown slot; setting it is <see cref="SetCarSlot"/>.</summary>
    [NotAuthored]
    public CarSlot? CarSlot
    {
        get => carSlot;
        set => SetCarSlot(value);
    }

    /// <summary>The display's car, or null.</summary>
    public AdvancedCar? SpawnedCar => CarDisplay.OrNull()?.SpawnedCar.OrNull();

    /// <summary>Shows the slot's car with its skins and name; the paging buttons show where there is a slot to page to.</summary>
    public void SetCarSlot(CarSlot? newCarSlot)
    {
        carSlot = newCarSlot;
        if (newCarSlot is null)
        {
            return;
        }

        var count = Manager<GarageManager>.Instance?.CarSlots.Count ?? 0;
        ButtonPrevious.SetShown(newCarSlot.SlotNumber > 1);
        ButtonNext.SetShown(newCarSlot.SlotNumber < count);
        CarDisplay.OrNull()?.SpawnCar(newCarSlot.Car);
        ResetBodySkin();
        var name = TextCarName.OrNull();
        if (name is not null)
        {
            name.Text = SpawnedCar?.SceneObject.Name ?? string.Empty;
        }
    }

    /// <summary>The slot's selected body and wheels skins back on the shown car.</summary>
    public void ResetBodySkin()
    {
        var visuals = GetCarVisuals();
        if (visuals is null || carSlot is null)
        {
            return;
        }

        if (carSlot.SelectedBodySkin is { } body)
        {
            visuals.SetBodySkin(body.Skin.OrNull());
        }

        if (carSlot.SelectedWheelsSkin is { } wheels)
        {
            visuals.SetWheelSkin(wheels.Skin.OrNull());
        }
    }

    /// <summary>The shown car's visuals, or null.</summary>
    public AdvancedCarVisuals? GetCarVisuals() => SpawnedCar?.VehicleVisuals.OrNull();

    /// <summary>Activates or deactivates a car's object.</summary>
    public void SetCarEnabled(AdvancedCar? car, bool enabled) => car.SetShown(enabled);
}
