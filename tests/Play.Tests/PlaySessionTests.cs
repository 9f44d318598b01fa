using Play;
using TestKit;

namespace Play.Tests;

public sealed class PlaySessionTests
{
    private static string[] Run(params string[] args)
    {
        var options = PlayOptions.Parse([.. args, "--profile", TempFiles.NewPath("profile.json")], out var error);
        Assert.True(options is not null, error);
        var output = new StringWriter();
        Assert.Equal(0, new PlaySession(options, output).Run());
        return output.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>The printed lines without their frame stamps.</summary>
    private static string[] Messages(string[] lines) => lines.Select(l => l.StartsWith('[') ? l[(l.IndexOf(']') + 1)..].Trim() : l).ToArray();

    [Fact]
    public void ARunBootsPlaysAndPrintsItsSummary()
    {
        var lines = Run("--frames", "30");

        Assert.Contains(lines, l => l.StartsWith("Summary: 30 frames", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCoreStartsFromTheContentAndFollowsTheSceneChange()
    {
        var messages = Messages(Run("--frames", "90"));

        string[] startUp =
        [
            "--- Ulvane Engine initialization started ---",
            "Ulvane Engine 0.1.0.",
            "Loading core managers...",
            "Loaded persistent manager \"AssetManager\".",
            "Loading transient managers...",
            "Initializing persistent managers...",
            "Initializing persistent manager \"AssetManager\"...",
            "Initializing transient managers...",
            "--- Brevane initialization finished ---",
            "--- Scene changed to \"LoadingScreen\" ---",
            "--- Scene change processed ---",
        ];
        var at = Array.ConvertAll(startUp, line => Array.IndexOf(messages, line));
        Assert.All(at, index => Assert.True(index >= 0, string.Join("\n", messages)));
        Assert.Equal(at.Order(), at);
        Assert.Contains(messages, m => m.StartsWith("Summary: 90 frames", StringComparison.Ordinal) && m.Contains("scene \"LoadingScreen\"; 0 warnings or errors", StringComparison.Ordinal));
    }
}
