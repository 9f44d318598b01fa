using Platform.Rendering;
using Platform.Scenes;
using Quarvel.Cars.DerbyCar.Tuning;
using Quarvel.Garage;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Quarvel.Gui.Garage;

/// <summary>
/// Four segmented bars for a car's armour, speed (engine), control (handling) and brakes: a level L shows
/// L − 1 segments. An upgrade preview paints the segments it would add yellow and those it would take away
/// red. Main thread only.
/// </summary>
public class CarStatsDisplay : Behaviour
{
    public SegmentedBar? BarHealth;

    public SegmentedBar? BarSpeed;

    public SegmentedBar? BarControl;

    public SegmentedBar? BarBrakes;

    public Sprite? SpriteBarGreen;

    public Sprite? SpriteBarYellow;

    public Sprite? SpriteBarRed;

    private UpgradeLevels upgradeLevels;

    /// <summary>The slot whose car is shown, or null.</summary>
    [NotAuthored]
    public CarSlot? SelectedCarSlot { get; set; }

    /// <summary>The car template whose levels are shown, or null.</summary>
    [NotAuthored]
    public AdvancedCar? Car { get; set; }

    /// <summary>The levels the bars show without a preview.</summary>
    public UpgradeLevels UpgradeLevels => upgradeLevels;

    /// <summary>Shows the slot: its car becomes <see cref="Car"/> when it has one; the levels and bars are recomputed.</summary>
    public void SetCarSlot(CarSlot? carSlot)
    {
        SelectedCarSlot = carSlot;
        if (carSlot?.Car is { } car)
        {
            Car = car;
        }

        RecalculateUpgradeLevels();
        ResetBars();
    }

    /// <summary>Shows a bare car template (the slot's upgrades count only for the slot's own car).</summary>
    public void SetCar(AdvancedCar? car)
    {
        Car = car;
        RecalculateUpgradeLevels();
        ResetBars();
    }

    /// <summary>Recomputes the levels and redraws the bars.</summary>
    public void Reset()
    {
        RecalculateUpgradeLevels();
        ResetBars();
    }

    /// <summary>The same as <see cref="Reset"/>; the slot is not read.</summary>
    public void OnCarSlotSelectionChanged(CarSlot? newCarSlot) => Reset();

    /// <summary>
    /// All 0 without <see cref="Car"/>; else the levels of its configurator plus, when the selected slot
    /// holds that car, the slot's combined upgrade levels (each within 0..15).
    /// </summary>
    public void RecalculateUpgradeLevels()
    {
        var car = Car.OrNull();
        if (car is null)
        {
            upgradeLevels = UpgradeLevels.Min;
            return;
        }

        var configurator = car.SceneObject.GetComponent<CarConfigurator>();
        var levels = configurator is not null ? configurator.UpgradeLevels : UpgradeLevels.Min;
        var slot = SelectedCarSlot;
        if (slot is not null && ReferenceEquals(slot.Car, car))
        {
            levels += slot.CalculateCombinedUpgradeLevels();
        }

        upgradeLevels = levels;
    }

    /// <summary>Every bar green, with level − 1 segments.</summary>
    public void ResetBars()
    {
        SetBarsSprite(SpriteBarGreen);
        SetSegments(BarHealth, upgradeLevels.Armor - 1);
        SetSegments(BarSpeed, upgradeLevels.Engine - 1);
        SetSegments(BarControl, upgradeLevels.Handling - 1);
        SetSegments(BarBrakes, upgradeLevels.Brakes - 1);
    }

    /// <summary>The sprite of every bar.</summary>
    public void SetBarsSprite(Sprite? sprite)
    {
        foreach (var bar in Bars())
        {
            if (bar is not null)
            {
                bar.Sprite = sprite;
            }
        }
    }

    /// <summary>
    /// Previews what the upgrade would change. A skin replaces the slot's selected skin of its target (its
    /// levels leave, the upgrade's come); the selected skin itself changes nothing; an upgrade without a
    /// skin adds its levels.
    /// </summary>
    public void ShowUpgradeEffects(CarUpgrade? carUpgrade)
    {
        var levels = upgradeLevels;
        if (carUpgrade is not null)
        {
            if (carUpgrade.IsSelectableWhenUnlocked)
            {
                var slot = SelectedCarSlot;
                var current = carUpgrade.SkinTarget switch
                {
                    CarSkinTarget.Wheels => slot?.SelectedWheelsSkin,
                    CarSkinTarget.Body => slot?.SelectedBodySkin,
                    _ => null,
                };

                if (current is not null && !ReferenceEquals(current, carUpgrade))
                {
                    levels = levels - current.Levels + carUpgrade.Levels;
                }
            }
            else
            {
                levels += carUpgrade.Levels;
            }
        }

        ResetBars();
        ShowBar(BarHealth, levels.Armor - 1);
        ShowBar(BarSpeed, levels.Engine - 1);
        ShowBar(BarControl, levels.Handling - 1);
        ShowBar(BarBrakes, levels.Brakes - 1);
    }

    /// <summary>Every bar starts green.</summary>
    protected override void OnCreated() => SetBarsSprite(SpriteBarGreen);

    private static void SetSegments(SegmentedBar? bar, int segments)
    {
        var target = bar.OrNull();
        if (target is not null)
        {
            target.Segments = segments;
        }
    }

    private void ShowBar(SegmentedBar? bar, int newLength)
    {
        var target = bar.OrNull();
        if (target is null)
        {
            return;
        }

        var n = Math.Clamp(newLength, 0, UpgradeLevels.MaxLevel);
        var s = target.Segments;
        if (n > s)
        {
            target.Segments = n;
            for (var i = s; i < n; i++)
            {
                target.Slots[i].Sprite = SpriteBarYellow;
            }
        }
        else if (n < s)
        {
            for (var i = s - 1; i >= n; i--)
            {
                target.Slots[i].Sprite = SpriteBarRed;
            }
        }
    }

    private SegmentedBar?[] Bars() => [BarHealth.OrNull(), BarSpeed.OrNull(), BarControl.OrNull(), BarBrakes.OrNull()];
}
