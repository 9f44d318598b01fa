/*
 * Checks the Timer's count down and count up as the host steps frames, from start to callback. The
 * constructor boots the small core first, because a started timer is advanced by the host's frames
 * and not by the test. Tests pass OnReached as the callback and read the shared counter to see how
 * often it ran. They also fix what survives a reset, a restart, a scene change and a callback that
 * throws.
 */
using Platform.Hosting;
using Platform.Timing;
using Timer = UlvaneEngine.Tools.Timing.Timer;

namespace Game.Tests.Core.Timing;

public sealed class TimerTests : MiniCoreTestBase
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this count starts at zero every time.
    /// </summary>
    private int reached;

    public TimerTests() => Boot();

    [Fact]
    public void ACountDownRunsOnScaledTimeAndEndsAtZeroExactly()
    {
        var timer = new Timer();
        Assert.False(timer.Enabled);
        timer.StartCountDown(3f, OnReached);

        Host.StepSeconds(2);
        Assert.Equal(1f, timer.TimeStamp.Seconds, 3);
        Assert.Equal(0, reached);

        // With the scale at 0, five seconds of frames must leave the remaining 1 s untouched.
        Time.TimeScale = 0f;
        Host.StepSeconds(5);
        Assert.Equal(1f, timer.TimeStamp.Seconds, 3);

        Time.TimeScale = 1f;
        // Slightly more than the remaining second, so that rounding in the summed frame times
        // cannot leave the timer one frame short.
        Host.StepSeconds(1.02);
        Assert.Equal(0f, timer.TimeStamp.Seconds);
        Assert.False(timer.Enabled);
        Assert.Equal(1, reached);

        Host.StepSeconds(1);
        Assert.Equal(1, reached);
        Assert.Equal(0f, timer.TimeStamp.Seconds);
    }

    [Fact]
    public void ACountUpSnapsToItsTargetAndEachStartAddsItsCallback()
    {
        var timer = new Timer();
        // A null callback is accepted and adds nothing, so the three starts leave two
        // subscriptions and one finish raises the counter to 2.
        timer.StartCountUp(2f, null);
        timer.StartCountUp(2f, OnReached);
        timer.StartCountUp(2f, OnReached);

        Host.StepSeconds(1.99);
        Assert.Equal(0, reached);
        Host.StepFrames(2);

        Assert.Equal(2f, timer.TimeStamp.Seconds);
        Assert.Equal(2, reached);
        Assert.False(timer.Enabled);

        // A restart counts again from zero, with every handler still subscribed.
        timer.StartCountUp(0.5f, null);
        Host.StepSeconds(0.52);
        Assert.Equal(0.5f, timer.TimeStamp.Seconds);
        // The two earlier subscriptions fire a second time: 2 + 2 = 4.
        Assert.Equal(4, reached);
    }

    [Fact]
    public void ResetPutsTheTimeBackAndKeepsTheRest()
    {
        var timer = new Timer();
        timer.StartCountDown(3f, OnReached);
        Host.StepSeconds(1);

        timer.Reset();

        Assert.Equal(0f, timer.TimeStamp.Seconds);
        Assert.True(timer.Enabled);
        Assert.Equal(Timer.TimeMode.CountDown, timer.Mode);

        // At 0 counting down the time is reached at the next step.
        Host.StepFrame();
        Assert.Equal(1, reached);
    }

    /// <summary>
    /// The end itself counts as reached, as does a time past it, such as -0.5 when counting down.
    /// Mode None is not reached even with 5 s against a target of 0.
    /// </summary>
    [Theory]
    [InlineData(Timer.TimeMode.CountUp, 1.9f, 2f, false)]
    [InlineData(Timer.TimeMode.CountUp, 2f, 2f, true)]
    [InlineData(Timer.TimeMode.CountUp, 0f, 0f, true)]
    [InlineData(Timer.TimeMode.CountDown, 0.01f, 0f, false)]
    [InlineData(Timer.TimeMode.CountDown, -0.5f, 0f, true)]
    [InlineData(Timer.TimeMode.None, 5f, 0f, false)]
    public void TheTimeIsReachedOnlyAtTheEndOfItsDirection(Timer.TimeMode mode, float seconds, float target, bool isReached)
    {
        var timer = new Timer { Mode = mode, TargetTime = target };
        timer.TimeStamp.Seconds = seconds;

        Assert.Equal(isReached, timer.IsTimeReached());
    }

    [Fact]
    public void ATimerWithoutAStartOrAfterASceneChangeIsNotStepped()
    {
        // Mode and target alone do not set a timer going; it takes a start call.
        var idle = new Timer { Mode = Timer.TimeMode.CountUp, TargetTime = 1f };
        var running = new Timer();
        running.StartCountDown(5f, OnReached);
        Host.StepSeconds(1);
        Assert.Equal(0f, idle.TimeStamp.Seconds);

        Load("Next");
        // Read after the load, so frames spent on loading cannot disturb the comparison.
        var seconds = running.TimeStamp.Seconds;
        Host.StepSeconds(5);

        Assert.Equal(seconds, running.TimeStamp.Seconds);
        Assert.True(running.Enabled);
        Assert.Equal(0, reached);
    }

    [Fact]
    public void AFailingHandlerLeavesTheTimerFinishedAndTheOtherComponentsStepping()
    {
        var failing = new Timer();
        failing.StartCountUp(0.1f, () => throw new InvalidOperationException("handler broke"));
        var other = new Timer();
        other.StartCountUp(1f, OnReached);

        Host.StepSeconds(1.02);

        // The timer is already disabled and set to its exact target although its callback threw,
        // and the exception reaches the log once instead of stopping the second timer.
        Assert.False(failing.Enabled);
        Assert.Equal(0.1f, failing.TimeStamp.Seconds);
        Assert.Equal(1, reached);
        var problem = Assert.Single(Host.Log.AtLeast(LogLevel.Warning));
        Assert.Equal("handler broke", problem.Exception?.Message);
    }

    private void OnReached() => reached++;
}
