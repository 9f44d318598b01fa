/*
 * Checks how tutorial message XML becomes messages, and what happens when it cannot. A test
 * usually writes a file, calls Boot, and then creates a tutorial through Register or the
 * RecordingTutorial constructor, which is when the messages are read. It then compares GetMessage
 * with the expected text or placement, and the host's log with the expected warnings. The log is
 * never emptied within a test, so warning counts cover everything since its start. The base class
 * supplies the host, the log and the file writing.
 */
using Game.Tests.Progression.Tutorials.Fixtures;
using Platform.Hosting;
using Platform.Mathematics;
using Quarvel.Tutorials;

namespace Game.Tests.Progression.Tutorials;

/// <summary>Tutorial message files in the resource folder "Tutorials": their format, bad files and where they are found.</summary>
public sealed class TutorialMessageFileTests : TutorialTestBase
{
    /// <summary>
    /// Each row pins a default or a fallback. Without attributes the pivot and anchor are the
    /// centre, the position is zero and the maximum width is -1, which differs from an explicit 0.
    /// A missing or malformed anchor takes the pivot, so pivot "0,1" with anchor "1" gives (0, 1)
    /// for both. A wrong number of components rejects the whole value, but "7,up" keeps the 7 and
    /// only the second component becomes 0.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, float, string?> Placements => new()
    {
        // attributes, pivot, anchor, position, maximum width, the attribute warned about
        { "", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, -1f, null },
        { """pivot="0,1" """, new(0f, 1f), new(0f, 1f), Vector2.Zero, -1f, null },
        { """pivot="0,1" anchor="1,0" """, new(0f, 1f), new(1f, 0f), Vector2.Zero, -1f, null },
        { """anchor="0.25,0.75" position="-12.5,40" """, new(0.5f, 0.5f), new(0.25f, 0.75f), new(-12.5f, 40f), -1f, null },
        { """position=" 10 , -20 " """, new(0.5f, 0.5f), new(0.5f, 0.5f), new(10f, -20f), -1f, null },
        { """pivot="0.5" """, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, -1f, "pivot" },
        { """pivot="1,2,3" """, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, -1f, "pivot" },
        { """pivot="0,1" anchor="1" """, new(0f, 1f), new(0f, 1f), Vector2.Zero, -1f, "anchor" },
        { """position="7,up" """, new(0.5f, 0.5f), new(0.5f, 0.5f), new(7f, 0f), -1f, "position" },
        { """position="0,5,0" """, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, -1f, "position" },
        { """maxWidth="640.5" """, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, 640.5f, null },
        { """maxWidth="0" """, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, 0f, null },
        { """maxWidth="wide" """, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, -1f, "maxWidth" },
        { """maxWidth="NaN" """, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, -1f, "maxWidth" },
    };

    /// <summary>
    /// Starts the warning for a file that was found but could not be parsed. A well-formed file
    /// with the wrong root gets a different message, so that row does not use it.
    /// </summary>
    private const string Unreadable = "Could not read the tutorial messages for tutorial \"T\", so it has no messages: Assets/Tutorials/TestMessages.xml: ";

