/*
 * Loads car upgrades and a derby car's visuals from JSON files and checks that values, defaults
 * and references to other assets are bound as written. The files are produced by WriteContent, and
 * CreateOptions points each test's host at their folder. One test reads those files; the other
 * builds an upgrade in code to check what happens once its skin is destroyed.
 */
using Platform.Content;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.Cars.DerbyCar.Components;
using Quarvel.Cars.DerbyCar.Tuning;
using Quarvel.Garage;
using TestKit;

namespace Game.Tests.Progression.Garage;

/// <summary>Car upgrades authored as templates of their own, and a derby car's visuals naming two of them as its default skins.</summary>
public sealed class CarUpgradeContentTests : HostTestBase
{
    /// <summary>
    /// Static and lazy, so the folder is written once, when the first host asks for its options,
    /// and is then shared. Tests must therefore not change its files.
    /// </summary>
    private static readonly Lazy<string> Root = new(WriteContent);

    /// <summary>
    /// Registers the assembly that holds CarUpgrade, so that the type names in the JSON can be
    /// resolved when a test loads it.
    /// </summary>
    public CarUpgradeContentTests() => ContentTypes.RegisterAssembly(typeof(CarUpgrade).Assembly);

    protected override HostOptions CreateOptions() => new() { ContentRoot = Root.Value, PreferencesPath = TempFiles.NewPath("prefs.json") };

    [Fact]
    public void AnUpgradeBindsItsLevelsSkinAndTargetAndOnlyOneWithASkinIsSelectable()
    {
        // Checking the content first keeps a malformed file from showing up later as a binding
        // failure.
        Assert.Empty(ContentCheck.Run(Root.Value));
        var chrome = Resources.Load<CarUpgrade>("Assets/Upgrades/ChromeWheels")!;
        var armour = Resources.Load<CarUpgrade>("Assets/Upgrades/Armor001")!;
        var visuals = Resources.Load<DerbyCarVisuals>("Assets/Cars/DerbyVisuals")!;

        Assert.Equal(("WHEELS_CHROME", 120), (chrome.ID, chrome.PriceDollars));
        // The JSON sets only Handling, the fourth value; levels it leaves out stay 0.
        Assert.Equal(new UpgradeLevels(0, 0, 0, 2), chrome.Levels);
        Assert.Equal(CarSkinTarget.Wheels, chrome.SkinTarget);
        // The reference must resolve to the very instance that loading by path gives, not to an
        // equal copy.
        Assert.Same(Resources.Load<Material>("Assets/Skins/Chrome"), chrome.Skin);
        Assert.True(chrome.IsSelectableWhenUnlocked);

        Assert.Equal(new UpgradeLevels(1, 0, 0, 0), armour.Levels);
        Assert.Null(armour.Skin);
        // The armour file names neither a skin nor a target: the target falls back to Body, and
        // the missing skin makes the upgrade unselectable.
        Assert.Equal(CarSkinTarget.Body, armour.SkinTarget);
        Assert.False(armour.IsSelectableWhenUnlocked);

        Assert.Same(chrome, visuals.DefaultWheelsUpgrade);
        Assert.Same(armour, visuals.DefaultBodyUpgrade);
    }

    [Fact]
    public void AnUpgradeWhoseSkinWasDestroyedIsNotSelectable()
    {
        var upgrade = new SceneObject("Upgrade").AddComponent<CarUpgrade>();
        upgrade.Skin = new Material();
        Assert.True(upgrade.IsSelectableWhenUnlocked);

        // Takes effect at once, but the upgrade still holds its reference to the material. The
        // property therefore has to treat a destroyed skin like a missing one; a plain null test
        // on the reference would still say true.
        EngineObject.DestroyImmediate(upgrade.Skin);

        Assert.False(upgrade.IsSelectableWhenUnlocked);
    }

    private static string WriteContent()
    {
        var root = TempFiles.NewFolder();
        foreach (var folder in new[] { "Upgrades", "Skins", "Cars" })
        {
            // File.WriteAllText does not create missing folders, so they have to exist before the
            // files are written.
            Directory.CreateDirectory(Path.Combine(root, "Assets", folder));
        }

        File.WriteAllText(Path.Combine(root, "Assets", "Skins", "Chrome.json"), """
            { "kind": "asset", "type": "Platform.Rendering.Material", "ShaderName": "Standard", "Color": [0.8, 0.8, 0.85] }
            """);
        File.WriteAllText(Path.Combine(root, "Assets", "Upgrades", "ChromeWheels.json"), """
            {
              "kind": "template",
              "objects": [{ "components": [{
                "type": "Quarvel.Garage.CarUpgrade", "ID": "WHEELS_CHROME", "Name": "Chrome wheels", "PriceDollars": 120,
                "Levels": { "Handling": 2 }, "Skin": { "$asset": "Assets/Skins/Chrome" }, "SkinTarget": "Wheels"
              }] }]
            }
            """);
        File.WriteAllText(Path.Combine(root, "Assets", "Upgrades", "Armor001.json"), """
            {
              "kind": "template",
              "objects": [{ "components": [{ "type": "Quarvel.Garage.CarUpgrade", "ID": "ARMOR_001", "Levels": { "Armor": 1 } }] }]
            }
            """);
        // Assets are named by their path from the content root without the .json extension, the
        // same form that Resources.Load takes.
        File.WriteAllText(Path.Combine(root, "Assets", "Cars", "DerbyVisuals.json"), """
            {
              "kind": "template",
              "objects": [{ "components": [{
                "type": "Quarvel.Cars.DerbyCar.Components.DerbyCarVisuals",
                "DefaultBodyUpgrade": { "$asset": "Assets/Upgrades/Armor001" },
                "DefaultWheelsUpgrade": { "$asset": "Assets/Upgrades/ChromeWheels" }
              }] }]
            }
            """);
        return root;
    }
}
