using Platform.Rendering;
using Platform.Scenes;
using Quarvel.Garage;
using UlvaneEngine;
using UlvaneEngine.Core;

namespace Quarvel.Gui.Components;

/// <summary>
/// The world-space row of the boosts in use this match, inside the derby HUD: the sprite renderers already
/// placed under <see cref="SlotsRoot"/> show, slot by slot, the icon of the boost in that slot of the
/// garage's boost storage, or nothing. It redraws when activated and on every change of the storage while
/// active. Main thread only.
/// </summary>
public class LegacyBoostBar : Behaviour
{
    /// <summary>The root whose sprite renderers (its own and its active descendants', in hierarchy order) are the slots (template setting).</summary>
    public Transform? SlotsRoot;

    private SpriteRenderer[] slots = [];
    private bool isShuttingDown;
    private bool initialized;
    private CarBoostStorage? boundStorage;
    private Action<CarBoostStorage>? collectionChanged;

    /// <summary>The garage's boost storage; null without a garage.</summary>
    public CarBoostStorage? BoostStorage => Manager<GarageManager>.Instance?.BoostStorage;

    /// <summary>The slot renderers in hierarchy order.</summary>
    public IReadOnlyList<SpriteRenderer> Slots => slots;

    /// <summary>Once: collects the slot renderers; fewer than the storage's slots are reported, and the extra slots go unshown.</summary>
    public void Initialize()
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

    /// <summary>Follows the storage's changes.</summary>
    public void BindEvents()
    {
        var storage = BoostStorage;
        if (storage is null || ReferenceEquals(storage, boundStorage))
        {
            return;
        }

        UnbindEvents();
        storage.OnCollectionChanged += collectionChanged ??= OnBoostCollectionChanged;
        boundStorage = storage;
    }

    /// <summary>Stops following the storage.</summary>
    public void UnbindEvents()
    {
        if (boundStorage is not null && collectionChanged is not null)
        {
            boundStorage.OnCollectionChanged -= collectionChanged;
        }

        boundStorage = null;
    }

    /// <summary>The storage changed: the slots follow.</summary>
    public void OnBoostCollectionChanged(CarBoostStorage boostStorage) => RefreshBoosts();

    /// <summary>Initialises once.</summary>
    protected override void OnCreated() => Initialize();

    /// <summary>Follows the storage and shows it as it is now.</summary>
    protected override void OnActivated()
    {
        BindEvents();
        RefreshBoosts();
    }

    /// <summary>Stops following the storage, unless the application is quitting.</summary>
    protected override void OnDeactivated()
    {
        if (!isShuttingDown)
        {
            UnbindEvents();
        }
    }

    /// <summary>The application quits: the storage is left as it is at deactivation.</summary>
    protected override void OnAppQuitting() => isShuttingDown = true;
}
