using Platform.Scenes;
using Quarvel.Garage;
using UlvaneEngine.Core;

namespace Quarvel.Gui.Components;

/// <summary>
/// What both boost bars share: a row that mirrors the garage's boost storage, slot by slot. It follows the
/// storage's changes while it is active and shows the storage as it is at each activation; each bar says how
/// it is set up and how it draws the slots. Main thread only.
/// </summary>
public abstract class BoostStorageBar : Behaviour
{
    private CarBoostStorage? boundStorage;
    private Action<CarBoostStorage>? collectionChanged;

    /// <summary>The garage's boost storage; null without a garage.</summary>
    public CarBoostStorage? BoostStorage => Manager<GarageManager>.Instance?.BoostStorage;

    /// <summary>Whether deactivation leaves the storage followed: while the application shuts down it is left as it is.</summary>
    protected virtual bool IsShuttingDown => UlvaneCore.IsShuttingDown;

    /// <summary>The bar's set-up, once; runs at creation.</summary>
    public abstract void Initialize();

    /// <summary>Follows the storage's changes; nothing without a storage or when it is followed already.</summary>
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

    /// <summary>The storage changed: the bar draws it again.</summary>
    public void OnBoostCollectionChanged(CarBoostStorage boostStorage) => ShowBoosts();

    /// <summary>Draws every slot of the storage the bar has room for.</summary>
    protected abstract void ShowBoosts();

    /// <summary>Initialises once.</summary>
    protected override void OnCreated() => Initialize();

    /// <summary>
    /// Follows the storage and shows it as it is now: a change made while the bar was hidden (the match's end
    /// empties the storage) would otherwise stay unseen until the next change.
    /// </summary>
    protected override void OnActivated()
    {
        BindEvents();
        ShowBoosts();
    }

    /// <summary>Stops following the storage, unless the application is shutting down.</summary>
    protected override void OnDeactivated()
    {
        if (!IsShuttingDown)
        {
            UnbindEvents();
        }
    }
}
