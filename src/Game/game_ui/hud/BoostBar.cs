using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using UlvaneEngine;

namespace Quarvel.Gui.Components;

/// <summary>
/// The screen-space row of the boosts bought for the next match, inside the profile bar: one image panel per
/// boost slot, made from <see cref="BoostPanelTemplate"/>, showing the icon of the boost in its slot and
/// hidden for an empty slot. Main thread only.
/// </summary>
public class BoostBar : BoostStorageBar
{
    /// <summary>The parent of the panels (template setting).</summary>
    public Transform? SlotsRoot;

    /// <summary>The panel template, hidden at initialisation (template setting).</summary>
    public Image? BoostPanelTemplate;

    private readonly List<Image> panels = [];
    private bool hasInitialized;

    /// <summary>The panels, one per boost slot in slot order.</summary>
    public IReadOnlyList<Image> Panels => panels;

    /// <summary>Once: the template hidden, the panels made and the boosts shown.</summary>
    public override void Initialize()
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

    /// <summary><see cref="UpdateBoosts"/>.</summary>
    protected override void ShowBoosts() => UpdateBoosts();
}
