/*
 * Checks how the listener's settings change what is heard of a source. AudibleVolume brings
 * together the source's own volume, the master volume, the listener's pause and the distance to
 * the active listener, while playback itself goes on or halts by other rules. Volume, Pause and
 * Active are static and so shared by all sources; a new Host sets the first two back. Clip times
 * are checked by counting frames, 60 to a second.
 */
using Platform.Audio;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using TestKit;

namespace Platform.Tests.Audio;

public sealed class AudioListenerTests : HostTestBase
{
    /// <summary>
    /// Stands at the origin, so a source's distance from it is the length of its position.
    /// </summary>
    private readonly AudioListener listener;

    public AudioListenerTests()
    {
        listener = new SceneObject("Camera").AddComponent<AudioListener>();
    }

    private static AudioSource PlayingSource(string name, float seconds = 1f, Vector3 position = default)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.Clip = AudioClip.Create(name + "Clip", seconds);
        source.Play();
        return source;
    }

    /// <summary>
    /// With the source at 0.8, a master volume of 0.5 gives 0.4; 1.7 counts as 1 and gives 0.8, and
    /// -0.2 counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    public void TheMasterVolumeIsClampedAndScalesWhatIsHeard(float set, float expected)
    {
        var source = PlayingSource("Ui");
        source.Volume = 0.8f;
        AudioListener.Volume = set;
        Assert.Equal(expected, AudioListener.Volume);
        Assert.Equal(0.8f * expected, source.AudibleVolume, 5);
    }

    [Fact]
    public void AMutedGameKeepsPlayingSilentlyAndTheLogShowsTheMute()
    {
        AudioListener.Volume = 0f;
        var source = PlayingSource("Engine");
        var ignoring = PlayingSource("Alarm");
        ignoring.IgnoreListenerVolume = true;

        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.AudibleVolume);
        Assert.Equal(1f, ignoring.AudibleVolume);
        // The entry holds the master volume at the start of the sound, so it had to be 0 before
        // the source played.
        Assert.Equal(0f, Host.Audio.Log[0].ListenerVolume);
        Host.StepFrames(60);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Held at 0.5 s, the game source still counts as playing but is silent, while the menu source
    /// runs out its last 30 frames during the 90. Once released, the held one needs exactly its
    /// remaining 30 frames.
    /// </summary>
    [Fact]
    public void TheListenersPauseHoldsEverySourceButThoseThatIgnoreIt()
    {
        var held = PlayingSource("Game");
        var menu = PlayingSource("Menu");
        menu.IgnoreListenerPause = true;
        Host.StepFrames(30);

        AudioListener.Pause = true;
        Host.StepFrames(90);
        Assert.True(held.IsPlaying);
        Assert.Equal(0.5f, held.Time, 4);
        Assert.Equal(0f, held.AudibleVolume);
        Assert.False(menu.IsPlaying);

        AudioListener.Pause = false;
        Host.StepFrames(29);
        Assert.True(held.IsPlaying);
        Host.StepFrame();
        Assert.False(held.IsPlaying);
    }

    /// <summary>
    /// The positional part is MinDistance over the distance, which is kept between the two limits:
    /// 4 / 8 = 0.5, and 200 m counts as 100, giving 0.04. SpatialBlend mixes it with the flat 1:
    /// 0.5 × 1 + 0.5 × 0.5 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 1f)] // within the minimum distance
    [InlineData(1f, 8f, 0.5f)] // min / distance
    [InlineData(1f, 200f, 0.04f)] // no quieter beyond the maximum distance
    [InlineData(0.5f, 8f, 0.75f)] // half flat, half positional
    [InlineData(0f, 200f, 1f)] // flat: distance does not matter
    public void PositionalSourcesFadeWithDistanceFromTheListener(float spatialBlend, float distance, float expected)
    {
        var source = PlayingSource("Car", position: new Vector3(0f, 0f, distance));
        source.SpatialBlend = spatialBlend;
        source.MinDistance = 4f;
        source.MaxDistance = 100f;
        Assert.Equal(expected, source.AudibleVolume, 4);
    }

    [Fact]
    public void TheListenerActivatedLastHearsAndWithoutOneNothingIsHeard()
    {
        var source = PlayingSource("Car", position: new Vector3(0f, 0f, 8f));
        source.SpatialBlend = 1f;
        source.MinDistance = 4f;
        var near = new SceneObject("Near");
        near.Transform.Position = new Vector3(0f, 0f, 6f);
        near.AddComponent<AudioListener>();
        // The new listener is 2 m from the source, within its minimum distance of 4.
        Assert.Equal(1f, source.AudibleVolume);

        near.SetActive(false);
        // Hearing falls back to the camera's listener, 8 m away, hence 4 / 8.
        Assert.Same(listener, AudioListener.Active);
        Assert.Equal(0.5f, source.AudibleVolume, 4);

        listener.Enabled = false;
        Assert.Null(AudioListener.Active);
        Assert.Equal(0f, source.AudibleVolume);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void AFreshHostStartsWithFullVolumeAndNoPause()
    {
        AudioListener.Volume = 0f;
        AudioListener.Pause = true;
        // Made while the test's own host still exists, so it is the creation of a host that resets
        // the static settings.
        using var fresh = new Host(new HostOptions());
        Assert.Equal(1f, AudioListener.Volume);
        Assert.False(AudioListener.Pause);
        Assert.Empty(fresh.Audio.Log);
    }
}
