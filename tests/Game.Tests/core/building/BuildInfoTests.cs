/*
 * Checks how BuildInfo reads BuildInfo.xml and where it looks for it. Its paths follow the content
 * folder of the running host, so each test makes a host before it reads or asks for a path.
 * Documents supplies texts with the values and log lines expected from each, broken and missing
 * files included. The last test compares the shipped description with its source in the
 * repository.
 */
using Platform.Hosting;
using TestKit;
using UlvaneEngine.Core.Building;

namespace Game.Tests.Core.Building;

public sealed class BuildInfoTests : HostTestBase
{
    /// <summary>
    /// The first of two lines logged for a text that cannot be parsed; the exception with the place
    /// follows it.
    /// </summary>
    private const string Unexpected = "error: There was an unexpected exception whilst parsing the build metadata.";

    /// <summary>The text (null: no file), what is read, the first problem logged, and the exception line naming the file and the place.</summary>
    public static TheoryData<string?, string, bool, BuildPlatform, string, string?> Documents => new()
    {
        { "<Brevane><Version>3.4.5</Version><UseAssetBundles>1</UseAssetBundles><Platform>3</Platform></Brevane>", "3.4.5", true, BuildPlatform.iOS, "", null },
        { "<Other><Version>9</Version></Other>", "9", false, BuildPlatform.None, "", null },
        { "<Brevane><UseAssetBundles>2</UseAssetBundles><Platform>GooglePlay</Platform></Brevane>", "", false, BuildPlatform.None, "", null },
        { "<Brevane><UseAssetBundles>yes</UseAssetBundles><Platform> 0 </Platform></Brevane>", "", false, BuildPlatform.GooglePlay, "", null },
        {
            "<Brevane><Version>1.0</Version>", "", false, BuildPlatform.None, Unexpected,
            "exception: ContentException: BuildInfo.xml: line 1, column 32: not well-formed XML: Unexpected end of file has occurred. The following elements are not closed: Brevane"
        },
        {
            "<!DOCTYPE Brevane [<!ENTITY v \"x\">]><Brevane><Version>&v;</Version></Brevane>", "", false, BuildPlatform.None, Unexpected,
            "exception: ContentException: BuildInfo.xml: line 1, column 1: it declares a document type, which a content text may not have"
        },
        { null, "", false, BuildPlatform.None, "warning: No build info found.", null },
    };

    /// <summary>
    /// "1" switches bundles on, while "2" and "yes" leave them off. The platform is read as a
    /// number, with spaces around it allowed, so " 0 " gives GooglePlay but the word "GooglePlay"
    /// gives None. The root element's name does not matter.
    /// </summary>
    [Theory]
    [MemberData(nameof(Documents))]
    public void TheBuildDescriptionReadsWhatItCanAndKeepsTheDefaultsOtherwise(string? document, string version, bool bundles, BuildPlatform platform, string problem, string? cause)
    {
        var folder = TempFiles.NewFolder();
        if (document is not null)
        {
            // A null document leaves the folder empty, which leads to the warning and the
            // defaults.
            File.WriteAllText(Path.Combine(folder, "BuildInfo.xml"), document);
        }

        using var host = new Host(new HostOptions { ContentRoot = folder, PreferencesPath = TempFiles.NewPath("prefs.json") });
        var info = new BuildInfo();
        info.Read();

        // A broken text gives nothing, not a part: "1.0" stands complete before the unclosed root,
        // yet the version stays empty. The error's column 32 is the place just after that text's
        // 31 characters.
        Assert.Equal(version, info.Version);
        Assert.Equal(bundles, info.UseAssetBundles);
        Assert.Equal(platform, info.Platform);
        var problems = Array.ConvertAll(host.Log.AtLeast(LogLevel.Warning), e => e.ToString());
        // An empty expectation means that nothing at warning level or above was logged, since a
        // missing entry is turned into empty text.
        Assert.Equal(problem, problems.FirstOrDefault() ?? string.Empty);
        Assert.Equal(cause ?? string.Empty, problems.ElementAtOrDefault(1) ?? string.Empty);
    }
    [Fact]
    public void TheAbsolutePathNamesTheFileTheProgramReadsInTheHostsContentFolder()
    {
        var folder = TempFiles.NewFolder();
        using var host = new Host(new HostOptions { ContentRoot = folder, PreferencesPath = TempFiles.NewPath("prefs.json") });

        Assert.Equal(Path.GetFullPath(folder), BuildInfo.ResourcesPath);
        Assert.Equal(Path.Combine(Path.GetFullPath(folder), "BuildInfo.xml"), BuildInfo.BuildInfoFilePathAbsolute);
        // Written through the path under test and after the host was made, so a correct Read
        // proves that both use the same file.
        File.WriteAllText(BuildInfo.BuildInfoFilePathAbsolute, "<Brevane><Version>7.7.7</Version><Platform>4</Platform></Brevane>");
        var info = new BuildInfo();
        info.Read();
        Assert.Equal(("7.7.7", BuildPlatform.Standalone), (info.Version, info.Platform));
    }

    [Fact]
    public void TheRelativePathNamesTheSourceThatTheBuildCopiesToTheShippedContentFolder()
    {
        using var host = new Host(new HostOptions { PreferencesPath = TempFiles.NewPath("prefs.json") });
        // The relative path starts at the repository's root, not at the folder the tests run in.
        var source = Path.Combine(RepositoryRoot(), BuildInfo.BuildInfoFilePathRelative);

        Assert.Equal(Platform.Content.ContentLoader.DefaultRoot, BuildInfo.ResourcesPath);
        Assert.False(Path.IsPathRooted(BuildInfo.BuildInfoFilePathRelative));
        // Compared byte by byte, so a stale or altered copy in the content folder fails.
        Assert.Equal(File.ReadAllBytes(source), File.ReadAllBytes(BuildInfo.BuildInfoFilePathAbsolute));
    }

    private static string RepositoryRoot()
    {
        // Climbs from the folder of the test binaries until a folder holds the solution file;
        // Parent is null above the drive's root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quarvel.sln")))
            {
                return dir.FullName;
            }
        }

        // Throws instead of returning null, so a run outside the repository fails with its reason
        // and not with a path error later.
        throw new InvalidOperationException("The tests run outside the repository: no Quarvel.sln above " + AppContext.BaseDirectory);
    }
}
