/*
 * Writes the JSON content that the garage loads and remembers what was added, so that the
 * databases can be rewritten as a whole after each change. Every car, upgrade, boost or material
 * gets its own file; WriteGarage then builds the three databases and the manager's template from
 * the fields below. Files refer to each other by asset path without the extension, while objects
 * inside a car template use $id and $ref. Changes are picked up at the next Boot or Restart, not
 * by a running garage.
 */
using System.Globalization;
using Platform.Hosting;
using Platform.Scenes;
using Quarvel.Garage;
using UlvaneEngine.Core;

namespace Game.Tests.Progression.Garage;

/// <summary>
/// The progression host with a garage: small derby car templates (four wheel colliders, a body and four
/// wheel meshes painted with the car's default skins), their shop products, upgrades, boosts and the
/// garage's template, all written by the test before <see cref="ProgressionTestBase.Boot"/>. Every car gets
/// the default skins "BODY_{id}" and "WHEELS_{id}". Scenes: "Menu" (first), "MainMenu", "LoadingScreen"
/// and "Level1", the first of them <see cref="FirstScene"/>.
/// </summary>
public abstract class GarageTestBase : ProgressionTestBase
{
    /// <summary>
    /// The order is the database's order and so decides which slot gets which car. IDs are not
    /// checked for repeats; a test relies on that to build a faulty database.
    /// </summary>
    private readonly List<string> carIds = [];
    /// <summary>
    /// The keys are the list names of the upgrade database. AddUpgrade indexes by them, so another
    /// name throws a KeyNotFoundException.
    /// </summary>
    private readonly Dictionary<string, List<string>> upgradeLists = new()
    {
        ["Armor"] = [],
        ["Brakes"] = [],
        ["Engine"] = [],
        ["Wheels"] = [],
        ["Skins"] = [],
    };

    private readonly List<string> boostIds = [];
    /// <summary>
    /// Raw JSON placed straight after the last field of the manager's template, so it must be empty
    /// or begin with a comma.
    /// </summary>
    private string garageFields = string.Empty;

    protected GarageTestBase()
    {
        // One triangle is enough for a mesh; the body and rims of all cars share it. The garage
        // files are also written here, with empty lists, so they exist before anything is added.
        WriteContent("Assets/Meshes/Box.json", """{ "kind": "asset", "type": "Platform.Rendering.Mesh", "Vertices": [[0, 0, 0], [1, 0, 0], [0, 1, 0]], "Triangles": [0, 1, 2] }""");
        WriteGarage();
    }

    /// <summary>The scene the host starts in.</summary>
    protected virtual string FirstScene => "Menu";

    /// <summary>
    /// Instance is read on each use, so after a restart this gives the new manager. It throws where
    /// a null would otherwise surface later in a test.
    /// </summary>
    protected static GarageManager Garage => Manager<GarageManager>.Instance ?? throw new InvalidOperationException("No garage manager.");

    /// <summary>Adds a car (its template, its product and its two default skin upgrades) to the garage's database.</summary>
    protected void AddCar(string id, int priceDollars = 1000, int priceVc = 100, bool withProduct = true)
    {
        // Letter case tells the two apart: "Body_car1" is the material and "BODY_car1" the upgrade
        // that carries it. CarTemplate builds the same names, so a change to either pattern must
        // be made in both places.
        AddMaterial("Body_" + id);
        AddMaterial("Wheels_" + id);
        AddUpgrade("Skins", "BODY_" + id, skin: "Body_" + id, target: "Body");
        // The wheels skin goes into the Wheels list, while the body skin goes into Skins.
        AddUpgrade("Wheels", "WHEELS_" + id, skin: "Wheels_" + id, target: "Wheels");
        WriteContent($"Assets/Cars/{id}.json", CarTemplate(id));
        carIds.Add(id);
        // Without a product the car is in the database but not on sale, and it does not add to the
        // number of slots.
        if (withProduct)
        {
            AddProduct(id, priceDollars, priceVc);
        }

        // The calls to AddUpgrade above wrote the databases before the car's ID was in the list,
        // so this last write is what puts the car into its database.
        WriteGarage();
    }

    /// <summary>A material asset at "Assets/Materials/{name}".</summary>
    protected void AddMaterial(string name)
        => WriteContent($"Assets/Materials/{name}.json", $$"""{ "kind": "asset", "type": "Platform.Rendering.Material", "color": "#808080" }""");

