/*
 * Plays whole player sessions in this process and judges them by the lines they print. Run parses
 * the arguments, plays the session to its end and hands back its lines, and Messages strips their
 * frame stamps so that text can be compared without timing. The tests go from the summary alone,
 * through the exact lines of a quiet run, to the order of the start-up lines in a verbose one.
 */
using TestKit;

namespace Play.Tests;

public sealed class PlaySessionTests
{
    /// <summary>
    /// The profile path is added after the caller's arguments, so a test names only what it is
    /// about. Refused options or a non-zero exit code fail the test here, before any line is looked
    /// at.
    /// </summary>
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
    public void ATimedRunTellsTheScenesAndMenusAndLeavesTheManagersAndSdkCallsToVerbose()
    {
        var messages = Messages(Run("--frames", "90"));

        // The last line, the summary, is cut off; the rest must match exactly, so one extra line
        // from a manager or an SDK call fails the test.
        Assert.Equal(["Scene \"LoadingScreen\".", "Scene \"StartupMessage\".", "Scene \"MainMenu\".", "Menu: PrivacyPolicyMenu."], messages[..^1]);
    }

    [Fact]
    public void TheSplashStartsTheCoreFromTheContentAndGoesOnToTheMainMenuThroughTheLoadingScreen()
    {
        var messages = Messages(Run("--frames", "90", "--verbose"));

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
            "--- Scene changed to \"MainMenu\" ---",
            "--- Scene change processed ---",
        ];
        // Each line after the one before it: the second "Scene change processed" is the main menu's.
        var at = new int[startUp.Length];
        for (var i = 0; i < startUp.Length; i++)
        {
            // The search starts one past the previous hit: a step found at 12 sends the next one
            // looking from 13.
            at[i] = Array.IndexOf(messages, startUp[i], i == 0 ? 0 : at[i - 1] + 1);
            Assert.True(at[i] >= 0, $"No \"{startUp[i]}\" in order in:\n" + string.Join("\n", messages));
        }

        // The splash read the consent mode from the remote configuration once its fetch was over, then left.
        var fetched = Array.IndexOf(messages, "Fetch completed successfully!");
        var consentMode = Array.FindIndex(messages, m => m.Contains("remoteconfig.GetValue(key=\"tj_consent_mode\")", StringComparison.Ordinal));
        // Counted from the end of startUp, at[^4] is the change to "LoadingScreen"; a step added
        // after it shifts this index.
        Assert.InRange(consentMode, fetched, at[^4]);
        Assert.Contains(messages, m => m.StartsWith("Summary: 90 frames", StringComparison.Ordinal) && m.Contains("scene \"MainMenu\"; 0 warnings or errors", StringComparison.Ordinal));
    }
}
