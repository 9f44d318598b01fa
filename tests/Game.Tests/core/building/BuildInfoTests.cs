using Platform.Hosting;
using TestKit;
using UlvaneEngine.Core.Building;

namespace Game.Tests.Core.Building;

public sealed class BuildInfoTests : HostTestBase
{
    public static TheoryData<string?, string, bool, BuildPlatform, string> Documents => new()
    {
        { "<Brevane><Version>3.4.5</Version><UseAssetBundles>1</UseAssetBundles><Platform>3</Platform></Brevane>", "3.4.5", true, BuildPlatform.iOS, "" },
        { "<Other><Version>9</Version></Other>", "9", false, BuildPlatform.None, "" },
        { "<Brevane><UseAssetBundles>2</UseAssetBundles><Platform>GooglePlay</Platform></Brevane>", "", false, BuildPlatform.None, "" },
        { "<Brevane><UseAssetBundles>yes</UseAssetBundles><Platform> 0 </Platform></Brevane>", "", false, BuildPlatform.GooglePlay, "" },
        { "<Brevane><Version>1.0</Version>", "", false, BuildPlatform.None, "error: There was an unexpected exception whilst parsing the build metadata." },
        { "<!DOCTYPE Brevane [<!ENTITY v \"x\">]><Brevane><Version>&v;</Version></Brevane>", "", false, BuildPlatform.None, "error: There was an unexpected exception whilst parsing the build metadata." },
        { null, "", false, BuildPlatform.None, "warning: No build info found." },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void TheBuildDescriptionReadsWhatItCanAndKeepsTheDefaultsOtherwise(string? document, string version, bool bundles, BuildPlatform platform, string problem)
    {
        var folder = TempFiles.NewFolder();
        if (document is not null)
        {
            File.WriteAllText(Path.Combine(folder, "BuildInfo.xml"), document);
        }

        using var host = new Host(new HostOptions { ContentRoot = folder, PreferencesPath = TempFiles.NewPath("prefs.json") });
        var info = new BuildInfo();
        info.Read();

        Assert.Equal(version, info.Version);
        Assert.Equal(bundles, info.UseAssetBundles);
        Assert.Equal(platform, info.Platform);
        var problems = Array.ConvertAll(host.Log.AtLeast(LogLevel.Warning), e => e.ToString());
        Assert.Equal(problem, problems.FirstOrDefault() ?? string.Empty);
    }
}
