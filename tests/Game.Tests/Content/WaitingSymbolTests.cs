/*
 * Compares the symbols named in the #if and #elif lines of the game's sources with the type names
 * in the loaded game assembly. The sources are found on disk by climbing from the test binaries to
 * the solution's folder, so the test needs a checkout as well as a build. WaitingSymbols streams
 * symbol and file pairs lazily, and the test gathers the matches so that one failure reports them
 * together.
 */
using System.Text.RegularExpressions;
using UlvaneEngine.Core;

namespace Game.Tests.Content;

/// <summary>
/// Game code that needs a type not written yet waits behind a symbol named after that type
/// (QUARVEL_CAR_HUD_PART for CarHudPart). Nothing defines those symbols, so once the type exists a block
/// left behind silently drops its code from the game: this fails instead, naming the files.
/// </summary>
public sealed partial class WaitingSymbolTests
{
    [Fact]
    public void NoBlockWaitsForATypeThatExists()
    {
        // Simple names without a namespace, nested types included; a generic type loses its arity
        // suffix, so Pool`1 becomes POOL.
        var gameTypes = typeof(UlvaneCore).Assembly.GetTypes()
            .Select(t => t.Name.Split('`')[0].ToUpperInvariant())
            .ToHashSet(StringComparer.Ordinal);
        var stale = new List<string>();
        foreach (var (symbol, file) in WaitingSymbols())
        {
            // Drops the prefix up to the first underscore, then the other underscores:
            // QUARVEL_CAR_HUD_PART becomes CAR_HUD_PART, then CARHUDPART, which is CarHudPart in
            // upper case.
            var typeName = symbol[(symbol.IndexOf('_') + 1)..].Replace("_", string.Empty, StringComparison.Ordinal);
            if (gameTypes.Contains(typeName))
            {
                stale.Add(symbol + " in " + file);
            }
        }

        // Distinct, because a file may test the same symbol on several lines.
        Assert.True(stale.Count == 0, "These blocks wait for types that exist now; remove their #if lines: " + string.Join(", ", stale.Distinct()));
    }

    private static IEnumerable<(string Symbol, string File)> WaitingSymbols()
    {
        var root = RepositoryRoot();
        foreach (var path in Directory.EnumerateFiles(Path.Combine(root, "src", "Game"), "*.cs", SearchOption.AllDirectories))
        {
            // With a separator on both sides only a folder named exactly obj is skipped, so
            // generated build sources are not searched.
            if (path.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                continue;
            }

            foreach (var line in File.ReadLines(path))
            {
                var directive = Directive().Match(line);
                if (!directive.Success)
                {
                    continue;
                }

                // One directive may combine several symbols with && or ||, and each is returned on
                // its own.
                foreach (Match symbol in Symbol().Matches(directive.Groups[1].Value))
                {
                    yield return (symbol.Value, Path.GetRelativePath(root, path));
                }
            }
        }
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quarvel.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The tests run outside the repository: no Quarvel.sln above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"^\s*#\s*(?:if|elif)\b(.*)$")]
    private static partial Regex Directive();

    /// <summary>
    /// The prefix keeps out symbols such as DEBUG, which stand for no game type.
    /// </summary>
    [GeneratedRegex(@"\b(?:QUARVEL|ULVANE)_[A-Z0-9_]+\b")]
    private static partial Regex Symbol();
}