    /// <summary>
    /// The columns follow from the single-line texts. In the unclosed message, 10 characters of
    /// root tag, 16 of message tag, the x and "&lt;/" put the mismatched name at column 30. The XML
    /// declaration is 21 characters long, so the document type starts at 22. With the root as level
    /// 1, the 64th &lt;b&gt; is level 65; it opens at column 10 + 63 * 3 + 1 = 200 and its name
    /// stands at 201.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        // rule, file, warning
        { "another root", """<tutorial><message id="A">x</message></tutorial>""", "Could not find <messages> root in the tutorial messages file." },
        { "not well-formed", """<messages><message id="A">x</messages>""", Unreadable + "line 1, column 30: not well-formed XML: " },
        { "empty", "", Unreadable + "not well-formed XML: Root element is missing" },
        {
            "entities that expand without end",
            """<?xml version="1.0"?><!DOCTYPE messages [<!ENTITY a "aaaaaaaaaa"><!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;"><!ENTITY c "&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;">]><messages><message id="A">&c;</message></messages>""",
            Unreadable + "line 1, column 22: it declares a document type, which a content text may not have"
        },
        {
            "an external entity",
            """<?xml version="1.0"?><!DOCTYPE messages [<!ENTITY x SYSTEM "file:///etc/hostname">]><messages><message id="A">&x;</message></messages>""",
            Unreadable + "line 1, column 22: it declares a document type, which a content text may not have"
        },
        {
            "nested deeper than the limit",
            "<messages>" + string.Concat(Enumerable.Repeat("<b>", Platform.Content.XmlText.MaxDepth)) + "</messages>",
            Unreadable + "line 1, column 201: the elements nest deeper than 64 levels"
        },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AMessagesPlacementComesFromItsAttributesInTheInvariantCulture(string attributes, Vector2 pivot, Vector2 anchor, Vector2 position, float maxWidth, string? warning)
    {
        // The text stays on one line so that the index of an attribute plus one is its column. The
        // first attribute starts at index 26, which is column 27; an anchor after pivot="0,1" is
        // at column 39.
        var file = $"""<messages><message id="M" {attributes}>Text</message></messages>""";
        var message = LoadOne(file, "M");

        Assert.Equal(pivot, message.Pivot);
        Assert.Equal(anchor, message.Anchor);
        Assert.Equal(position, message.Position);
        Assert.Equal(maxWidth, message.MaxWidth);

        // The file and the attribute's place come first.
        Assert.Equal(warning is null ? [] : [$"Assets/Tutorials/TestMessages.xml: line 1, column {file.IndexOf(warning + "=", StringComparison.Ordinal) + 1}: Invalid {warning} for message \"M\"."], Warnings());
    }

    [Fact]
    public void AMessagesTextLosesOnlyItsLeadingSpaces()
    {
        // Only spaces before the first other character go. A loses three but keeps its inner tab
        // and its trailing spaces, while B starts with a line break, so the spaces after that
        // break stay. The self-closing C gives an empty text, not null.
        WriteMessages("<messages>\n  <message id=\"A\">   Tap &quot;Start&quot;,\n\tthen wait.  </message>\n  <message id=\"B\">\n  Next line</message>\n  <message id=\"C\" />\n</messages>");
        Boot();
        var tutorial = Register("T", Step("A"));

        Assert.Equal("Tap \"Start\",\n\tthen wait.  ", tutorial.GetMessage("A")!.Text);
        Assert.Equal("\n  Next line", tutorial.GetMessage("B")!.Text);
        Assert.Equal(string.Empty, tutorial.GetMessage("C")!.Text);
        Assert.Empty(Problems());
    }

