/*
 * Checks the fallback when the content has no core template: the core is built empty, with default
 * settings and a warning, and still survives scene loads.
 */
using Platform.Scenes;
using UlvaneEngine.Core;

namespace Game.Tests.Core;

/// <summary>A content folder without the core template and without manager templates.</summary>
public sealed class EmptyCoreTests : CoreTestBase
{
    protected override string ContentName => "Bare";

    [Fact]
    public void WithoutItsTemplateTheCoreStartsEmptyWithAWarning()
    {
        // Called directly, as no scene with a placed manager is loaded to make the core.
        UlvaneCore.Kickstart();

        var core = UlvaneCore.Instance!;
        Assert.Equal("UlvaneCore", core.SceneObject.Name);
        Assert.Same(core, SceneObject.Find("/UlvaneCore")!.GetComponent<UlvaneCore>());
        Assert.Equal("1.0-bare", core.Version);
        Assert.False(core.EnableLogging);
        Assert.Equal("LoadingScreen", core.LoadingScene);
        Assert.Empty(core.PersistentManagers);
        // The root objects do not depend on the template.
        Assert.NotNull(UlvaneCore.GetTransform(CoreTransforms.Networking));
        Assert.Equal(
            ["warning: [Core] The core template \"UlvaneCore\" could not be found; an empty core is used instead.", "warning: No build info found."],
            Problems());

        // It is the one core from then on, across scene loads.
        Load(Other);
        Assert.Same(core, UlvaneCore.Instance);
        // This line is logged even though EnableLogging is false.
        Assert.Contains("--- Scene changed to \"Other\" ---", Host.Log.Messages());
    }
}
