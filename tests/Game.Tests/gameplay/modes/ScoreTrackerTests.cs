/*
 * Drives a score tracker by hand: points gather in a buffer, and the buffer times the multiplier
 * joins the committed score on a flush. Time passes only by stepping the host, and the tests call
 * the tracker's update themselves, since stepping alone does not advance its flush delay. Event
 * handlers collect the reported values so that their order and number can be checked too.
 */
using Quarvel.GameModes;
using TestKit;

namespace Game.Tests.Gameplay.Modes;

public sealed class ScoreTrackerTests : HostTestBase
{
    [Fact]
    public void TheBufferTimesTheMultiplierIsCommittedAfterTheDelayWithoutANewAddition()
    {
        var tracker = new ScoreTracker { ScoreBufferFlushDelay = 3f, ScoreMultiplier = 2 };
        var scores = new List<int>();
        var buffers = new List<int>();
        tracker.OnScoreChanged += scores.Add;
        tracker.OnScoreBufferChanged += buffers.Add;

        tracker.AddScore(100);
        // These two seconds pass without an update and must not count: with the two updated
        // seconds below they would exceed the 3 s delay and flush early.
        Host.StepSeconds(2f);
        for (var i = 0; i < 120; i++)
        {
            tracker.UpdateScore();
            Host.StepFrame();
        }

        // A new addition restarts the delay. Had the two seconds already counted been kept, the
        // flush would come after about 60 more frames, not 180.
        tracker.AddScore(20);
        Assert.Equal("+120 x2", tracker.GetScoreBufferText());
        Assert.Equal(240, tracker.Score);
        Assert.Empty(scores);

        // Three seconds of 1/60 s frames, give or take the last frame's rounding.
        var frames = 0;
        // The frame limit ends the loop if the buffer never flushes, and the range check below
        // then fails.
        while (tracker.ScoreBuffer != 0 && frames < 400)
        {
            Host.StepFrame();
            tracker.UpdateScore();
            frames++;
        }

        Assert.InRange(frames, 180, 181);
        Assert.Equal((240, 0, 240), (tracker.ScoreWithoutBuffer, tracker.ScoreBuffer, tracker.Score));
        Assert.Equal([240], scores);
        // The flush reports the emptied buffer twice, hence the two zeros.
        Assert.Equal([100, 120, 0, 0], buffers);
        Assert.Equal(string.Empty, tracker.GetScoreBufferText());
    }

    [Theory]
    [InlineData(0, 1, "")]
    [InlineData(-5, 3, "")]
    [InlineData(120, 1, "+120")]
    [InlineData(120, 2, "+120 x2")]
    public void TheBufferTextShowsPositiveBuffersAndMultipliersFromTwo(int buffer, int multiplier, string text)
    {
        var tracker = new ScoreTracker { ScoreMultiplier = multiplier, ScoreBuffer = buffer };

        Assert.Equal(text, tracker.GetScoreBufferText());
    }

    [Fact]
    public void SettingTheScoreGoesThroughTheBufferUnlessToldOtherwise()
    {
        var tracker = new ScoreTracker();
        tracker.SetScore(500, false);
        tracker.AddScore(50);

        // The setter replaces the pending 50 instead of adding to it: the buffer becomes 700 - 500
        // = 200.
        tracker.Score = 700;
        Assert.Equal((500, 200, 700), (tracker.ScoreWithoutBuffer, tracker.ScoreBuffer, tracker.Score));

        var multipliers = new List<int>();
        tracker.OnMultiplierChanged += multipliers.Add;
        tracker.ResetMultiplierAfterBufferFlush = true;
        tracker.ScoreMultiplier = 3;
        // The multiplier applies to the buffer alone: 500 + 200 x 3 = 1100.
        Assert.Equal(1100, tracker.Score);

        tracker.FlushScoreBuffer();
        Assert.Equal((1100, 0, 1), (tracker.ScoreWithoutBuffer, tracker.ScoreBuffer, tracker.ScoreMultiplier));
        Assert.Equal([3, 1], multipliers);
    }

    [Fact]
    public void AnEmptyBufferNeverCountsTowardsAFlush()
    {
        var tracker = new ScoreTracker { ScoreBufferFlushDelay = 0.1f };
        var changes = 0;
        tracker.OnScoreChanged += _ => changes++;

        // Twenty frames are about 0.33 s, over three times the delay, so a running timer would
        // have flushed.
        for (var i = 0; i < 20; i++)
        {
            tracker.UpdateScore();
            Host.StepFrame();
        }

        Assert.Equal(0, changes);
        Assert.Equal(0f, tracker.CurrentScoreBufferFlushDelayTime);
    }
}
