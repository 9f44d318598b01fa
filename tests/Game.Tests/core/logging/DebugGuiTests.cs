/*
 * Checks the on-screen debug messages by showing some, stepping frames and reading what the
 * immediate-mode GUI drew. StartOverlay registers the manager's template, with optional layout
 * fields, and boots; without it ShowMessage has no overlay to reach and nothing is drawn. Messages
 * persist across frames until a new one arrives in a later frame, so the frame stepping decides
 * what is replaced.
 */
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;

namespace Game.Tests.Core.Logging;

public sealed class DebugGuiTests : MiniCoreTestBase
{
    private const string TooMany = "[DebugGui] Displaying too many DebugGuiMessages!";

    protected override bool DrawDebugOverlay => true;

    [Fact]
    public void MessagesOfAFrameStayUntilTheFirstMessageOfALaterFrame()
    {
        StartOverlay();
        Host.StepFrame();
        Assert.Empty(ImmediateGui.Drawn);

        DebugGui.ShowMessage("a");
        DebugGui.ShowMessage("b");
        Host.StepFrame();
        Assert.Equal(["a", "b"], DrawnTexts());

        // No message is shown before this frame, so the earlier two stay.
        Host.StepFrame();
        Assert.Equal(["a", "b"], DrawnTexts());

        DebugGui.ShowMessage("c");
        Host.StepFrame();
        Assert.Equal(["c"], DrawnTexts());
    }

    [Fact]
    public void EachMessageIsDrawnInItsColourAsManyLinesDownAsTheOneBeforeItHasLines()
    {
        // 1920 x 1080: the area starts at (192, 216), 960 x 540, one line is 108 px.
        StartOverlay("\"viewportPosition\": [0.1, 0.2], \"viewportSize\": [0.5, 0.5], \"lineSpacing\": 0.1");
        var green = new Color(0f, 1f, 0f, 0.5f);
        DebugGui.ShowMessage("one");
        DebugGui.ShowMessage("two\nlines", Color.Red);
        DebugGui.ShowMessage(new DebugGuiMessage("three", green));

        Host.StepFrame();

        var drawn = ImmediateGui.Drawn;
        Assert.Equal(3, drawn.Count);
        Assert.All(drawn, e => Assert.Equal(ImmediateGuiEntryKind.Label, e.Kind));
        // Each message starts below the lines of the one before: 216, then 216 + 108 = 324, then
        // two lines further at 324 + 216 = 540.
        Assert.Equal([216f, 324f, 540f], drawn.Select(e => e.Area.Y), new Tolerance());
        Assert.All(drawn, e => Assert.Equal([192f, 960f, 540f], new[] { e.Area.X, e.Area.Width, e.Area.Height }, new Tolerance()));
        Assert.Equal([Color.White, Color.Red, green], drawn.Select(e => e.TextColor));
        Assert.Empty(Problems());
    }

    [Theory]
    [InlineData(20, 0)]
    [InlineData(21, 2)]
    public void MoreThanTwentyMessagesAreAllDrawnWithAWarningAtEveryDrawing(int count, int warnings)
    {
        StartOverlay();
        for (var i = 0; i < count; i++)
        {
            DebugGui.ShowMessage("line " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        // Two frames draw the same messages twice, hence two warnings for 21 of them.
        Host.StepFrames(2);

        Assert.Equal(count, ImmediateGui.Drawn.Count);
        Assert.Equal(warnings, Host.Log.AtLeast(LogLevel.Warning).Count(e => e.Message == TooMany));
    }

    [Fact]
    public void WithoutTheOverlayManagerAMessageGoesNowhere()
    {
        Boot();

        DebugGui.ShowMessage("lost");
        Host.StepFrame();

        Assert.Empty(ImmediateGui.Drawn);
        Assert.Empty(Problems());
    }

    /// <summary>
    /// The template has to be in place before Boot, after which the instance must exist; the fields
    /// argument is extra JSON text for the template's settings.
    /// </summary>
    private void StartOverlay(string fields = "")
    {
        AddManagerTemplate("DebugGui", "DebugGui", fields);
        Boot();
        Assert.NotNull(DebugGui.Instance);
    }

    private static string[] DrawnTexts() => ImmediateGui.Drawn.Select(e => e.Text).ToArray();

    private sealed class Tolerance : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-3f;

        /// <summary>
        /// Floats that differ slightly can still compare equal, so a constant hash keeps such
        /// values from hashing apart.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
