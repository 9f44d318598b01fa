using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine;

namespace Quarvel.Gui.Components;

/// <summary>
/// The world-space row of the boosts in use this match, inside the derby HUD: the sprite renderers already
/// placed under <see cref="SlotsRoot"/> show, slot by slot, the icon of the boost in that slot of the
/// garage's boost storage, or nothing. Main thread only.
/// </summary>
public class LegacyBoostBar : BoostStorageBar
{
    /// <summary>The root whose sprite renderers (its own and its active descendants', in hierarchy order) are the slots (template setting).</summary>
    public Transform? SlotsRoot;

    private SpriteRenderer[] slots = [];
    private bool isShuttingDown;
    private bool initialized;

    /// <summary>The slot renderers in hierarchy order.</summary>
    public IReadOnlyList<SpriteRenderer> Slots => slots;

    /// <summary>Set when the application quits (<see cref="OnAppQuitting"/>), not from the core's own flag.</summary>
    protected override bool IsShuttingDown => isShuttingDown;

    /// <summary>Once: collects the slot renderers; fewer than the storage's slots are reported, and the extra slots go unshown.</summary>
    public override void Initialize()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        var root = SlotsRoot.OrNull();
        slots = root is null ? [] : root.SceneObject.GetComponentsInChildren<SpriteRenderer>();
        var storage = BoostStorage;
        if (storage is not null && slots.Length < storage.MaxSlots)
        {
            UeDebug.LogWarning("BoostBar does not have enough slots to support CarBoostStorage.", this);
        }
    }

    /// <summary>Each slot renderer shows the icon of the boost in its slot, or nothing for an empty slot.</summary>
    public void RefreshBoosts()
    {
        Initialize();
        var storage = BoostStorage;
        if (storage is null)
        {
            return;
        }

        var count = Math.Min(storage.MaxSlots, slots.Length);
        for (var i = 0; i < count; i++)
        {
            if (slots[i].IsAlive())
            {
                slots[i].Sprite = storage.GetBoost(i)?.Icon;
            }
        }
    }

    /// <summary>Removes the sprite of every slot renderer.</summary>
    public void Clear()
    {
        foreach (var slot in slots)
        {
            if (slot.IsAlive())
            {
                slot.Sprite = null;
            }
        }
    }

    /// <summary><see cref="RefreshBoosts"/>.</summary>
    protected override void ShowBoosts() => RefreshBoosts();

    /// <summary>The application quits: deactivation leaves the storage followed.</summary>
    protected override void OnAppQuitting() => isShuttingDown = true;
}
