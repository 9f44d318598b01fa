/*
 * Checks the life of a sound from start to end: a source's own clip, its one-shots, and the log
 * entry each of them leaves. Frames last 1/60 s, so the tests turn clip lengths into exact frame
 * counts and step the host to either side of an end. A log entry is made when a sound really
 * starts and is completed in place when it stops, so an entry taken early shows the stop reason
 * later. The log belongs to the host and is shared by all sources of a test; it has a fixed
 * capacity and drops its oldest entries.
 */
using Platform.Audio;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Timing;
using TestKit;

namespace Platform.Tests.Audio;

public sealed class AudioSourceTests : HostTestBase
{
    private static AudioSource MakeSource(string name = "Speaker", AudioClip? clip = null, bool loop = false, float pitch = 1f, bool followsTimeScale = false)
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        // Off, so that switching an object on does not start its clip and the log holds only what
        // the test plays.
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Loop = loop;
        source.Pitch = pitch;
        source.FollowsTimeScale = followsTimeScale;
        return source;
    }

    /// <summary>
    /// Gives the number of frames stepped until the source is silent, which the tests compare with
    /// the rest of the clip.
    /// </summary>
    private int FramesUntilSilent(AudioSource source, int limit = 1000) => Host.StepUntil(() => !source.IsPlaying, limit, "the clip to end");

    /// <summary>
    /// The frame count is 60 × length / |pitch|: 1 s at pitch 3 takes 20 frames, and pitch -1 takes
    /// as long as 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(1f, 2f, 30)]
    [InlineData(1f, 0.5f, 120)]
    [InlineData(1f, 3f, 20)]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(1f, -1f, 60)] // backwards from the end
    public void AClipThatDoesNotLoopStopsAfterItsLengthAtItsPitch(float length, float pitch, int expectedFrames)
    {
        var source = MakeSource(clip: AudioClip.Create("Beep", length), pitch: pitch);
        source.Play();
        Assert.True(source.IsPlaying);

        // Stops one frame short, so the end is pinned to a single frame and not just to some time
        // before it.
        Host.StepFrames(expectedFrames - 1);
        Assert.True(source.IsPlaying);
        Host.StepFrame();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        var entry = Assert.Single(Host.Audio.Log);
        Assert.Equal(AudioStopReason.Finished, entry.StopReason);
        // The source started at frame 0, so the stop frame equals the number of frames played.
        Assert.Equal(expectedFrames, entry.StopFrame);
        Assert.Equal(length / Math.Abs(pitch), entry.StopTime!.Value - entry.StartTime, 4);
        Assert.Equal(0, Host.Audio.SoundingSourceCount);
    }

    /// <summary>
    /// The clip has 30 frames left when the pause begins. On scaled time they are played after the
    /// 120 paused ones, ending at 30 + 120 + 30 = 180; on unscaled time they run during the pause
    /// and end at 60.
    /// </summary>
    [Theory]
    [InlineData(true, 30, 120, 60 + 120)] // follows scaled time: the pause holds it
    [InlineData(false, 30, 120, 60)] // plays on unscaled time through the pause
    public void APausedGameHoldsOnlySourcesThatFollowTheTimeScale(bool followsTimeScale, int framesBeforePause, int pausedFrames, int expectedEndFrame)
    {
        var source = MakeSource(clip: AudioClip.Create("Siren", 1f), followsTimeScale: followsTimeScale);
        source.Play();
        Host.StepFrames(framesBeforePause);
        Time.TimeScale = 0f;
        Host.StepFrames(pausedFrames);
        Assert.Equal(followsTimeScale, source.IsPlaying);
        if (followsTimeScale)
        {
            Assert.Equal(0.5f, source.Time, 4);
        }

        Time.TimeScale = 1f;
        // A source on unscaled time has already finished here, so there is nothing left to wait
        // for.
        if (source.IsPlaying)
        {
            FramesUntilSilent(source);
        }

        Assert.Equal(expectedEndFrame, Assert.Single(Host.Audio.Log).StopFrame);
    }

    [Fact]
    public void SlowMotionSlowsASourceThatFollowsTheTimeScale()
    {
        var source = MakeSource(clip: AudioClip.Create("Boom", 1f), followsTimeScale: true);
        source.Play();
        // Each frame now moves the clip on by half a frame's time, so 1 s takes 120 frames.
        Time.TimeScale = 0.5f;
        Assert.Equal(120, FramesUntilSilent(source));
    }

    [Fact]
    public void ALoopingClipPlaysOnAndWrapsItsPosition()
    {
        var source = MakeSource(clip: AudioClip.Create("Engine", 0.3f), loop: true);
        source.Play();
        Host.StepFrames(600);

        Assert.True(source.IsPlaying);
        // 33 whole passes take 9.9 s, which leaves 0.1 s.
        Assert.Equal(0.1f, source.Time, 3); // 10 s over 0.3 s passes
        // However often the clip wraps, the loop remains one entry.
        var entry = Assert.Single(Host.Audio.Log);
        Assert.True(entry.IsPlaying);
        Assert.True(entry.IsLooping);

        // Looping switched off mid-pass: it plays to the end of this pass, then stops.
        source.Time = 0.1f;
        source.Loop = false;
        Assert.Equal(12, FramesUntilSilent(source));
        Assert.Equal(AudioStopReason.Finished, entry.StopReason);
    }

    [Fact]
    public void OneShotsOverlapTheOwnClipAndEachOtherAndAreRecorded()
    {
        var source = MakeSource("Car", AudioClip.Create("EngineLoop", 2f), loop: true);
        source.Volume = 0.8f;
        source.Play();
        Host.StepFrame();
        source.PlayOneShot(AudioClip.Create("Crash1", 0.5f), 0.5f);
        // Now at frame 16: the first one-shot has 15 of its 30 frames left when the second joins
        // it.
        Host.StepFrames(15);
        source.PlayOneShot(AudioClip.Create("Crash2", 0.5f));
        Assert.Equal(2, source.OneShotCount);
        Assert.True(source.IsPlaying);

        Host.StepFrames(15); // the first one-shot has run its 0.5 s
        Assert.Equal(1, source.OneShotCount);
        Host.StepFrames(15);
        Assert.Equal(0, source.OneShotCount);
        Assert.True(source.IsPlaying);

        var log = Host.Audio.Log;
        Assert.Equal(["EngineLoop", "Crash1", "Crash2"], log.Select(e => e.ClipName));
        Assert.All(log, e => Assert.Equal("Car", e.SourceName));
        Assert.Equal([false, true, true], log.Select(e => e.IsOneShot));
        // A one-shot's scale multiplies the source's volume, 0.8 × 0.5; left out, it counts as 1.
        Assert.Equal(0.4f, log[1].Volume, 5);
        Assert.Equal(0.8f, log[2].Volume, 5);
        Assert.Equal([1L, 16L], log.Skip(1).Select(e => e.StartFrame));
        // Starts at frames 1 and 16 plus 30 frames each; neither one-shot cuts the other short.
        Assert.Equal([31L, 46L], log.Skip(1).Select(e => e.StopFrame!.Value));
        Assert.All(log.Skip(1), e => Assert.Equal(AudioStopReason.Finished, e.StopReason));
        Assert.True(log[0].IsPlaying);
    }

    /// <summary>
    /// Both sounds are longer than the 30 frames stepped, so only Stop can have ended them, and
    /// both entries carry its reason and frame.
    /// </summary>
    [Fact]
    public void StopEndsTheOwnClipAndEveryOneShotAndRewinds()
    {
        var source = MakeSource(clip: AudioClip.Create("Music", 10f));
        source.Play();
        source.PlayOneShot(AudioClip.Create("Click", 1f));
        Host.StepFrames(30);
        source.Stop();

        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotCount);
        Assert.Equal(0f, source.Time);
        Assert.All(Host.Audio.Log, e => Assert.Equal(AudioStopReason.Stopped, e.StopReason));
        Assert.All(Host.Audio.Log, e => Assert.Equal(30L, e.StopFrame));
        Assert.Equal(0, Host.Audio.SoundingSourceCount);
    }

    [Fact]
    public void PlayRestartsAPlayingClipAndResumesFromTheSetTimeWhenStopped()
    {
        var clip = AudioClip.Create("Tyres", 1f);
        var source = MakeSource(clip: clip);

        // Set while stopped, the position is where the next play starts (a random start offset).
        source.Time = 0.75f;
        source.Play();
        // Starting at 0.75 s leaves a quarter of a second, 15 frames.
        Assert.Equal(15, FramesUntilSilent(source));

        source.Play();
        Host.StepFrames(30);
        // A second Play on a playing source closes its entry as Restarted and begins again at 0,
        // so the full 60 frames follow. With the first play that makes three entries.
        source.Play();
        Assert.Equal(0f, source.Time);
        Assert.Equal(AudioStopReason.Restarted, Host.Audio.Log[1].StopReason);
        Assert.Equal(60, FramesUntilSilent(source));
        Assert.Equal(3, Host.Audio.Log.Count);
    }

    /// <summary>
    /// Unlike the listener's pause, a source's own Pause makes IsPlaying false. The 100 frames
    /// leave the position at 0.5 s, so 30 frames remain after UnPause.
    /// </summary>
    [Fact]
    public void PauseHoldsThePositionAndUnPauseGoesOn()
    {
        var source = MakeSource(clip: AudioClip.Create("Voice", 1f));
        source.Play();
        Host.StepFrames(30);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Host.StepFrames(100);
        Assert.Equal(0.5f, source.Time, 4);

        source.UnPause();
        Assert.Equal(30, FramesUntilSilent(source));
    }

    /// <summary>
    /// The delay of 0.25 s is 15 frames, during which nothing is logged; the clip's 30 frames come
    /// after it, so it ends at frame 45.
    /// </summary>
    [Fact]
    public void PlayDelayedCountsAsPlayingDuringTheDelayAndLogsItsRealStart()
    {
        var source = MakeSource(clip: AudioClip.Create("Horn", 0.5f));
        source.PlayDelayed(0.25f);
        Assert.True(source.IsPlaying);
        Assert.Empty(Host.Audio.Log);
        Host.StepFrames(15);
        var entry = Assert.Single(Host.Audio.Log);
        Assert.Equal(0.25, entry.StartTime, 4);
        Assert.Equal(45, 15 + FramesUntilSilent(source));
    }

    [Fact]
    public void ChangingTheClipStopsTheOldOne()
    {
        var source = MakeSource(clip: AudioClip.Create("Old", 5f), loop: true);
        source.Play();
        Host.StepFrame();
        // The new clip does not take over the playing state: the source falls silent until Play is
        // called again.
        source.Clip = AudioClip.Create("New", 5f);
        Assert.False(source.IsPlaying);
        Assert.Equal(AudioStopReason.Stopped, Assert.Single(Host.Audio.Log).StopReason);
        source.Play();
        Assert.Equal("New", Host.Audio.Log[1].ClipName);
    }

    /// <summary>
    /// The template itself is inactive and stays silent; its active copy starts at once, without a
    /// call to Play.
    /// </summary>
    [Fact]
    public void PlayOnAwakeStartsAtEachActivationAndDeactivationSilencesEverything()
    {
        var obj = SceneObject.CreateTemplate("Loop");
        var template = obj.AddComponent<AudioSource>();
        template.Clip = AudioClip.Create("Hum", 1f);
        template.Loop = true;

        var copy = EngineObject.Instantiate(obj).GetComponent<AudioSource>()!;
        Assert.True(copy.IsPlaying);
        Assert.False(template.IsPlaying);
        copy.PlayOneShot(AudioClip.Create("Blip", 1f));

        // Ends the clip and the one-shot alike, so both entries read Deactivated.
        copy.SceneObject.SetActive(false);
        Assert.False(copy.IsPlaying);
        Assert.Equal(0, copy.OneShotCount);
        Assert.All(Host.Audio.Log, e => Assert.Equal(AudioStopReason.Deactivated, e.StopReason));

        // Activation starts the source's clip afresh, which adds a new last entry.
        copy.SceneObject.SetActive(true);
        Assert.True(copy.IsPlaying);
        EngineObject.Destroy(copy.SceneObject);
        // Destroy takes effect within a frame, so the entry is closed only after this step.
        Host.StepFrame();
        Assert.Equal(AudioStopReason.Destroyed, Host.Audio.Log[^1].StopReason);
        Assert.Equal(0, Host.Audio.SoundingSourceCount);
    }

    [Fact]
    public void PlayingAnInactiveOrDisabledSourceWarnsAndPlaysNothing()
    {
        var source = MakeSource(clip: AudioClip.Create("Beep", 1f));
        source.Enabled = false;
        source.Play();
        // Now the object is inactive and the component enabled, the reverse of the first attempt,
        // so each warning can name just one cause.
        source.SceneObject.SetActive(false);
        source.Enabled = true;
        source.PlayOneShot(AudioClip.Create("Blip", 1f));

        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotCount);
        Assert.Empty(Host.Audio.Log);
        var problems = Problems();
        Assert.Equal(2, problems.Length);
        Assert.Contains("disabled", problems[0], StringComparison.Ordinal);
        Assert.Contains("inactive", problems[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// Play without a clip is silently ignored; the single problem found comes from the one-shot.
    /// </summary>
    [Fact]
    public void NoClipPlaysNothingAndAOneShotWithoutClipWarns()
    {
        var source = MakeSource();
        source.Play();
        source.PlayOneShot(null);
        Assert.False(source.IsPlaying);
        Assert.Empty(Host.Audio.Log);
        Assert.Contains("no clip", Assert.Single(Problems()), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(nameof(AudioSource.Volume), 1.5f, 1f)]
    [InlineData(nameof(AudioSource.Volume), -0.5f, 0f)]
    [InlineData(nameof(AudioSource.Pitch), 5f, 3f)]
    [InlineData(nameof(AudioSource.SpatialBlend), 2f, 1f)]
    [InlineData(nameof(AudioSource.MinDistance), -1f, 0f)]
    public void SettingsOutOfRangeAreClamped(string property, float value, float expected)
    {
        var source = MakeSource();
        // Attribute arguments must be constants, so the rows carry property names and reflection
        // sets and reads the property.
        var info = typeof(AudioSource).GetProperty(property)!;
        info.SetValue(source, value);
        Assert.Equal(expected, (float)info.GetValue(source)!);
    }

    /// <summary>
    /// Out-of-range numbers are clamped, but NaN has no nearest valid value, so the setter throws
    /// before it changes the pitch. The message names the scene object. Clip lengths that are
    /// negative or infinite are refused in the same way.
    /// </summary>
    [Fact]
    public void ANonNumberIsRejectedWithAMessageAndChangesNothing()
    {
        var source = MakeSource();
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => source.Pitch = float.NaN);
        Assert.Contains("Speaker", ex.Message, StringComparison.Ordinal);
        Assert.Equal(1f, source.Pitch);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("Bad", -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("Bad", float.PositiveInfinity));
    }

    [Fact]
    public void TheLogKeepsTheMostRecentEntriesAndCountsTheDropped()
    {
        var source = MakeSource();
        var clip = AudioClip.Create("Tick", 10f);
        // No frame is stepped, so these 10 s sounds overlap and the first five entries are dropped
        // while still sounding.
        for (var i = 0; i < AudioSystem.LogCapacity + 5; i++)
        {
            source.PlayOneShot(clip);
        }

        var log = Host.Audio.Log;
        Assert.Equal(AudioSystem.LogCapacity, log.Count);
        Assert.Equal(5, log.DroppedCount);
        // Must end the dropped sounds as well as the logged ones.
        source.Stop();
        Assert.All(log, e => Assert.Equal(AudioStopReason.Stopped, e.StopReason));
        Assert.Empty(log.Playing());
    }

    [Fact]
    public void ASoundDroppedFromTheFullLogWhilePlayingKeepsItsOwnRecordAndTheNewOnesStayRight()
    {
        var engine = MakeSource("Engine", AudioClip.Create("EngineLoop", 2f), loop: true);
        engine.Play();
        var loop = Host.Audio.Log[0];
        var loopStart = loop.StartFrame;
        var ticks = MakeSource("Ticks");
        long lastTick = 0;
        // Shorter than a frame, so each tick has finished by the end of the step that follows it.
        var tick = AudioClip.Create("Tick", 0.01f);

        // Round the ring twice: the loop's entry is dropped while it plays; the ticks' closed ones are reused.
        for (var i = 0; i < 2 * AudioSystem.LogCapacity; i++)
        {
            // Read before the step, this is the frame the tick starts on.
            lastTick = Host.FrameCount;
            ticks.PlayOneShot(tick);
            Host.StepFrame();
        }

        // The loop's entry left the log long ago, but the source must still close that same
        // record, which the last check reads through the reference taken above.
        engine.Stop();

        var log = Host.Audio.Log;
        Assert.Equal(AudioSystem.LogCapacity, log.Count);
        // One loop and two capacities of ticks were logged and one capacity is kept.
        Assert.Equal(AudioSystem.LogCapacity + 1, log.DroppedCount);
        Assert.All(log, e => Assert.Equal(("Tick", "Ticks", AudioStopReason.Finished), (e.ClipName, e.SourceName, e.StopReason)));
        // One tick starts on each frame, so the kept start frames are consecutive, oldest first,
        // and end at lastTick.
        Assert.Equal(Enumerable.Range(0, AudioSystem.LogCapacity).Select(i => lastTick - AudioSystem.LogCapacity + 1 + i), log.Select(e => e.StartFrame));
        Assert.Equal(("EngineLoop", AudioStopReason.Stopped, loopStart), (loop.ClipName, loop.StopReason, loop.StartFrame));
    }

    [Fact]
    public void AFaultyLogListenerIsReportedAndPlaybackGoesOn()
    {
        // The handler runs inside Play; its exception is reported as a problem and does not reach
        // the caller.
        Host.Audio.Log.Started += _ => throw new InvalidOperationException("listener broke");
        var source = MakeSource(clip: AudioClip.Create("Beep", 1f));
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Contains("listener broke", Assert.Single(Problems()), StringComparison.Ordinal);
    }

    [Fact]
    public void AnEntryReadsAsOneLineInTheInvariantCulture()
    {
        var source = MakeSource("Car", AudioClip.Create("Crash", 0.5f));
        source.Volume = 0.25f;
        source.Play();
        Host.StepFrames(30);
        // The clip starts at 0 and its 0.5 s are over after 30 frames; decimals use a point
        // whatever the machine's culture.
        Assert.Equal("0.000 s clip \"Crash\" on \"Car\" volume 0.25 pitch 1 until 0.500 s (Finished)", Host.Audio.Log[0].ToString());
    }
}
