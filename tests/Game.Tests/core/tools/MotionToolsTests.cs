using Platform.Hosting;
using Platform.Rendering;
using Platform.Timing;
using TestKit;
using UlvaneEngine.Tools;

namespace Game.Tests.Core.Tools;

public sealed class MotionToolsTests : ToolRoutineTestBase
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2f, 0f)]
    public void ThePulseValueIsZeroAtZeroOneAtOneAndZeroAgainAtTwo(float time, float expected)
        => Assert.Equal(expected, MotionTools.GetPulsateValue(time), 6);

    [Fact]
    public void APulseAddsTheFrameTimeBeforeItReportsAndMayEndALittlePastTheWave()
    {
        // One wave of 1 s in frames of 0.125 s: the clock reads 0.125 at the first value, 1 at the eighth and
        // 1.125 at the ninth (the clock was still within the wave when that step began).
        var values = RunToEnd(MotionTools.PulsateOnce(1f, Values.Add));

        Near([0.1464f, 0.5f, 0.8536f, 1f, 0.8536f, 0.5f, 0.1464f, 0f, 0.1464f], values);
    }

    [Fact]
    public void AStartingTimeBeyondTheTotalCallsBackNothing()
    {
        var routine = Run(MotionTools.Pulsate(5f, 1f, 1f, Values.Add));

        Assert.True(routine.HasEnded);
        Assert.Empty(Values);
    }

    [Fact]
    public void AStartingTimeSkipsPartOfTheRun()
    {
        // Half a wave in: the first value is already past the top.
        var values = RunToEnd(MotionTools.Pulsate(0.5f, 1f, 1f, Values.Add));

        Near([0.8536f, 0.5f, 0.1464f, 0f, 0.1464f], values);
    }

    [Fact]
    public void InfinitelyManyWavesNeverEnd()
    {
        var routine = Run(MotionTools.Pulsate(1f, float.PositiveInfinity, Values.Add));
        Host.StepFrames(50);

        Assert.False(routine.HasEnded);
        Assert.Equal(51, Values.Count);
    }

    [Fact]
    public void AWobbleIsASineWhoseAmplitudeFallsToZeroOverTheRun()
    {
        // Two periods of 0.5 s: the amplitude loses an eighth each frame; the last step starts at the total.
        var values = RunToEnd(MotionTools.Wobble(0.5f, 2f, Values.Add));

        Near([0.875f, 0f, -0.625f, 0f, 0.375f, 0f, -0.125f, 0f, -0.125f], values);
    }

    [Fact]
    public void WhilePausedThePulseStandsStill()
    {
        Run(MotionTools.Pulsate(1f, 2f, Values.Add));
        Time.TimeScale = 0f;
        Host.StepFrames(4);

        Assert.Equal(5, Values.Count);
        Assert.All(Values, v => Assert.Equal(Values[0], v));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void TheSmoothCurveIsTheEaseInOutCubicHeldOutside(float t, float expected)
        => Assert.Equal(expected, MotionTools.CurveSmoothInOut.Evaluate(t), 5);

    [Fact]
    public void ANewHostGetsTheSmoothCurveBackAsMade()
    {
        MotionTools.CurveSmoothInOut.Keys = AnimationCurve.Linear(0f, 0f, 1f, 1f).Keys;
        Assert.Equal(0.25f, MotionTools.CurveSmoothInOut.Evaluate(0.25f), 5);

        using var next = new Host(new HostOptions { PreferencesPath = TempFiles.NewPath("prefs.json") });

        Assert.Equal(0.15625f, MotionTools.CurveSmoothInOut.Evaluate(0.25f), 5);
    }

    [Fact]
    public void ACallbackIsRequired()
    {
        Assert.Throws<ArgumentNullException>(() => MotionTools.Pulsate(1f, 1f, null!));
        Assert.Throws<ArgumentNullException>(() => MotionTools.Wobble(1f, 1f, null!));
    }
}
