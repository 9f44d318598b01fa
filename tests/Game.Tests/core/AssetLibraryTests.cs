/*
 * Checks how assets are looked up by section and name, first on an AssetLibrary itself and then
 * through AssetManager's static GetAsset, which uses the library of the registered manager. Some
 * tests read an authored library from the test content, others build one in memory to control when
 * its indexes are made. Problems() gives the logged lines with their level in front, so a test can
 * tell a quiet null from a reported one.
 */
using Platform.Content;
using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Asset;
using UlvaneEngine.Tools;
using LoadMode = UlvaneEngine.Tools.ResourcesManager.LoadMode;

namespace Game.Tests.Core;

public sealed class AssetLibraryTests : CoreTestBase
{
    /// <summary>
    /// Throws when the library does not load, so broken test content shows up as such and not as a
    /// failed lookup.
    /// </summary>
    private static AssetLibrary AuthoredLibrary()
        => ResourcesManager.Load<AssetLibrary>("Library/Main", LoadMode.EngineAssetsOnly) ?? throw new InvalidOperationException("No library.");

    [Fact]
    public void AnAuthoredLibraryFindsItsAssetsBySectionAndName()
    {
        var library = AuthoredLibrary();

        Assert.Equal("game only", library.GetAsset<TextAsset>("Cars", "Rammer")!.Text.Trim());

        // A later entry of a name replaces an earlier one; an entry without an asset gives null quietly.
        Assert.Equal("2.0-game", library.GetAsset<TextAsset>("Cars", "Twice")!.Text.Trim());
        Assert.Null(library.GetAsset("Cars", "Empty"));
        // Covers the load and the three lookups above: neither the doubled name nor the entry
        // without an asset is reported.
        Assert.Empty(Problems());
    }

    [Theory]
    [InlineData("Boats", "Rammer", "warning: Asset section \"Boats\" not found.")]
    [InlineData("Cars", "Hauler", "warning: Can't find asset \"Hauler\" in Cars.")]
    public void AMissingSectionOrAssetGivesAWarningAndNull(string section, string asset, string warning)
    {
        Assert.Null(AuthoredLibrary().GetAsset(section, asset));

        // The whole list is compared, so a missing section gives its one warning and no second one
        // about the asset.
        Assert.Equal([warning], Problems());
    }

    [Fact]
    public void AnAssetOfAnotherTypeIsAnInvalidCast()
    {
        // Rammer is a TextAsset, so the entry is found and the cast fails; a wrong type is not
        // treated as a missing asset, which would give null.
        Assert.Throws<InvalidCastException>(() => AuthoredLibrary().GetAsset<AssetLibrary>("Cars", "Rammer"));
    }

    [Fact]
    public void TheIndexesAreBuiltOnceSoLaterAdditionsAreNotSeen()
    {
        var section = new AssetLibrarySection { Name = "Props" };
        var library = new AssetLibrary { Sections = [section] };
        // Has to run before the additions below: this first lookup builds the indexes while Props
        // is still empty. Without it, the later lookup would be the first and would index Cone
        // too.
        Assert.Null(library.GetAsset("Props", "Cone"));

        section.Entries.Add(new AssetLibraryEntry { Name = "Cone", Asset = new TextAsset("Cone", "cone") });
        library.Sections.Add(new AssetLibrarySection { Name = "Late" });

        Assert.Null(library.GetAsset("Props", "Cone"));
        Assert.Null(library.GetAsset("Late", "Cone"));
    }

    [Fact]
    public void TwoSectionsOfOneNameAreAnErrorThatNamesThem()
    {
        var library = new AssetLibrary { Name = "Main", Sections = [new AssetLibrarySection { Name = "Cars" }, new AssetLibrarySection { Name = "Cars" }] };

        // Building the library with the doubled name raises nothing; the error comes with the
        // first lookup, when the sections are indexed.
        var error = Assert.Throws<InvalidOperationException>(() => library.GetAsset("Cars", "Rammer"));

        Assert.Contains("\"Main\" has two sections named \"Cars\"", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheAssetManagerLooksAssetsUpInItsLibrary()
    {
        // The steps of this test depend on their order: no manager yet, then a manager without a
        // library, then one with it. The first two give null and a logged line, not an exception.
        Assert.Null(AssetManager.GetAsset("Cars", "Rammer"));
        Assert.Contains("error: No AssetManager exists to look an asset up in.", Problems());

        var manager = new SceneObject("AssetManager", UlvaneCore.GetTransform(CoreTransforms.TransientManagers)).AddComponent<AssetManager>();
        // Registers the manager, which is what lets the static lookups below reach it.
        Core.AddManager(manager);
        Assert.True(manager.IsPersistentManager);
        Assert.False(manager.IsPostConsent);
        Assert.Null(AssetManager.GetAsset<TextAsset>("Cars", "Rammer"));
        Assert.Contains("warning: AssetLibrary not set for AssetManager.", Problems());

        manager.Library = AuthoredLibrary();
        Assert.Equal("game only", AssetManager.GetAsset<TextAsset>("Cars", "Rammer")!.Text.Trim());
        Assert.Same(manager, Manager<AssetManager>.Instance);
    }
}
