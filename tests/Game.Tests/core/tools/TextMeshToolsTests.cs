/*
 * Tests the two TextMeshTools routines: RollCounter, which counts the number in a text up or down
 * to a new value, and Pulsate, which scales the text to an end scale and back. The base class
 * supplies the host and a separate Runner object that runs the routines, and a frame here lasts
 * 0.1 s. A routine does its first step inside Run, so the first value is read before any frame is
 * stepped. The texts shown after that, frame by frame, are compared with worked values.
 */
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
using UlvaneEngine.Tools;

namespace Game.Tests.Core.Tools;

public sealed class TextMeshToolsTests : ToolRoutineTestBase
{
    private readonly TextMesh text;

    public TextMeshToolsTests() => text = new SceneObject("Score").AddComponent<TextMesh>();

    // Ten frames a second, as in the worked example of a roll.
    protected override float FrameDelta => 0.1f;

    [Fact]
    public void ACounterRollsEvenlyFromZeroToAHundredOverASecond()
    {
        text.Text = "0";
        var shown = Roll(TextMeshTools.RollCounter(text, 100, 1f));

        Assert.Equal(["0", "10", "20", "30", "40", "50", "60", "70", "80", "90", "100"], shown);
    }

    [Fact]
    public void ASmoothRollEasesInAndOut()
    {
        text.Text = "0";
        // The values follow 3t² - 2t³: at t = 0.2 that is 0.12 - 0.016 = 0.104, shown as 10, where
        // the even roll shows 20.
        var shown = Roll(TextMeshTools.RollCounter(text, 100, 1f, true));

        Assert.Equal(["0", "3", "10", "22", "35", "50", "65", "78", "90", "97", "100"], shown);
    }

    /// <summary>
    /// The fifth frame is half of the second: 2.5 shows 2, 3.5 shows 4 and -2.5 shows -2. From -1
    /// to 0 the value is -0.5, which must show as 0 without a minus sign.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "2")]
    [InlineData(0, 7, "4")]
    [InlineData(0, -5, "-2")]
    [InlineData(-1, 0, "0")]
    public void HalfwayNumbersRoundToTheEvenOne(int from, int to, string halfway)
    {
        text.Text = from.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var shown = Roll(TextMeshTools.RollCounter(text, to, 1f));

        Assert.Equal(halfway, shown[5]);
    }

    [Fact]
    public void ARollDownwardsAndOneFromTheExtremesEndExactlyOnTheNewValue()
    {
        text.Text = "250";
        Assert.Equal(["250", "200", "150", "100", "50", "0"], Roll(TextMeshTools.RollCounter(text, 0, 0.5f)));

        // The distance from int.MinValue to int.MaxValue is 2³² - 1, too large for an int, and a
        // float cannot hold int.MaxValue exactly. The roll must neither overflow nor end on a
        // rounded number; its midpoint, -0.5, shows 0.
        text.Text = int.MinValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var shown = Roll(TextMeshTools.RollCounter(text, int.MaxValue, 1f));
        Assert.Equal("2147483647", shown[^1]);
        Assert.Equal("0", shown[5]);
    }

    /// <summary>
    /// Decimal and group separators are refused, and the last row consists of digits but exceeds
    /// the int range.
    /// </summary>
    [Theory]
    [InlineData("12a")]
    [InlineData("")]
    [InlineData("1.5")]
    [InlineData("1,5")]
    [InlineData("99999999999")]
    public void ATextThatIsNoWholeNumberIsLeftAloneAndTheRollEndsAtOnce(string shown)
    {
        text.Text = shown;
        var routine = Run(TextMeshTools.RollCounter(text, 100, 1f));

        Assert.True(routine.HasEnded);
        // Further frames prove that nothing writes to the text later.
        Host.StepFrames(3);
        Assert.Equal(shown, text.Text);
    }

    [Fact]
    public void ARollOfNoTimeShowsTheNewValueAtOnce()
    {
        text.Text = "3";
        var routine = Run(TextMeshTools.RollCounter(text, 42, 0f));

        // The routine has ended within Run itself, before any frame was stepped.
        Assert.True(routine.HasEnded);
        Assert.Equal("42", text.Text);
    }

    [Fact]
    public void ARollStandsStillWhilePausedAndEndsWhenItsTextIsDestroyed()
    {
        text.Text = "0";
        var routine = Run(TextMeshTools.RollCounter(text, 100, 1f));
        Host.StepFrames(2);
        Time.TimeScale = 0f;
        // The text stood at 20 after two frames. The first frame after the time scale is set to 0
        // still brings it to 30; only the frames after that stand still.
        Host.StepFrame();
        Assert.Equal("30", text.Text);
        Host.StepFrames(3);
        Assert.Equal("30", text.Text);

        Time.TimeScale = 1f;
        // The routine runs on Runner, so destroying the text does not stop it; it has to notice
        // the loss itself and end without touching the dead object.
        EngineObject.Destroy(text.SceneObject);
        Host.StepFrames(2);

        Assert.True(routine.HasEnded);
        Assert.Empty(Problems());
    }

    [Fact]
    public void APulseShrinksTheTextToTheEndScaleAndBack()
    {
        var scales = new List<float>();
        var routine = Run(TextMeshTools.Pulsate(text, Vector3.One, new Vector3(0.75f, 0.75f, 0.75f), 0.4f));
        scales.Add(text.Transform.LocalScale.X);
        // The cap of 20 values keeps a pulse that does not end from hanging the test.
        while (!routine.HasEnded && scales.Count < 20)
        {
            Host.StepFrame();
            scales.Add(text.Transform.LocalScale.X);
        }

        // One wave of 0.4 s: the clock reads 0.1 s at the first value and is still within the wave when the
        // fifth step begins, so the pulse ends a little past the wave, as every motion pulse does.
        Assert.True(routine.HasEnded);
        Near([0.875f, 0.75f, 0.875f, 1f, 0.875f], [.. scales.Take(5)]);
        // The pulse leaves the last scale in place and does not return to 1; Z shows that the
        // other axes follow X.
        Assert.Equal(0.875f, text.Transform.LocalScale.Z, 4);
    }

    [Fact]
    public void APulseEndsWhenItsTextIsDestroyed()
    {
        // At 0.1 s a frame a 10 s pulse would take about a hundred frames, so ending after these
        // few can only come from the destroyed text.
        var routine = Run(TextMeshTools.Pulsate(text, Vector3.One, Vector3.Zero, 10f));
        Host.StepFrame();
        EngineObject.Destroy(text.SceneObject);
        Host.StepFrames(2);

        Assert.True(routine.HasEnded);
        Assert.Empty(Problems());
    }

    /// <summary>
    /// The exception must come from the call itself. An iterator method runs none of its body
    /// before the first MoveNext, so the check has to stay outside the iterator, since nothing here
    /// enumerates the result.
    /// </summary>
    [Fact]
    public void ATextIsRequired()
    {
        Assert.Throws<ArgumentNullException>(() => TextMeshTools.RollCounter(null!, 1, 1f));
        Assert.Throws<ArgumentNullException>(() => TextMeshTools.Pulsate(null!, Vector3.One, Vector3.One, 1f));
    }

    // The text after the step that starts the routine and after each frame until the routine has ended.
    private List<string> Roll(System.Collections.IEnumerator roll)
    {
        var routine = Run(roll);
        var shown = new List<string> { text.Text };
        while (!routine.HasEnded)
        {
            Host.StepFrame();
            shown.Add(text.Text);
            Assert.True(shown.Count < 100, "The roll did not end.");
        }

        return shown;
    }
}