    /// <summary>Adds an upgrade template to one of the database's lists ("Armor", "Brakes", "Engine", "Wheels", "Skins").</summary>
    protected void AddUpgrade(
        string list,
        string id,
        string levels = "{}",
        string? skin = null,
        string target = "Body",
        int priceDollars = 100,
        int priceVc = 10,
        int paywallSeconds = 0,
        int skipPriceVc = 3)
    {
        // The fragment starts with a comma because it follows PaywallSettings. Without a skin both
        // fields are left out, and the target argument has no effect.
        var skinFields = skin is null ? string.Empty : $$""", "Skin": { "$asset": "Assets/Materials/{{skin}}" }, "SkinTarget": "{{target}}" """;
        // With two dollar signs only double braces are filled in, so the single braces stay plain
        // JSON. A paywall exists only for a positive duration: 60 seconds writes HasPaywall true,
        // and 0 writes false with a duration of 0.
        WriteContent(
            $"Assets/Upgrades/{id}.json",
            string.Create(CultureInfo.InvariantCulture, $$"""
            { "kind": "template", "objects": [{ "components": [{ "type": "Quarvel.Garage.CarUpgrade",
              "ID": "{{id}}", "Name": "Upgrade {{id}}", "PriceDollars": {{priceDollars}}, "PriceVC": {{priceVc}}, "Levels": {{levels}},
              "HasPaywall": {{(paywallSeconds > 0 ? "true" : "false")}},
              "PaywallSettings": { "InstallationDuration": { "Seconds": {{paywallSeconds}} }, "SkipPriceVC": {{skipPriceVc}} } {{skinFields}} }] }] }
            """));
        upgradeLists[list].Add(id);
        WriteGarage();
    }

    /// <summary>Takes an upgrade out of the database's lists (a content update that drops it); its template stays.</summary>
    protected void RemoveUpgrade(string id)
    {
        // The caller need not know which list holds the ID. An ID that is in none of them is
        // ignored without an error.
        foreach (var list in upgradeLists.Values)
        {
            list.Remove(id);
        }

        WriteGarage();
    }

    /// <summary>Takes a boost out of the boost database; its template stays.</summary>
    protected void RemoveBoost(string id)
    {
        boostIds.Remove(id);
        WriteGarage();
    }

    /// <summary>Adds a boost template of a kind ("NitroBoost", "AttackBoost", ...) with extra fields ("" or ", \"Field\": value").</summary>
    protected void AddBoost(string id, string kind = "NitroBoost", int priceVc = 10, string extraFields = "")
    {
        // The kind must be the name of a type in Quarvel.Boosts, since it becomes part of the
        // component's type. Extra fields follow PriceVC directly, hence their leading comma.
        WriteContent(
            $"Assets/Boosts/{id}.json",
            string.Create(CultureInfo.InvariantCulture, $$"""
            { "kind": "template", "objects": [{ "components": [{ "type": "Quarvel.Boosts.{{kind}}", "ID": "{{id}}", "Name": "Boost {{id}}", "PriceVC": {{priceVc}} {{extraFields}} }] }] }
            """));
        boostIds.Add(id);
        WriteGarage();
    }

    /// <summary>Extra fields of the garage's template, for example <c>, "MaxBoostSlots": 2</c>.</summary>
    protected void SetGarageFields(string fields)
    {
        // Replaces the fields of an earlier call instead of adding to them, so pass all that are
        // needed at once.
        garageFields = fields;
        WriteGarage();
    }

    /// <summary>A spawn point at (<paramref name="x"/>, 0, <paramref name="z"/>) in the active scene.</summary>
    protected static Transform SpawnPoint(float x = 0f, float z = 0f)
    {
        var point = new SceneObject("SpawnPoint");
        // The height is 0.5, which matters to a test that compares the Y position of a spawned
        // car.
        point.Transform.Position = new Platform.Mathematics.Vector3(x, 0.5f, z);
        return point.Transform;
    }

    /// <summary>Messages of the log at information level or above that contain <paramref name="text"/>.</summary>
    protected string[] LogLines(string text)
        => Current.Log.Messages().Where(m => m.Contains(text, StringComparison.Ordinal)).ToArray();

    protected override HostOptions CreateOptions()
    {
        var options = base.CreateOptions();
        // Only these values are taken from the base options; another one set there has to be
        // copied here as well. The scenes are empty. The sort is stable, so only FirstScene moves:
        // "Level1" gives Level1, Menu, MainMenu, LoadingScreen. A name outside the four leaves
        // Menu first.
        return new HostOptions
        {
            PreferencesPath = options.PreferencesPath,
            ContentRoot = options.ContentRoot,
            LocalClock = options.LocalClock,
            Scenes = new[] { "Menu", "MainMenu", "LoadingScreen", "Level1" }
                .OrderBy(name => name == FirstScene ? 0 : 1)
                .Select(name => (SceneSource)new CodeSceneSource(name, _ => { }))
                .ToArray(),
        };
    }

    /// <summary>
    /// Keeps order and repeats. No paths give an empty string, which leaves a valid empty array in
    /// the JSON.
    /// </summary>
    private static string Refs(IEnumerable<string> paths) => string.Join(", ", paths.Select(p => $$"""{ "$asset": "{{p}}" }"""));

