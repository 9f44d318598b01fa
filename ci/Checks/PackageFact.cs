namespace Ci.Checks;

/// <summary>A package reference as evaluated, with the assets it takes.</summary>
internal sealed record PackageFact(string Name, string IncludeAssets, string ExcludeAssets)
{
    /// <summary>Whether the package's analyzers are left out: ExcludeAssets names them (or all), or IncludeAssets is set without them.</summary>
    public bool LeavesOutAnalyzers => Names(ExcludeAssets, "analyzers") || (IncludeAssets.Trim().Length > 0 && !Names(IncludeAssets, "analyzers"));

    private static bool Names(string assets, string asset) => assets.Split(';', StringSplitOptions.TrimEntries)
        .Any(name => string.Equals(name, asset, StringComparison.OrdinalIgnoreCase) || string.Equals(name, "all", StringComparison.OrdinalIgnoreCase));
}
