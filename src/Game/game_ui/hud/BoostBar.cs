using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using Quarvel.Garage;
using UlvaneEngine;
using UlvaneEngine.Core;

namespace Quarvel.Gui.Components;

/// <summary>
/// The screen-space row of the boosts bought for the next match, inside the profile bar: one image panel per
/// boost slot, made from <see cref="BoostPanelTemplate"/>, showing the icon of the boost in its slot and
/// hidden for an empty slot. It redraws on every change of the garage's boost storage while it is active,
/// and when it is activated. Main thread only.
/// </summary>
public class BoostBar : Behaviour
{
    /// <summary>The parent of the panels (template setting).</summary>
    public Transform? SlotsRoot;

    /// <summary>The panel template, hidden at initialisation (template setting).</summary>
    public Image? BoostPanelTemplate;

    private readonly List<Image> panels = [];
    private bool hasInitialized;
    private CarBoostStorage? boundStorage;
    private Action<CarBoostStorage>? collectionChanged;

    /// <summary>The garage's boost storage; null without a garage.</summary>
    public CarBoostStorage? BoostStorage => Manager<GarageManager>.Instance?.BoostStorage;

    /// <summary>The panels, one per boost slot in slot order.</summary>
    public IReadOnlyList<Image> Panels => panels;

    /// <summary>Once: the template hidden, the panels made and the boosts shown.</summary>
    public void Initialize()
    {
        if (hasInitialized)
        {
            return;
        }

        hasInitialized = true;
        var template = BoostPanelTemplate.OrNull();
        if (template is not null)
        {
            template.SceneObject.SetActive(false);
        }

        CreatePanels();
        UpdateBoosts();
    }

    /// <summary>
    /// One panel per slot of the storage: a copy of the template under <see cref="SlotsRoot"/> at its origin,
    /// active with its image off. Without a template or a storage it says why and makes none.
    /// </summary>
    public void CreatePanels()
    {
        var template = BoostPanelTemplate.OrNull();
        var storage = BoostStorage;
        if (template is null || storage is null)
        {
            UeDebug.LogWarning("Boost bar \"" + Name + "\" shows no boosts: " + (template is null ? "it has no boost panel template." : "there is no garage with a boost storage."), this);
            return;
        }

        var root = SlotsRoot.OrNull() ?? Transform;
        for (var i = 0; i < storage.MaxSlots; i++)
        {
            var panel = Instantiate(template, root);
            panel.SceneObject.SetActive(true);
            panel.Enabled = false;
            var transform = panel.Transform;
            transform.LocalPosition = Vector3.Zero;
            transform.LocalRotation = Quaternion.Identity;
            transform.LocalScale = Vector3.One;
            panels.Add(panel);
        }
    }

    /// <summary>Each panel's image on exactly when its slot holds a boost, showing the boost's icon; a panel turned off keeps its old picture.</summary>
    public void UpdateBoosts()
    {
        var storage = BoostStorage;
        if (storage is null)
        {
            return;
        }

        var count = Math.Min(storage.MaxSlots, panels.Count);
        for (var i = 0; i < count; i++)
        {
            var panel = panels[i];
            if (!panel.IsAlive())
            {
                continue;
            }

            var boost = storage.GetBoost(i);
            panel.Enabled = boost is not null;
            if (boost is not null)
            {
                panel.Sprite = boost.Icon;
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

    /// <summary>The storage changed: the panels follow.</summary>
    public void OnBoostCollectionChanged(CarBoostStorage boostStorage) => UpdateBoosts();

    /// <summary>Initialises once.</summary>
    protected override void OnCreated() => Initialize();

    /// <summary>
    /// Follows the storage and shows it as it is now: a change made while the bar was hidden (the match's end
    /// empties the storage) would otherwise stay unseen until the next change.
    /// </summary>
    protected override void OnActivated()
    {
        BindEvents();
        UpdateBoosts();
    }

    /// <summary>Stops following the storage, unless the application is shutting down.</summary>
    protected override void OnDeactivated()
    {
        if (!UlvaneCore.IsShuttingDown)
        {
            UnbindEvents();
        }
    }
}
