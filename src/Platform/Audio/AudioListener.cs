using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Audio;

/// <summary>
/// The ears of the scene, usually on the main camera: positional sources are heard from its position.
/// When several are active, the one activated last hears. The master volume and the pause are the
/// host's (they outlive scenes and reset with a fresh host). Main thread only, any phase.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The master volume, 0..1 (clamped): 0 silences every source that does not ignore it.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not a number.</exception>
    public static float Volume
    {
        get => Host.Current.Audio.MasterVolume;
        set => Host.Current.Audio.MasterVolume = value;
    }

    /// <summary>While true, every source that does not ignore the listener's pause stands still (its clips resume where they were).</summary>
    public static bool Pause
    {
        get => Host.Current.Audio.IsPaused;
        set => Host.Current.Audio.IsPaused = value;
    }

    /// <summary>The listener that hears, or null when none is active.</summary>
    public static AudioListener? Active => Host.Current.Audio.ActiveListener;

    protected internal override void OnActivated() => Host.Current.Audio.AddListener(this);

    protected internal override void OnDeactivated() => Host.Current.Audio.RemoveListener(this);
}