    [Fact]
    public void OnlyMessageChildrenOfTheRootWithAnIdAreReadAndALaterIdWins()
    {
        // Each skipped or repeated element is passed over without a warning. The message nested in
        // B is no entry of its own, yet its characters still count as part of B's text.
        WriteMessages("""
            <messages>
              <!-- the greeting -->
              <message id="A">first</message>
              <note id="N">not a message</note>
              <message>no id</message>
              <message id="A">second</message>
              <message id="B"><message id="C">nested</message></message>
            </messages>
            """);
        Boot();
        var tutorial = Register("T", Step("A"));

        Assert.Equal("second", tutorial.GetMessage("A")!.Text);
        Assert.Null(tutorial.GetMessage("N"));
        Assert.Null(tutorial.GetMessage("C"));
        Assert.Equal("nested", tutorial.GetMessage("B")!.Text);
        Assert.Null(tutorial.GetMessage(null));
        Assert.Empty(Problems());
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileGivesOneWarningAndNoMessagesAndTheTutorialStillRuns(string rule, string file, string warning)
    {
        WriteMessages(file);
        Boot();

        var tutorial = Register("T", Step("A"));

        var warnings = Warnings();
        // Only the start is compared, because the XML parser's own wording may follow it. The rule
        // and the warnings found go into the failure text, which tells the rows apart.
        Assert.True(warnings.Length == 1 && warnings[0].StartsWith(warning, StringComparison.Ordinal), $"{rule}: {string.Join(" | ", warnings)}");
        Assert.Null(tutorial.GetMessage("A"));
        // The asset itself was found, so it stays set although nothing could be read from it. A
        // missing file leaves it null instead.
        Assert.NotNull(tutorial.TutorialMessages);
        Assert.True(TutorialManager.StartTutorial("T"), rule);
    }

    [Fact]
    public void AMissingFileIsReportedWithItsPathAndKeepsTheMessagesAlreadyRead()
    {
        Boot();
        // The constructor already looks for the file, so the warning is in the log before the
        // tutorial is registered or started.
        var missing = new RecordingTutorial("LOST", "Missing", Log, Step("A"));
        Assert.Equal(["Could not find tutorial messages at path \"Tutorials/Missing\" for tutorial \"LOST\"."], Warnings());
        Assert.Null(missing.TutorialMessages);

        var tutorial = Register("T", Step("A"));
        tutorial.LoadMessages(new Platform.Content.TextAsset("Inline", """<messages><message id="A">kept</message></messages>"""));
        // A failed load by path replaces neither the messages nor the asset, so both still come
        // from "Inline".
        tutorial.LoadMessages("Missing");

        Assert.Equal("kept", tutorial.GetMessage("A")!.Text);
        Assert.Equal("Inline", tutorial.TutorialMessages!.Name);
        // One warning is from the constructor of "LOST" above and one from the failed reload.
        Assert.Equal(2, Warnings().Length);

        // An explicit null asset does clear the messages, unlike a path that is not found. The
        // cast picks the overload, since a bare null would fit the path as well.
        tutorial.LoadMessages((Platform.Content.TextAsset?)null);
        Assert.Null(tutorial.GetMessage("A"));
    }

    [Fact]
    public void TheGameFolderIsLookedInBeforeTheFrameworkFolder()
    {
        // "Both" exists in the two folders with different texts, so the text read shows which
        // folder won. "FrameworkOnly" proves that the second folder is still searched when the
        // first has no such file.
        WriteMessages("""<messages><message id="A">game</message></messages>""", "Both");
        WriteMessages("""<messages><message id="A">framework</message></messages>""", "Both", "EngineAssets");
        WriteMessages("""<messages><message id="A">framework only</message></messages>""", "FrameworkOnly", "EngineAssets");
        Boot();

        Assert.Equal("game", new RecordingTutorial("T", "Both", Log, Step("A")).GetMessage("A")!.Text);
        Assert.Equal("framework only", new RecordingTutorial("T", "FrameworkOnly", Log, Step("A")).GetMessage("A")!.Text);
        Assert.Empty(Problems());
    }

    [Fact]
    public void StepsReadTheRunningTutorialsMessagesOnly()
    {
        WriteMessages("""<messages><message id="A">Own text</message><message id="A_CONT">Go on</message></messages>""");
        Boot();
        var a = Step("A");
        Register("T", a);

        // Registering is not enough: until the tutorial runs, the manager gives null and the step
        // an empty text.
        Assert.Null(TutorialManager.GetTutorialMessage("A"));
        Assert.Equal(string.Empty, a.GetText());

        TutorialManager.StartTutorial("T");
        Assert.Equal("Own text", TutorialManager.GetTutorialMessage("A")!.Text);
        // Without an argument the step looks up the message whose id is its own name. An unknown
        // id gives an empty text from the step but null from the manager.
        Assert.Equal("Own text", a.GetText());
        Assert.Equal("Go on", a.GetText("A_CONT"));
        Assert.Equal(string.Empty, a.GetText("NONE"));
        Assert.Null(TutorialManager.GetTutorialMessage("NONE"));
    }

    /// <summary>
    /// Throws when the id is absent, so a test stops with the id named and not on a null further
    /// down.
    /// </summary>
    private TutorialMessage LoadOne(string file, string id)
    {
        WriteMessages(file);
        Boot();
        return Register("T", Step("A")).GetMessage(id) ?? throw new InvalidOperationException($"No message \"{id}\".");
    }

    /// <summary>
    /// Errors are included too, since the filter is a minimum level. A test that expects an exact
    /// list therefore also fails on an unexpected error.
    /// </summary>
    private string[] Warnings() => Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message);
}
