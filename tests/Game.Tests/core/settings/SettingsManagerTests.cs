/*
 * Starts a small core with the manager templates a test adds and checks how SettingsManager fills
 * its container from a Settings.xml text. Templates, content and event listeners are put in place
 * before Boot, because the loading happens during it; the outcome is then read from the static
 * Settings and HasFinishedLoading and from the host's log. One theory covers readable and broken
 * texts, and the other tests cover logging, start order, throwing listeners and a core without the
 * manager.
 */
using Platform.Hosting;
using UlvaneEngine.Core.Settings;

namespace Game.Tests.Core.Settings;

public sealed class SettingsManagerTests : MiniCoreTestBase
{
    /// <summary>
    /// A root element of another name gives this line alone; the other texts that fail log a more
    /// specific line before it.
    /// </summary>
    private const string Failed = "[SettingsManager] Failed to load offline settings.";
    /// <summary>
    /// Common start of the parse errors. The quote it opens before the file name is closed by each
    /// row after the position and the cause.
    /// </summary>
    private const string Unexpected = "[SettingsManager] Could not parse settings due to an unexpected \"Settings.xml: ";

    /// <summary>
    /// Seen is static, so a value read in an earlier test would otherwise still be there in this
    /// one.
    /// </summary>
    public SettingsManagerTests() => EarlySettingsReader.Seen = null;

    /// <summary>The "Settings" text (null: no file), the settings then held ("id=value"), and the problems logged (a trailing "*" matches a prefix).</summary>
    public static TheoryData<string?, string[], string[]> Documents => new()
    {
        {
            // Props without both attributes are skipped, a later prop wins, other elements and a second "properties" are ignored.
            """
            <?xml version="1.0" encoding="utf-8"?>
            <settings>
              <properties>
                <prop name="a" value="1" />
                <prop name="b" />
                <prop value="orphan" />
                <prop name="a" value="2" />
                <other name="c" value="3" />
                <prop name="d" value="" note="kept" />
                <prop name="e" value="0,5 and 0.5 stay text" />
              </properties>
              <properties><prop name="late" value="x" /></properties>
            </settings>
            """,
            ["a=2", "d=", "e=0,5 and 0.5 stay text"],
            []
        },
        { """<settings xmlns="urn:quarvel"><properties><prop name="a" value="1" /></properties></settings>""", ["a=1"], [] },
        { """<config><properties><prop name="a" value="1" /></properties></config>""", [], [Failed] },
        { """<settings><prop name="a" value="1" /></settings>""", [], ["Settings element \"properties\" could not be found.", Failed] },
        { """<settings><properties><prop name="a" value="1" />""", [], [Unexpected + "line 1, column 50: not well-formed XML: Unexpected end of file has occurred. The following elements are not closed: properties, settings\".", Failed] },
        {
            // Document type definitions are refused outright: no entity is expanded.
            """<!DOCTYPE settings [<!ENTITY big "boom">]><settings><properties><prop name="a" value="&big;" /></properties></settings>""",
            [],
            [Unexpected + "line 1, column 1: it declares a document type, which a content text may not have\".", Failed]
        },
        {
            "<settings><properties>" + string.Concat(Enumerable.Repeat("<x>", 63)) + string.Concat(Enumerable.Repeat("</x>", 63)) + "</properties></settings>",
            [],
            [Unexpected + "line 1, column 210: the elements nest deeper than 64 levels\".", Failed]
        },
        { string.Empty, [], ["[SettingsManager] Settings.xml: the settings file is empty; it needs a \"settings\" root with its \"properties\".", Failed] },
        { null, [], ["[Remote Settings] Can't load offline settings because no settings file could be found."] },
    };

    /// <summary>
    /// Two of the columns can be worked out. The unclosed text is 10 + 12 + 27 = 49 characters
    /// long, so its end is reported at column 50. In the nesting row "settings" and "properties"
    /// take two levels, so the 63rd "x" is level 65, one past the limit; its tag opens at column 22
    /// + 62 * 3 + 1 = 209 and its name stands at 210.
    /// </summary>
    [Theory]
    [MemberData(nameof(Documents))]
    public void TheSettingsTextIsReadWhereItCanBeAndEveryFailureIsReported(string? document, string[] settings, string[] problems)
    {
        AddManagerTemplate("SettingsManager", "UlvaneEngine.Core.Settings.SettingsManager");
        // No file and an empty file are different cases: the first logs a single line about the
        // missing file, the second names the empty text and then logs the general failure.
        if (document is not null)
        {
            WriteContent("Settings.xml", document);
        }

        Boot();

        var container = SettingsManager.Settings;
        Assert.NotNull(container);
        // Sorted by ordinal so that the container's own order does not matter; a row must list its
        // settings in that sorted order.
        Assert.Equal(settings, container.GetSettings().Select(p => p.Key + "=" + p.Value).Order(StringComparer.Ordinal));
        AssertProblems(problems);
        // This holds for the failing rows too: it tells that the attempt is over, not that it
        // succeeded.
        Assert.True(SettingsManager.HasFinishedLoading);

        // The line names no file of its own: the text it failed on is its context.
        Assert.All(Host.Log.AtLeast(LogLevel.Error).Where(e => e.Message == Failed), e => Assert.Equal("Settings", e.Context));
    }

