/*
 * Checks the UiEffects routines that know no graphic: they hand alpha and scale to a callback, and
 * the caller runs them. The constructor makes an object whose component runs the routines, and the
 * Fade and Pulse callbacks write each report as text into one list. Completions write there too,
 * so a single comparison covers values, number of reports and order.
 */
using Platform.Mathematics;
using TestKit;
using UlvaneEngine.Gui;

namespace Game.Tests.Gui.Effects;

/// <summary>The bare routines, run by their caller on a component of its own and reporting to callbacks.</summary>
public sealed class UiEffectsRoutineTests : EffectsTestBase
{
    private readonly RecordingBehaviour runner;
    private readonly List<string> reports = [];

    public UiEffectsRoutineTests()
    {
        runner = new Platform.Scenes.SceneObject("Pointer").AddComponent<RecordingBehaviour>();
        runner.Log = new CallLog();
    }

    [Fact]
    public void AFadeInReportsAlphaWithTheScaleFromTheStartScaleThenOneTwiceMoreAcrossTheStay()
    {
        var routine = runner.StartRoutine(UiEffects.FadeInOut(0.25f, 0.25f, 0.25f, Vector3.Zero, new Vector3(3f, 3f, 3f), Fade, () => reports.Add("done")));
        Host.StepUntil(() => routine.HasEnded, 20, "the fade to end");

        // On the way in the scale goes from 0 to 1 with the alpha; on the way out it goes from 1
        // to 3, so at alpha 0.50 it is 1 + 2 × 0.5 = 2.00.
        Assert.Equal(
            ["0.00 0.00", "0.50 0.50", "1.00 1.00", "1.00 1.00", "1.00 1.00", "1.00 1.00", "0.50 2.00", "0.00 3.00", "0.00 3.00", "done"],
            reports);
    }

    [Fact]
    public void APulseReportsTheScaleBetweenOneAndTheMaximumThenCompletes()
    {
        var routine = runner.StartRoutine(UiEffects.Pulsate(0.5f, 1f, new Vector3(3f, 3f, 3f), Pulse, () => reports.Add("done")));
        Host.StepUntil(() => routine.HasEnded, 20, "the pulse to end");

        Assert.Equal(["1.00", "2.00", "3.00", "2.00", "1.00", "done"], reports);
    }

    [Fact]
    public void TheShortFormsFadeOneWayOnly()
    {
        // No frame is stepped in this test: with no duration each routine runs to its end inside
        // StartRoutine, so "in" comes before the second fade's first report.
        runner.StartRoutine(UiEffects.FadeIn(0f, new Vector3(2f, 2f, 2f), Fade, () => reports.Add("in")));
        runner.StartRoutine(UiEffects.FadeOut(0f, new Vector3(2f, 2f, 2f), Fade, () => reports.Add("out")));

        // A fade of no time reports its exact end, then the step's own end value.
        Assert.Equal(["1.00 1.00", "1.00 1.00", "in", "0.00 2.00", "0.00 2.00", "out"], reports);
    }

    [Fact]
    public void AnUpdateCallbackIsRequiredButACompletionIsNot()
    {
        // The throw has to come from the call itself, as no runner is given the routine. A check
        // inside an iterator body would not run until the routine was first advanced.
        Assert.Throws<ArgumentNullException>(() => UiEffects.Fade(1f, 1f, 1f, Vector3.One, Vector3.One, UiEffects.FadeMode.FadeIn, null!, null));
        Assert.Throws<ArgumentNullException>(() => UiEffects.Pulsate(1f, 1f, Vector3.One, null!, null));

        var routine = runner.StartRoutine(UiEffects.Pulsate(0f, 1f, Vector3.One, Pulse, null));
        Assert.True(routine.HasEnded);
        Assert.Equal(["1.00"], reports);
    }

    /// <summary>
    /// Only X is written, which is enough because the scales used here have equal components. The
    /// invariant culture keeps the decimal point whatever the machine's settings.
    /// </summary>
    private void Fade(float alpha, Vector3 scale)
        => reports.Add(alpha.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " " + scale.X.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));

    private void Pulse(Vector3 scale) => reports.Add(scale.X.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
}
