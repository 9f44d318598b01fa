using System.Text.Json.Nodes;
using Game.Tests.Content;

namespace Game.Tests.GameUi.Menus;

/// <summary>
/// The shipped content with the game's menu widgets that no shipped template places put into shipped menus,
/// as a menu's author would, all in the main menu: a small profile bar, a cross-promotion frame, and two
/// game-service icons in its top right corner (one with its image authored, one without).
/// </summary>
internal static class MenuWidgetContent
{
    /// <summary>The variant's content folder.</summary>
    public static string Root => ShippedContentVariant.Get("menu widgets in the shipped menus", ("Assets/Gui/Menus/MainMenu", AddWidgets));

    /// <summary>The same, with a game-service manager that lists no game service.</summary>
    public static string RootWithoutGameServices => ShippedContentVariant.Get(
        "menu widgets in the shipped menus, no game service",
        ("Assets/Gui/Menus/MainMenu", AddWidgets),
        ("Assets/Managers/GameServiceManager", manager => ShippedContentVariant.ComponentOfType(manager, "Quarvel.GameServices.GameServiceManager")["GameServices"] = new JsonArray()));

    private static void AddWidgets(JsonNode main)
    {
        Children(main["objects"]![0]!).Add(SmallProfileBar());
        Children(main["objects"]![0]!).Add(CrossPromoFrame());
        var menu = Children(main["objects"]![0]!);
        menu.Add(Parse("""
            { "name": "ServiceIcon", "$id": "serviceIconImage", "layer": "UI", "components": [
              { "type": "Platform.UI.RectTransform", "AnchorMin": [1, 1], "AnchorMax": [1, 1], "SizeDelta": [64, 64], "AnchoredPosition": [-200, -60] },
              { "type": "Platform.UI.Image", "RaycastTarget": false },
              { "type": "Quarvel.Gui.Components.GameServiceIconDisplay", "iconImage": { "$ref": "serviceIconImage" } } ] }
            """));
        menu.Add(Parse("""
            { "name": "ServiceIconWithoutImage", "layer": "UI", "components": [
              { "type": "Platform.UI.RectTransform", "AnchorMin": [1, 1], "AnchorMax": [1, 1], "SizeDelta": [64, 64], "AnchoredPosition": [-100, -60] },
              { "type": "Quarvel.Gui.Components.GameServiceIconDisplay" } ] }
            """));
    }

    private static JsonObject SmallProfileBar() => Parse("""
        { "name": "ProfileBarSmall", "layer": "UI", "components": [
            { "type": "Platform.UI.RectTransform", "AnchorMin": [0.5, 1], "AnchorMax": [0.5, 1], "Pivot": [0.5, 1], "SizeDelta": [900, 80], "AnchoredPosition": [0, -220] },
            { "type": "Quarvel.Gui.Menus.PlayerProfileBarSmall", "LevelText": { "$ref": "barLevel" }, "SoftCurrencyText": { "$ref": "barDollars" }, "HardCurrencyText": { "$ref": "barDiamonds" } } ],
          "children": [
            { "name": "Level", "$id": "barLevel", "layer": "UI", "components": [{ "type": "Platform.UI.RectTransform", "SizeDelta": [250, 80], "AnchoredPosition": [-300, 0] }, { "type": "Platform.UI.Label", "FontSize": 40, "RaycastTarget": false }] },
            { "name": "Dollars", "$id": "barDollars", "layer": "UI", "components": [{ "type": "Platform.UI.RectTransform", "SizeDelta": [250, 80] }, { "type": "Platform.UI.Label", "FontSize": 40, "RaycastTarget": false }] },
            { "name": "Diamonds", "$id": "barDiamonds", "layer": "UI", "components": [{ "type": "Platform.UI.RectTransform", "SizeDelta": [250, 80], "AnchoredPosition": [300, 0] }, { "type": "Platform.UI.Label", "FontSize": 40, "RaycastTarget": false }] } ] }
        """);

    // A frame 300 high along the bottom of the screen (40 from its edges), holding the widget (300 x 100) in
    // the root that is shown and hidden, with a caption shown along with it.
    private static JsonObject CrossPromoFrame() => Parse("""
        { "name": "CrossPromo", "layer": "UI", "components": [
            { "type": "Platform.UI.RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 0], "Pivot": [0.5, 0], "SizeDelta": [-80, 300], "AnchoredPosition": [0, 40] },
            { "type": "Quarvel.Gui.Components.CrossPromoDisplay", "CrossPromoUi": { "$ref": "promoWidget" }, "CrossPromoRoot": { "$ref": "promoRoot" }, "AdditionalContentRoots": [{ "$ref": "promoCaption" }] } ],
          "children": [
            { "name": "Root", "$id": "promoRoot", "layer": "UI", "components": [
              { "type": "Platform.UI.RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] } ],
              "children": [
                { "name": "Widget", "$id": "promoWidget", "layer": "UI", "components": [
                  { "type": "Platform.UI.RectTransform", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0], "SizeDelta": [300, 100] },
                  { "type": "Platform.Sdk.CrossPromotion.CrossPromoUi" } ] } ] },
            { "name": "Caption", "$id": "promoCaption", "layer": "UI", "components": [
              { "type": "Platform.UI.RectTransform", "AnchorMin": [0.5, 1], "AnchorMax": [0.5, 1], "Pivot": [0.5, 0], "SizeDelta": [600, 60] },
              { "type": "Platform.UI.Label", "Text": "More games", "FontSize": 40, "RaycastTarget": false } ] } ] }
        """);

    private static JsonArray Children(JsonNode sceneObject) => sceneObject["children"] as JsonArray ?? (JsonArray)(sceneObject["children"] = new JsonArray());

    private static JsonObject Parse(string json) => JsonNode.Parse(json)!.AsObject();
}
