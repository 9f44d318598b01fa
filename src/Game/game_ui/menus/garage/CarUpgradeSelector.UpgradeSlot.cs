/*
 * Ties one upgrade to the panel button that MakeButtons creates for it. The record is kept when
 * the panel switches to another car slot; only its two overlays are replaced, by
 * ConfigureUpgradeButton and DisableAllButtons.
 */
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.Garage;

namespace Quarvel.Gui.Garage;

public partial class CarUpgradeSelector
{
    /// <summary>One upgrade's button in the panel, with its overlays.</summary>
    public class UpgradeSlot
    {
        public UpgradeSlot(Transform transform, UlvaneEngine.Gui.Components.Button button, SpriteRenderer iconSpriteRenderer, CarUpgrade upgrade, UpgradeGroup upgradeGroup)
        {
            Transform = transform;
            Button = button;
            IconSpriteRenderer = iconSpriteRenderer;
            Upgrade = upgrade;
            UpgradeGroup = upgradeGroup;
        }

        public Transform Transform { get; }

        public UlvaneEngine.Gui.Components.Button Button { get; }

        /// <summary>
        /// Sits on the button's own object, where SetButtonEnabledLook finds it through the button
        /// to tint it.
        /// </summary>
        public SpriteRenderer IconSpriteRenderer { get; }

        /// <summary>The for-sale overlay, or null.</summary>
        public SceneObject? OverlayPurchasable { get; set; }

        /// <summary>The installed overlay, or null.</summary>
        public SceneObject? OverlayPurchased { get; set; }

        public CarUpgrade Upgrade { get; }

        /// <summary>
        /// While this group has a running timer, SelectNextAvailableUpgrade skips the upgrade.
        /// </summary>
        public UpgradeGroup UpgradeGroup { get; }
    }
}