    [Fact]
    public void WithLoggingOnTheTextSizeAndTheNumberOfSettingsAreWritten()
    {
        const string document = """<settings><properties><prop name="a" value="1" /><prop name="b" value="2" /></properties></settings>""";
        AddManagerTemplate("SettingsManager", "UlvaneEngine.Core.Settings.SettingsManager", "\"EnableLogging\": true");
        WriteContent("Settings.xml", document);

        Boot();

        var lines = Host.Log.Messages();
        // The number is the character count of the text, not its count of settings.
        Assert.Contains("[SettingsManager] Online settings: " + document.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), lines);
        Assert.Contains("Loaded 2 global setting(s) and 0 ad placement(s).", lines);

        // The count is that of the container's placements, which nothing in the game adds.
        SettingsManager.Settings!.AddAdPlacement(new UlvaneEngine.Ads.InterstitialAdPlacement { Id = "p" });
        // Parsing again into the filled container overwrites "a" and "b", so the count stays at 2,
        // and the placement added above survives.
        Assert.True(SettingsManager.Instance!.ParseSettings(document));
        Assert.Equal("Loaded 2 global setting(s) and 1 ad placement(s).", Host.Log.Messages()[^1]);
    }

    [Fact]
    public void AManagerInitialisedBeforeTheSettingsManagerStillReadsTheLoadedSettings()
    {
        // "A" sorts before "SettingsManager", so the reader's creation step runs first in the core's pass.
        AddManagerTemplate("A", typeof(EarlySettingsReader).FullName!);
        AddManagerTemplate("SettingsManager", "UlvaneEngine.Core.Settings.SettingsManager");
        WriteContent("Settings.xml", """<settings><properties><prop name="a" value="1" /></properties></settings>""");

        Boot();

        // A null would mean that no container existed yet, and "none" that it was still empty; "1"
        // shows that the text was already loaded when the reader's step ran.
        Assert.Equal("1", EarlySettingsReader.Seen);
        Assert.Empty(Problems());
    }

    [Fact]
    public void FinishingIsAnnouncedOnceEvenWhenAListenerFailsAndTheNextSceneDoesNotLoadAgain()
    {
        AddManagerTemplate("SettingsManager", "UlvaneEngine.Core.Settings.SettingsManager");
        var heard = 0;
        // The failing listener is added first, so the counting one is reached only if the
        // exception does not end the announcement.
        SettingsManager.OnFinishedLoading += () => throw new InvalidOperationException("listener broke");
        SettingsManager.OnFinishedLoading += () => heard++;

        Boot();
        Load("Next");

        Assert.Equal(1, heard);
        Assert.True(SettingsManager.HasFinishedLoading);
        Assert.True(SettingsManager.Instance!.HasInitialized);
        var problems = Host.Log.AtLeast(LogLevel.Warning);
        // One line for the missing file and one for the listener. A second load in the next scene
        // would log the missing file again and raise this count.
        Assert.Equal(2, problems.Length);
        Assert.Equal("[Remote Settings] Can't load offline settings because no settings file could be found.", problems[0].Message);
        Assert.Equal("listener broke", problems[1].Exception?.Message);
    }

    [Fact]
    public void ASettingsListenerThatThrowsDoesNotStopTheSettingsFromLoading()
    {
        AddManagerTemplate("SettingsManager", "UlvaneEngine.Core.Settings.SettingsManager");
        WriteContent("Settings.xml", """<settings><properties><prop name="a" value="1" /></properties></settings>""");
        Boot();
        var container = SettingsManager.Settings!;
        // Subscribing calls the handler at once with "1", which passes; only the second parse
        // brings the "9" that makes it throw.
        container.Subscribe("a", (_, value) =>
        {
            if (value == "9")
            {
                throw new InvalidOperationException("reader broke");
            }
        });

        // "a" stands before "b" in the text, so finding "b" afterwards shows that the exception
        // did not cut the parse short.
        var parsed = SettingsManager.Instance!.ParseSettings("""<settings><properties><prop name="a" value="9" /><prop name="b" value="8" /></properties></settings>""");

        Assert.True(parsed);
        Assert.Equal("9", container.GetSetting("a", string.Empty));
        Assert.Equal("8", container.GetSetting("b", string.Empty));
        var problem = Assert.Single(Host.Log.AtLeast(LogLevel.Warning));
        Assert.Equal("reader broke", problem.Exception?.Message);
    }

    /// <summary>
    /// No template is added, so the boot makes no settings manager and the static members have to
    /// answer without an instance.
    /// </summary>
    [Fact]
    public void WithoutASettingsManagerThereAreNoSettings()
    {
        Boot();

        Assert.Null(SettingsManager.Settings);
        Assert.False(SettingsManager.IsLoggingEnabled);
        Assert.False(SettingsManager.HasFinishedLoading);
    }

    /// <summary>
    /// Compares the logged warnings and errors with the expected ones one by one, in the order they
    /// were logged.
    /// </summary>
    private void AssertProblems(string[] expected)
    {
        var actual = Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message);
        // Equal counts are required first, which keeps the index below in range for both arrays;
        // the failure text lists what was really logged.
        Assert.True(expected.Length == actual.Length, "Problems: " + string.Join(" | ", actual));
        for (var i = 0; i < expected.Length; i++)
        {
            if (expected[i].EndsWith('*'))
            {
                // The range drops the star, so "abc*" accepts a message that starts with "abc".
                Assert.True(actual[i].StartsWith(expected[i][..^1], StringComparison.Ordinal), actual[i]);
            }
            else
            {
                Assert.Equal(expected[i], actual[i]);
            }
        }
    }
}
