using Game.Tests.Gameplay.Modes;
using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;
using Platform.UI;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Menus;

namespace Game.Tests.GameUi.Menus.AfterMatch;

/// <summary>
/// The shipped derby arena with the shipped core, as in <see cref="DerbyModeTestBase"/>, over a copy of the
/// shipped content that adds a game menu manager listing the shipped after-match, endless and pause menu
/// templates (the pause menu as its pause menu), the framework message box and a small level-up content, and
/// a tutorial message file "Tutorials/TestMessages" with "MAIN_QUIT_PROMPT". The loading and main-menu
/// scenes are in the build list, so restart and home can start their loads.
/// </summary>
public abstract class MatchMenuTestBase : DerbyModeTestBase
{
    protected const string QuitPromptText = "Quit the tutorial?";

    private static readonly Lazy<string> ContentCopy = new(CreateContent);

    private UiDriver? driver;

    protected UiDriver Driver => driver ??= new UiDriver(Host);

    protected static MenuManager Menus => Manager<MenuManager>.Instance ?? throw new InvalidOperationException("No menu manager.");

    protected static GuiManager Gui => Manager<GuiManager>.Instance ?? throw new InvalidOperationException("No GUI manager.");

    protected override HostOptions CreateOptions()
    {
        var options = base.CreateOptions();
        return new HostOptions
        {
            PreferencesPath = options.PreferencesPath,
            FrameDelta = options.FrameDelta,
            ContentRoot = ContentCopy.Value,
            Scenes =
            [
                new DocumentSceneSource("DerbyArena", "Scenes/DerbyArena"),
                new DocumentSceneSource("LoadingScreen", "Scenes/LoadingScreen"),
                new DocumentSceneSource("MainMenu", "Scenes/MainMenu"),
            ],
        };
    }

    /// <summary>The "placement_value" of the last show request that reached the ad manager, or null.</summary>
    protected static string? LastPlacementValue()
    {
        var parameters = Quarvel.Ads.QvAdManager.Instance?.AdShowModule?.LastAdShowResult?.AdShowCommand?.AdShowParameters?.Parameters;
        return parameters is not null && parameters.TryGetValue("placement_value", out var value) ? value?.ToString() : null;
    }

    /// <summary>Steps until the interface hidden for an ad request is shown again and <paramref name="menu"/> is active.</summary>
    protected void StepUntilShown(Menu menu) => Host.StepUntil(() => menu.SceneObject.ActiveInHierarchy, 120, "menu " + menu.Name + " to show");

    /// <summary>Closes framework message boxes on top (the level-up notice of a won match).</summary>
    protected static void CloseMessageBoxes()
    {
        while (Menus.ActiveMenu is UlvaneEngine.Gui.Menus.MessageBox box)
        {
            box.Close();
        }
    }

    /// <summary>Taps a world-space GUI element through the GUI camera's ray.</summary>
    protected void TapWorld(Component element) => Driver.TapWorldPoint(Gui.GuiCamera!, element.Transform.Position);

    private static string CreateContent()
    {
        var root = TempFiles.CopyOf(ContentLoader.DefaultRoot);
        Write(root, "Assets/Managers/QvMenuManager.json", """
            {
              "kind": "template",
              "objects": [{
                "$id": "manager",
                "components": [
                  { "type": "Quarvel.Management.QvMenuManager", "MenuDatabase": { "$ref": "manager" },
                    "PauseMenu": { "$asset": "Assets/Gui/Menus/Pause/QvPauseMenu" },
                    "LevelUpRewardContent": { "$asset": "Assets/Gui/Test/LevelUpContent" } },
                  { "type": "UlvaneEngine.Gui.Menus.MenuDatabase", "Menus": [
                    { "$asset": "EngineAssets/Gui/Menus/MessageBox" },
                    { "$asset": "Assets/Gui/Menus/AfterMatch/GameOverCauseMenu" },
                    { "$asset": "Assets/Gui/Menus/AfterMatch/EndPositionMenu" },
                    { "$asset": "Assets/Gui/Menus/AfterMatch/GeneralGameOverMenu" },
                    { "$asset": "Assets/Gui/Menus/Pause/QvPauseMenu" }
                  ] }
                ]
              }]
            }
            """);
        Write(root, "Assets/Gui/Test/LevelUpContent.json", """
            {
              "kind": "template",
              "objects": [{
                "layer": "UI",
                "components": [
                  { "type": "Platform.UI.RectTransform", "SizeDelta": [800, 400] },
                  { "type": "Quarvel.Gui.Menus.LevelUpRewardMessageBoxContent", "CurrentLevelText": { "$ref": "level" }, "CurrentLevelTextFormat": "level {0}" }
                ],
                "children": [{ "name": "Level", "$id": "level", "layer": "UI", "components": [
                  { "type": "Platform.UI.RectTransform", "SizeDelta": [800, 100] }, { "type": "Platform.UI.Label", "Text": "" }
                ] }]
              }]
            }
            """);
        Write(root, "Assets/Tutorials/TestMessages.xml", $"""<messages><message id="MAIN_QUIT_PROMPT">{QuitPromptText}</message></messages>""");
        return root;
    }

    private static void Write(string root, string relativePath, string text)
    {
        var path = Path.Combine(root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
