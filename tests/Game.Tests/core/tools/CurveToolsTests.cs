/*
 * Checks CurveTools: the plain curve functions, and the routines that report a curve value to a
 * callback frame by frame. The routine tests hand Values.Add to a fade or pulse, let the base
 * class run it in frames of 0.125 s, and compare the collected list. The first value arrives when
 * the routine starts, before any frame passes, and a finite run closes with its exact end value.
 * Expected numbers therefore depend on both the frame length and the duration.
 */
using Platform.Timing;
using UlvaneEngine.Tools;

namespace Game.Tests.Core.Tools;

public sealed class CurveToolsTests : ToolRoutineTestBase
{
    /// <summary>
    /// RiseFall is a full wave over t from 0 to 1, while Rise and Fall are half waves. Values
    /// outside the enum, such as 4 and -1, give 0.
    /// </summary>
    [Theory]
    [InlineData(CurveType.RiseFall, 0f, 0f)]
    [InlineData(CurveType.RiseFall, 0.25f, 0.5f)]
    [InlineData(CurveType.RiseFall, 0.5f, 1f)]
    [InlineData(CurveType.RiseFall, 1f, 0f)]
    [InlineData(CurveType.FallRise, 0f, 1f)]
    [InlineData(CurveType.FallRise, 0.5f, 0f)]
    [InlineData(CurveType.FallRise, 1f, 1f)]
    [InlineData(CurveType.Rise, 0f, 0f)]
    [InlineData(CurveType.Rise, 0.5f, 0.5f)]
    [InlineData(CurveType.Rise, 1f, 1f)]
    [InlineData(CurveType.Fall, 0f, 1f)]
    [InlineData(CurveType.Fall, 1f, 0f)]
    [InlineData((CurveType)4, 0.5f, 0f)]
    [InlineData((CurveType)(-1), 0f, 0f)]
    public void CurveValuesAreSineWavesWhoseEndsAreExact(CurveType type, float t, float expected)
    {
        var value = CurveTools.GetCurveValue(type, t);
        // Ends and peaks must be exact, as a fade stopping at 0.99999 would never be quite
        // finished; values between allow float rounding.
        if (expected is 0f or 1f)
        {
            Assert.Equal(expected, value);
        }
        else
        {
            Assert.Equal(expected, value, 5);
        }
    }

    /// <summary>
    /// The numbers follow 1 - (1 - t)², so 0.5 gives 0.75. The input is not clamped: at 2 the curve
    /// is back at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0f)]
    public void BiasOneRisesFastAndFlattens(float t, float expected) => Assert.Equal(expected, CurveTools.BiasOne(t), 6);

    [Fact]
    public void AFadeInCallsBackZeroInTheStepThatStartsItAndExactlyOneLast()
    {
        // 0.3 s in frames of 0.125 s: values at 0, 0.125 and 0.25 s along the half cosine, then the exact end.
        var values = RunToEnd(CurveTools.FadeIn(0.3f, Values.Add));

        Near([0f, 0.3706f, 0.9330f, 1f], values);
        Assert.Equal(0f, values[0]);
        Assert.Equal(1f, values[^1]);
    }

    [Fact]
    public void AFadeOutFallsFromOneToExactlyZero()
    {
        var values = RunToEnd(CurveTools.FadeOut(0.3f, Values.Add));

        Near([1f, 0.6294f, 0.0670f, 0f], values);
        Assert.Equal(0f, values[^1]);
    }

    [Fact]
    public void TwoWavesPassThroughOneTwiceAndEndAtZero()
    {
        var values = RunToEnd(CurveTools.Pulsate(1f, 2f, Values.Add));

        // 16 frames of 2 s, then the exact end.
        Assert.Equal(17, values.Length);
        Assert.Equal(2, values.Count(v => v > 0.99999f));
        // One wave takes 8 frames, so the tops lie at 0.5 s (index 4) and 1.5 s (index 12), with
        // the low point between them at index 8.
        Assert.Equal(1f, values[4], 6);
        Assert.Equal(1f, values[12], 6);
        Assert.Equal(0f, values[8], 6);
        Assert.Equal(0f, values[^1]);
    }

    [Fact]
    public void AStartingTimeOfHalfAWaveStartsAtTheTop()
    {
        // The starting time shifts the phase without shortening the run: it still lasts 8 frames,
        // so it ends half a wave on, at the top again.
        var values = RunToEnd(CurveTools.Pulsate(0.5f, 1f, 1f, Values.Add));

        Near([1f, 0.8536f, 0.5f, 0.1464f, 0f, 0.1464f, 0.5f, 0.8536f, 1f], values);
    }

    [Fact]
    public void PulsateOnceIsOneWave()
    {
        var values = RunToEnd(CurveTools.PulsateOnce(0.5f, Values.Add));

        Near([0f, 0.5f, 1f, 0.5f, 0f], values);
    }

    [Fact]
    public void AZeroDurationGivesOnlyTheEndValue()
    {
        Near([1f], RunToEnd(CurveTools.FadeIn(0f, Values.Add)));
        // Both runs collect into the same list, so the first result has to go before the second
        // run.
        Values.Clear();
        Near([0f], RunToEnd(CurveTools.FadeOut(0f, Values.Add)));
    }

    [Fact]
    public void InfinitelyManyWavesNeverEnd()
    {
        var routine = Run(CurveTools.Pulsate(0.5f, float.PositiveInfinity, Values.Add));
        Host.StepFrames(100);

        Assert.False(routine.HasEnded);
        // One value at the start plus one for each of the 100 frames. A wave is 4 frames long, and
        // 98 leaves a remainder of 2, which is the top.
        Assert.Equal(101, Values.Count);
        Assert.Equal(1f, Values[98], 5);
    }

    [Fact]
    public void WhilePausedTheValueStandsStill()
    {
        var routine = Run(CurveTools.FadeIn(1f, Values.Add));
        Host.StepFrames(2);
        Time.TimeScale = 0f;
        Host.StepFrames(5);

        // A paused frame adds no time: the value reported in the first paused frame repeats.
        Assert.Equal(8, Values.Count);
        Assert.All(Values.Skip(3), v => Assert.Equal(Values[3], v));
        Assert.Equal(0.1464f, Values[2], 4);
        Time.TimeScale = 1f;
        Host.StepUntil(() => routine.HasEnded, 20, "the fade to end");
        Assert.Equal(1f, Values[^1]);
    }

    /// <summary>
    /// Nothing steps the routine here, so the check must happen in the call itself; inside an
    /// iterator body it would wait for the first step.
    /// </summary>
    [Fact]
    public void ACallbackIsRequired() => Assert.Throws<ArgumentNullException>(() => CurveTools.Pulsate(1f, 1f, null!));
}
