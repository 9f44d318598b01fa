using Game.Tests.Progression.Garage;
using Platform.Content;
using Platform.Scenes;
using Platform.UI;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Menus;
using GuiButton = UlvaneEngine.Gui.Components.Button;

namespace Game.Tests.GameUi.Menus.Garage;

/// <summary>
/// The garage fixture with the shipped GUI manager, UI root, framework message box and the shipped garage
/// menu templates, under the game's menu manager whose database lists them (and a small purchase
/// confirmation), with the shipped installed notice. Taps go through the GUI camera's ray for world-space buttons.
/// </summary>
public abstract class GarageMenuTestBase : GarageTestBase
{
    private static readonly string[] ShippedFiles =
    [
        "EngineAssets/Managers/GuiManager.json",
        "EngineAssets/Managers/GraphicsManager.json",
        "EngineAssets/Gui/UiRoot.json",
        "EngineAssets/Gui/ProfilingOverlay.json",
        "EngineAssets/Gui/Menus/MessageBox.json",
    ];

    private UiDriver? driver;

    protected GarageMenuTestBase()
    {
        foreach (var file in ShippedFiles)
        {
            WriteContent(file, File.ReadAllText(Path.Combine(ContentLoader.DefaultRoot, file)));
        }

        var garageRoot = Path.Combine(ContentLoader.DefaultRoot, "Assets", "Gui", "Garage");
        foreach (var file in Directory.GetFiles(garageRoot, "*.json", SearchOption.AllDirectories))
        {
            WriteContent(Path.GetRelativePath(ContentLoader.DefaultRoot, file).Replace('\\', '/'), File.ReadAllText(file));
        }

        WriteContent(
            "Assets/Test/BuyConfirmation.json",
            """
            { "kind": "template", "objects": [{ "components": [
                { "type": "Platform.UI.RectTransform", "SizeDelta": [400, 200] },
                { "type": "Quarvel.Gui.Menus.BuyConfirmationMessageBoxContent", "YesButton": { "$ref": "yes" }, "NoButton": { "$ref": "no" } } ],
              "children": [
                { "name": "Yes", "$id": "yes", "components": [{ "type": "Platform.UI.RectTransform", "SizeDelta": [120, 60], "AnchoredPosition": [-100, 0] }, { "type": "Platform.UI.Image" }, { "type": "UlvaneEngine.Gui.Components.BvButton" }] },
                { "name": "No", "$id": "no", "components": [{ "type": "Platform.UI.RectTransform", "SizeDelta": [120, 60], "AnchoredPosition": [100, 0] }, { "type": "Platform.UI.Image" }, { "type": "UlvaneEngine.Gui.Components.BvButton" }] } ] }] }
            """);
        WriteMenuManager();
    }

    protected UiDriver Driver => driver ??= new UiDriver(Current);

    protected MenuManager Menus => Manager<MenuManager>.Instance ?? throw new InvalidOperationException("No menu manager: " + string.Join(" | ", Warnings()));

    /// <summary>Extra menu templates listed in the menu manager's database ("Assets/..." paths).</summary>
    protected virtual IEnumerable<string> ExtraMenus => [];

    /// <summary>Taps a world-space button where the GUI camera shows it (two frames).</summary>
    protected void Tap(GuiButton? button)
    {
        Assert.NotNull(button);
        Assert.True(button.SceneObject.ActiveInHierarchy, button.Name + " is hidden.");
        Driver.TapWorldPoint(Manager<GuiManager>.Instance!.GuiCamera!, button.Transform.Position);
    }

    /// <summary>Opens a menu from the stack's manager and steps a frame.</summary>
    protected T Open<T>()
        where T : Menu
    {
        var menu = Menus.ActivateMenu<T>() ?? throw new InvalidOperationException(typeof(T).Name + " did not open.");
        Current.StepFrame();
        return menu;
    }

    /// <summary>Types of the stack's menus, bottom first.</summary>
    protected string[] Stack() => Menus.MenuStack.Select(m => m.GetType().Name).ToArray();

    protected static bool IsShown(Component? component) => component is not null && component.SceneObject.ActiveInHierarchy;

    /// <summary>Answers the open purchase confirmation with Yes or No by a tap.</summary>
    protected void AnswerConfirmation(bool yes)
    {
        var button = Driver.FindButton(yes ? "Yes" : "No") ?? throw new InvalidOperationException("No purchase confirmation is open.");
        Driver.StepUntilTappable(button, 120);
        Driver.Tap(button);
    }

    private void WriteMenuManager()
    {
        var menus = new[] { "EngineAssets/Gui/Menus/MessageBox", "Assets/Gui/Garage/CarSelectionMenu", "Assets/Gui/Garage/CarUpgradeMenu", "Assets/Gui/Garage/BoostShopMenu" }.Concat(ExtraMenus);
        var list = string.Join(", ", menus.Select(p => $$"""{ "$asset": "{{p}}" }"""));
        WriteContent(
            "EngineAssets/Managers/MenuManager.json",
            $$"""
            { "kind": "template", "objects": [{ "$id": "manager", "components": [
                { "type": "Quarvel.Management.QvMenuManager", "MenuDatabase": { "$ref": "manager" },
                  "BuyConfirmationContent": { "$asset": "Assets/Test/BuyConfirmation" },
                  "UpgradeInstallerNotifier": { "$asset": "Assets/Gui/Garage/UpgradeInstalledNotifier" } },
                { "type": "UlvaneEngine.Gui.Menus.MenuDatabase", "Menus": [{{list}}] } ] }] }
            """);
    }
}
