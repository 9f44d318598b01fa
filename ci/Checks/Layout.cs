namespace Ci.Checks;

/// <summary>
/// What CI knows of the repository's layout that no project can say for itself, each in one place: the solution,
/// the libraries for the tests, the xUnit rules that keep tests discoverable, and the areas that run again with
/// instruction sets switched off. (Which pass runs the tests a pass skips is <see cref="SkipPasses"/>.)
/// </summary>
internal static class Layout
{
    /// <summary>The solution the README's <c>dotnet test</c> builds and runs.</summary>
    public const string Solution = "Quarvel.sln";

    /// <summary>
    /// The projects that reference xUnit but are libraries for the tests and hold none: every other project that
    /// references the test SDK or xUnit, wherever it sits, is a test project and must pass tests in the first pass.
    /// The list is kept here, so that no property of a project can take it out of CI.
    /// </summary>
    public static readonly IReadOnlyList<string> SupportLibraries = ["tests/TestKit/TestKit.csproj"];

    /// <summary>
    /// The xUnit usage rules whose breach leaves a test, or a theory's row, out of the run without failing it: a
    /// test class that is not public, two test attributes, rows on a method that is no theory, a public method
    /// without a test attribute, overloads, the same row twice, a collection definition that is not public, a
    /// local function as a test, a test class nested in a generic class, a test attribute whose constructor is not
    /// public. None may be turned off for a test project, and the build of each must report every one of them
    /// (the probe, <c>ci/Checks/Probe</c>).
    /// </summary>
    public static readonly IReadOnlyList<string> DiscoveryRules =
        ["xUnit1000", "xUnit1002", "xUnit1008", "xUnit1013", "xUnit1024", "xUnit1025", "xUnit1027", "xUnit1029", "xUnit1032", "xUnit1043"];

    /// <summary>
    /// The areas that run again with AVX-512 and AVX2 off, each with the project that holds it, its namespace and,
    /// where it is a folder's tests, that folder: each C# file there declares one file-scoped namespace that
    /// follows its folder, so that none of its tests can leave the area's filter.
    /// </summary>
    public static readonly IReadOnlyList<Area> Areas =
    [
        new("physics", "tests/Platform.Tests/Platform.Tests.csproj", "Platform.Tests.Physics", "tests/Platform.Tests/Physics"),
        new("mathematics", "tests/Platform.Tests/Platform.Tests.csproj", "Platform.Tests.Mathematics", "tests/Platform.Tests/Mathematics"),
        new("pinned-matches", "tests/Play.Tests/Play.Tests.csproj", "Play.Tests.PinnedMatchTests", null),
    ];

    /// <summary>
    /// The limit per test of every test run (<c>--blame-hang-timeout</c> in .ci/run): the slowest test here takes
    /// about 20 seconds on a loaded machine, and a run of the player program is killed by its own test after 5 minutes.
    /// </summary>
    public const string HangLimit = "10 minutes";
}
