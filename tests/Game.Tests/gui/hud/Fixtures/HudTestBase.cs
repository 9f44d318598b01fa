using Game.Tests.Gui.Menus.Fixtures;
using Platform.Content;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Hud;

namespace Game.Tests.Gui.Hud.Fixtures;

/// <summary>
/// The menu fixture with the shipped HUD manager and HUD part templates in both resource folders, loaded with
/// the game folder first: the game's "GameWorldPart" (a <see cref="WorldPart"/> from "game"), then the
/// framework's "DerivedPart", "ScreenPart" (a 300 x 120 rectangle anchored at the top centre, 40 px right and
/// 20 px down, scaled 1.5) and "WorldPart" (a <see cref="WorldPart"/> from "engine" at local (1, 2, 0)).
/// </summary>
public abstract class HudTestBase : MenuTestBase
{
    protected HudTestBase()
    {
        const string manager = "EngineAssets/Managers/HudManager.json";
        WriteContent(manager, File.ReadAllText(Path.Combine(ContentLoader.DefaultRoot, manager)));
        WriteContent("Assets/UI/Hud/GameWorldPart.json", Template("Game.Tests.Gui.Hud.Fixtures.WorldPart", "\"Source\": \"game\""));
        WriteContent("EngineAssets/UI/Hud/DerivedPart.json", Template("Game.Tests.Gui.Hud.Fixtures.DerivedPart"));
        WriteContent("EngineAssets/UI/Hud/ScreenPart.json", """
            { "kind": "template", "objects": [{ "layer": "UI", "components": [
              { "type": "Platform.UI.RectTransform", "AnchorMin": [0.5, 1], "AnchorMax": [0.5, 1], "SizeDelta": [300, 120], "AnchoredPosition": [40, -20] },
              { "type": "Game.Tests.Gui.Hud.Fixtures.ScreenPart" }
            ], "scale": [1.5, 1.5, 1] }] }
            """);
        WriteContent("EngineAssets/UI/Hud/WorldPart.json", """
            { "kind": "template", "objects": [{ "position": [1, 2, 0], "components": [{ "type": "Game.Tests.Gui.Hud.Fixtures.WorldPart", "Source": "engine" }] }] }
            """);
    }

    protected static HudManager Hud => Manager<HudManager>.Instance ?? throw new InvalidOperationException("No HUD manager.");

    private static string Template(string type, string fields = "")
        => $$"""{ "kind": "template", "objects": [{ "components": [{ "type": "{{type}}"{{(fields.Length == 0 ? string.Empty : ", " + fields)}} }] }] }""";
}
