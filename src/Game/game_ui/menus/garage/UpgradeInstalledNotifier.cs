using System.Collections;
using Platform.Scenes;
using Platform.UI;
using Quarvel.Shop;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Menus;

namespace Quarvel.Gui.Garage;

/// <summary>
/// The notice that slides in over whatever menu is open for <see cref="IdleTime"/> seconds (scaled time)
/// whenever the shop reports an installation ended or skipped; a second report while it shows starts it
/// again. It lives on the UI root's menu rectangle and moves to the front whenever a menu is activated. The
/// game's menu manager makes one per scene. Main thread only.
/// </summary>
public class UpgradeInstalledNotifier : Behaviour
{
    public SlidePanel? SlidePanel;

    private RectTransform? rectTransform;

    /// <summary>Seconds the notice stays in.</summary>
    public float IdleTime = 1.5f;

    private Routine? displayRoutine;
    private MenuManager? subscribedMenuManager;
    private ShopManager? subscribedShop;
    private MenuManager.MenuEventHandler? menuActivated;
    private ShopManager.PaywallEventHandler? upgradeInstalled;

    /// <summary>The notice's own rectangle.</summary>
    public RectTransform? RectTransform => rectTransform.OrNull();

    /// <summary>Whether the notice is playing.</summary>
    public bool IsShowing => displayRoutine is not null;

    /// <summary>Plays the notice from the beginning (the record is not read).</summary>
    public void OnUpgradeInstalled(PurchaseInformation? purchaseInfo)
    {
        StopRoutine(displayRoutine);
        displayRoutine = null;
        displayRoutine = StartRoutine(Display());
    }

    /// <summary>Plays the notice as if an installation had ended.</summary>
    public void DeveloperTest() => OnUpgradeInstalled(null);

    /// <summary>Parents the notice under the UI root's menu rectangle, stretched over it.</summary>
    protected override void OnCreated()
    {
        rectTransform = Transform as RectTransform;
        var parent = Manager<GuiManager>.Instance?.UiRoot?.MenuRoot;
        if (rectTransform is not null && parent is not null)
        {
            rectTransform.SetParent(parent, false);
            rectTransform.FullStretch();
        }
    }

    /// <summary>Listens to menu activations and to the shop's ended installations.</summary>
    protected override void OnActivated()
    {
        var menus = Manager<MenuManager>.Instance;
        if (menus is not null)
        {
            menus.OnMenuActivated += menuActivated ??= OnMenuActivated;
            subscribedMenuManager = menus;
        }

        var shop = Manager<ShopManager>.Instance;
        if (shop is not null)
        {
            shop.OnPaywallRemoved += upgradeInstalled ??= OnUpgradeInstalled;
            subscribedShop = shop;
        }
    }

    /// <summary>Stops listening, except while the application shuts down.</summary>
    protected override void OnDeactivated()
    {
        // A stopped routine never comes back to clear its handle.
        displayRoutine = null;
        if (UlvaneCore.IsShuttingDown)
        {
            return;
        }

        if (subscribedMenuManager.IsAlive() && menuActivated is not null)
        {
            subscribedMenuManager.OnMenuActivated -= menuActivated;
        }

        if (subscribedShop.IsAlive() && upgradeInstalled is not null)
        {
            subscribedShop.OnPaywallRemoved -= upgradeInstalled;
        }

        subscribedMenuManager = null;
        subscribedShop = null;
    }

    private void OnMenuActivated(Menu menu) => Transform.SetAsLastSibling();

    private IEnumerator Display()
    {
        var panel = SlidePanel.OrNull();
        if (panel is not null)
        {
            panel.Show = true;
        }

        yield return new WaitForSeconds(IdleTime);
        panel = SlidePanel.OrNull();
        if (panel is not null)
        {
            panel.Show = false;
        }

        displayRoutine = null;
    }
}
