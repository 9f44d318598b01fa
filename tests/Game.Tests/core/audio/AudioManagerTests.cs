/*
 * Checks the audio manager: the stored sound switch, the master volume, interface sounds and the
 * pooled channels. The switch lives in Prefs under "SoundEnabled" and acts on the static
 * AudioListener.Volume, so tests set both before Boot, when the manager reads the stored value.
 * Channels come from a pool of 20 sources and are given back as frames are stepped, so those tests
 * drive time through the host and then count ChannelsInUse.
 */
using Platform.Audio;
using Platform.Preferences;
using Platform.Scenes;
using UlvaneEngine.Audio;
using UlvaneEngine.Core.Pooling;

namespace Game.Tests.Core.Audio;

public sealed class AudioManagerTests : CoreManagersTestBase
{
    /// <summary>
    /// Logged when a channel that has already gone back to the pool is returned again.
    /// </summary>
    private const string AlreadyDisposed = "Trying to dispose of an object that is already disposed. Ignoring.";

    /// <summary>
    /// Looked up at each use instead of being kept, since a scene brings its own audio manager.
    /// </summary>
    private static AudioManager Audio => Get<AudioManager>();

    /// <summary>
    /// With nothing stored, sound is on. Of the stored numbers tried, only 1 means on: 2 and -1
    /// count as off, like 0.
    /// </summary>
    [Theory]
    [InlineData(null, true, 1f)]
    [InlineData(1, true, 1f)]
    [InlineData(0, false, 0f)]
    [InlineData(2, false, 0f)]
    [InlineData(-1, false, 0f)]
    public void TheStoredSoundSwitchSetsTheMasterVolumeAtSetUp(int? stored, bool expectedEnabled, float expectedVolume)
    {
        // Neither of the expected volumes, so a set-up that left the volume alone would fail in
        // every row.
        AudioListener.Volume = 0.5f;
        if (stored is { } value)
        {
            Prefs.SetInt("SoundEnabled", value);
        }

        Boot();

        Assert.Equal(expectedEnabled, Audio.SoundEnabled);
        Assert.Equal(expectedVolume, AudioListener.Volume);
        Assert.Equal(expectedVolume, Audio.Volume);
    }

    [Fact]
    public void TheSoundSwitchIsStoredAsOneOrZeroAndSetsTheMasterVolume()
    {
        // Starts switched off, so that switching on below is a real change.
        Prefs.SetInt("SoundEnabled", 0);
        Boot();

        Audio.SetSoundEnabled(true);
        Assert.Equal((1, 1f, true), (Prefs.GetInt("SoundEnabled"), AudioListener.Volume, Audio.SoundEnabled));

        Audio.SoundEnabled = false;
        Assert.Equal((0, 0f, false), (Prefs.GetInt("SoundEnabled"), AudioListener.Volume, Audio.SoundEnabled));
    }