    private static string CarTemplate(string id)
    {
        // Gives two sibling objects, an anchor and a wheel at the same position, with the visible
        // rim as the wheel's child. The invariant culture is essential: with a decimal comma, -0.8
        // would become two array elements.
        string Wheel(int i, float x, float z) => string.Create(CultureInfo.InvariantCulture, $$"""
            { "name": "Anchor{{i}}", "$id": "anchor{{i}}", "layer": "Vehicles", "position": [{{x}}, 0.5, {{z}}] },
            { "name": "Wheel{{i}}", "$id": "wheel{{i}}", "layer": "Vehicles", "position": [{{x}}, 0.5, {{z}}],
              "components": [{ "type": "Platform.Physics.WheelCollider", "Radius": 0.35, "SuspensionDistance": 0.3 }],
              "children": [{ "name": "Rim{{i}}", "layer": "Vehicles", "components": [
                { "type": "Platform.Rendering.MeshFilter", "SharedMesh": { "$asset": "Assets/Meshes/Box" } },
                { "type": "Platform.Rendering.MeshRenderer", "SharedMaterial": { "$asset": "Assets/Materials/Wheels_{{id}}" } }] }] }
            """);
        // Wheels 0 and 1 lie at z 1.35 and wheels 2 and 3 at -1.35, with even numbers at negative
        // x; the order of the $ref lists must match these numbers. Only strings are inserted at
        // this level, so no culture is needed. The skin materials and default upgrades named here
        // are files that AddCar writes.
        return $$"""
            { "kind": "template", "objects": [{ "$id": "car", "layer": "Vehicles",
              "components": [
                { "type": "Platform.Physics.Rigidbody", "Mass": 1500 },
                { "type": "Quarvel.Cars.DerbyCar.DerbyCar", "ID": "{{id}}", "COM": { "$ref": "com" },
                  "WheelAnchors": [{ "$ref": "anchor0" }, { "$ref": "anchor1" }, { "$ref": "anchor2" }, { "$ref": "anchor3" }],
                  "WheelColliders": [{ "$ref": "wheel0" }, { "$ref": "wheel1" }, { "$ref": "wheel2" }, { "$ref": "wheel3" }] },
                { "type": "Quarvel.Cars.DerbyCar.Components.DerbyCarDamage" },
                { "type": "Quarvel.Cars.DerbyCar.Components.DerbyCarVisuals",
                  "TemplateSkins": { "Body": { "$asset": "Assets/Materials/Body_{{id}}" }, "Wheels": { "$asset": "Assets/Materials/Wheels_{{id}}" } },
                  "DefaultBodyUpgrade": { "$asset": "Assets/Upgrades/BODY_{{id}}" },
                  "DefaultWheelsUpgrade": { "$asset": "Assets/Upgrades/WHEELS_{{id}}" } },
                { "type": "Quarvel.Cars.DerbyCar.Tuning.CarConfigurator" }],
              "children": [
                { "name": "Body", "layer": "Vehicles", "position": [0, 0.75, 0], "components": [
                  { "type": "Platform.Physics.BoxCollider", "Size": [1.8, 0.5, 4.2] },
                  { "type": "Platform.Rendering.MeshFilter", "SharedMesh": { "$asset": "Assets/Meshes/Box" } },
                  { "type": "Platform.Rendering.MeshRenderer", "SharedMaterial": { "$asset": "Assets/Materials/Body_{{id}}" } }] },
                { "name": "COM", "$id": "com", "position": [0, 0.55, 0] },
                {{Wheel(0, -0.8f, 1.35f)}}, {{Wheel(1, 0.8f, 1.35f)}}, {{Wheel(2, -0.8f, -1.35f)}}, {{Wheel(3, 0.8f, -1.35f)}}] }] }
            """;
    }

    /// <summary>
    /// Rewrites all four files from the current fields, so it can be called any number of times,
    /// and must be called after each change to them.
    /// </summary>
    private void WriteGarage()
    {
        string List(string name) => Refs(upgradeLists[name].Select(id => "Assets/Upgrades/" + id));
        WriteContent("Assets/Garage/CarDatabase.json", $$"""{ "kind": "asset", "type": "Quarvel.Garage.CarDatabase", "Cars": [{{Refs(carIds.Select(id => "Assets/Cars/" + id))}}] }""");
        WriteContent(
            "Assets/Garage/CarUpgradeDatabase.json",
            $$"""
            { "kind": "asset", "type": "Quarvel.Garage.CarUpgradeDatabase", "Armor": [{{List("Armor")}}], "Brakes": [{{List("Brakes")}}],
              "Engine": [{{List("Engine")}}], "Wheels": [{{List("Wheels")}}], "Skins": [{{List("Skins")}}] }
            """);
        WriteContent("Assets/Garage/CarBoostDatabase.json", $$"""{ "kind": "asset", "type": "Quarvel.Boosts.CarBoostDatabase", "Boosts": [{{Refs(boostIds.Select(id => "Assets/Boosts/" + id))}}] }""");
        WriteContent(
            "Assets/Managers/GarageManager.json",
            $$"""
            { "kind": "template", "objects": [{ "components": [{ "type": "Quarvel.Garage.GarageManager",
              "CarDatabase": { "$asset": "Assets/Garage/CarDatabase" }, "CarUpgradeDatabase": { "$asset": "Assets/Garage/CarUpgradeDatabase" },
              "CarBoostDatabase": { "$asset": "Assets/Garage/CarBoostDatabase" } {{garageFields}} }] }] }
            """);
    }
}