    /// <summary>
    /// A flush is expected only when the value differs from the one in force. With nothing stored
    /// the switch is on, so enabling it flushes nothing and disabling it does.
    /// </summary>
    [Theory]
    [InlineData(null, false, true)]
    [InlineData(null, true, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, true)]
    [InlineData(1, true, false)]
    [InlineData(0, false, false)]
    public void AChangedSoundSwitchIsFlushedAtOnce(int? stored, bool enable, bool isFlushed)
    {
        if (stored is { } value)
        {
            Prefs.SetInt("SoundEnabled", value);
            // Makes the starting value durable, so the reload below cannot lose it and no write of
            // the test's own is left pending.
            Prefs.Save();
        }

        Boot();

        // Written by someone else and not yet flushed: only a flush of the switch makes it durable too.
        Prefs.SetString("witness", "written");
        Audio.SetSoundEnabled(enable);
        // Drops whatever was not flushed: the witness key survives only if the switch saved the
        // preferences.
        Host.Preferences.ReloadFromDisk();

        Assert.Equal(enable, Audio.SoundEnabled);
        Assert.Equal(isFlushed, Prefs.HasKey("witness"));
    }

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.35f, 0.35f)]
    public void TheMasterVolumeIsClampedToZeroThroughOne(float volume, float expected)
    {
        Boot();

        Audio.Volume = volume;

        Assert.Equal(expected, AudioListener.Volume);
    }

    [Fact]
    public void InterfaceSoundsPlayOnTheManagersOwnSource()
    {
        Boot();
        var click = AudioClip.Create("Click", 0.2f);
        var music = AudioClip.Create("Music", 10f);
        var source = Audio.AudioSource!;
        Assert.Same(Audio.GetComponent<AudioSource>(), source);
        Assert.False(source.PlayOnAwake);
        Assert.Equal(("Click", "Click"), (Audio.SoundButton!.Name, Audio.ButtonClickClip!.Name));

        Audio.Play(click, false);
        Audio.Play(click, false);
        Audio.Play(music, true);

        // Only the two unlooped plays count as one-shots. The looped one becomes the source's clip
        // instead, and does not cut them from the count.
        Assert.Equal(2, source.OneShotCount);
        Assert.Same(music, source.Clip);
        Assert.True(source.Loop && source.IsPlaying);
    }

    [Fact]
    public void AChannelIsReleasedInTheFirstFrameAfterItsClipEnds()
    {
        Boot();
        Host.StepFrame();
        var channel = Audio.PlayAudioOnChannel(AudioClip.Create("Hit", 0.5f), false)!;

        Assert.True(channel.IsPlaying);
        Assert.True(channel.SceneObject.ActiveSelf);
        // The name pins down which of the pool's channels is handed out first, so a change in its
        // numbering or order shows here.
        Assert.Equal("AudioSource(Clone)#19", channel.Name);

        // 0.5 s at 60 frames per second: the clip ends in the 30th frame.
        Host.StepFrames(29);
        Assert.Equal(1, Audio.ChannelsInUse);
        Assert.True(channel.SceneObject.ActiveSelf);
        Host.StepFrame();
        Assert.Equal(0, Audio.ChannelsInUse);
        Assert.False(channel.SceneObject.ActiveSelf);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void ALoopedChannelStaysTakenUntilItsCallerStopsIt()
    {
        Boot();
        var engine = Audio.PlayAudioOnChannel(AudioClip.Create("Engine", 0.5f), true)!;

        // Six times the clip's length: a channel that did not loop would have been released long
        // before.
        Host.StepSeconds(3);
        Assert.True(engine.IsPlaying && engine.Loop);
        Assert.Equal(1, Audio.ChannelsInUse);

        // Stopping does not return the channel by itself; that happens in the next frame.
        engine.Stop();
        Host.StepFrame();
        Assert.Equal(0, Audio.ChannelsInUse);
        Assert.False(engine.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ATwentyFirstChannelTakesBackTheOneTakenFirst()
    {
        Boot();
        Host.StepFrame();
        var clip = AudioClip.Create("Loop", 1f);
        // Takes all 20 channels, looped so that none of them comes free on its own.
        var channels = Enumerable.Range(0, 20).Select(_ => Audio.PlayAudioOnChannel(clip, true)!).ToArray();
        // Remembers the log's length, so that only lines written after this point are compared.
        var mark = Host.Log.Count;

        var extra = Audio.PlayAudioOnChannel(AudioClip.Create("Crash", 0.5f), false)!;

        Assert.Same(channels[0], extra);
        Assert.Equal("Crash", extra.Clip!.Name);
        Assert.False(extra.Loop);
        Assert.True(extra.IsPlaying);
        Assert.Equal([$"Unable to stop dispose of \"{extra.Name}\" because it's not being disposed (anymore)."], LinesSince(mark));
        // Counts entries, not sources: the 20 loops and the crash make 21, although two of the
        // entries share one source.
        Assert.Equal(21, Audio.ChannelsInUse);

        // Listed twice: both entries go when it stops, and the second finds it returned already.
        mark = Host.Log.Count;
        // Just longer than the 0.5 s clip, so the shared source stops and 21 entries less two
        // leave 19.
        Host.StepSeconds(0.6);
        Assert.Equal(19, Audio.ChannelsInUse);
        Assert.Equal([AlreadyDisposed], LinesSince(mark));
    }

    [Fact]
    public void OneChannelPoolServesEveryScene()
    {
        Boot();
        var clip = AudioClip.Create("Engine", 1f);
        AudioSource? leftPlaying = null;

        // Far more rounds than there are channels, each leaving a looped one playing: if a scene
        // change did not return it, the pool would run out.
        for (var i = 0; i < 100; i++)
        {
            leftPlaying = Audio.PlayAudioOnChannel(clip, true);
            Load(i % 2 == 0 ? Other : Level);
        }

        var sources = new List<AudioSource>();
        var roots = new List<SceneObject>();
        SceneManager.GetAllRootObjects(roots);
        foreach (var root in roots)
        {
            // Channels at rest are inactive, so without includeInactive they would be missed and
            // the count would fall short.
            sources.AddRange(root.GetComponentsInChildren<AudioSource>(includeInactive: true));
        }

        // The scene's own audio manager source, and the 20 channels.
        Assert.Equal(21, sources.Count);
        var pools = Get<PoolingManager>().Pools!.Transform;
        // A single child means that the scene loads did not add a pool each.
        Assert.Equal(1, pools.ChildCount);
        Assert.Equal(20, pools.GetChild(0).ChildCount);

        // A channel still taken when its scene ended went back to the pool and fell silent.
        Assert.False(leftPlaying!.IsPlaying);
        Assert.False(leftPlaying.SceneObject.ActiveSelf);
        Assert.Equal(0, Audio.ChannelsInUse);
        Assert.Empty(Warnings());
    }
}
