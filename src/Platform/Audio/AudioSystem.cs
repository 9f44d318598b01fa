using Platform.Hosting;

namespace Platform.Audio;

/// <summary>
/// The host's mixer. Nothing reaches a speaker, but every source's playback runs its real course: at the
/// start of each frame (the input stage) each playing source advances by the frame's time, unscaled
/// unless the source follows the time scale, at its pitch. Holds the listener's master volume and pause
/// and the <see cref="AudioLog"/>. Reach it as <c>Host.Current.Audio</c>. Main thread only.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Entries kept by the audio log: the sounds of a long match (one of 3 minutes plays about a thousand).</summary>
    public const int LogCapacity = 2048;

    private readonly Host host;
    private readonly List<AudioSource> playing = new(64);
    private readonly List<AudioListener> listeners = new(2);
    private float masterVolume = 1f;

    internal AudioSystem(Host host)
    {
        this.host = host;
        Log = new AudioLog(LogCapacity);
    }

    /// <summary>What played when.</summary>
    public AudioLog Log { get; }

    /// <summary>The listener's master volume, 0..1 (values outside are clamped). Any phase.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not a number.</exception>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            if (float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The master volume must be a number from 0 to 1.");
            }

            masterVolume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>While true, sources that do not ignore the listener's pause stand still. Any phase.</summary>
    public bool IsPaused { get; set; }

    /// <summary>The listener that hears: the one activated last of those active and enabled, or null.</summary>
    public AudioListener? ActiveListener => listeners.Count > 0 ? listeners[^1] : null;

    /// <summary>Sources with their clip or a one-shot under way (delayed starts and paused sources included).</summary>
    public int SoundingSourceCount => playing.Count;

    /// <summary>Fills <paramref name="results"/> (cleared first) with the sources that have something under way.</summary>
    public void GetSoundingSources(List<AudioSource> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(playing);
    }

    internal long Frame => host.Clock.FrameCount;

    internal double Now => host.Clock.UnscaledTime;

    internal void AddListener(AudioListener listener)
    {
        listeners.Remove(listener);
        listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    internal void Register(AudioSource source)
    {
        if (source.SoundingIndex >= 0)
        {
            return;
        }

        source.SoundingIndex = playing.Count;
        playing.Add(source);
    }

    internal void Unregister(AudioSource source)
    {
        var index = source.SoundingIndex;
        if (index < 0)
        {
            return;
        }

        var last = playing.Count - 1;
        if (index != last)
        {
            var moved = playing[last];
            playing[index] = moved;
            moved.SoundingIndex = index;
        }

        playing.RemoveAt(last);
        source.SoundingIndex = -1;
    }

    /// <summary>Advances every sounding source by this frame's time; runs in the input stage, after time advanced.</summary>
    internal void Advance()
    {
        var clock = host.Clock;
        var unscaled = clock.UnscaledDeltaTime;
        var scaled = clock.DeltaTime;

        // Backwards, because a source that falls silent is swapped out with the last one.
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            if (i >= playing.Count)
            {
                continue;
            }

            var source = playing[i];
            if (IsPaused && !source.IgnoreListenerPause)
            {
                continue;
            }

            source.Advance(source.FollowsTimeScale ? scaled : unscaled, unscaled);
            if (!source.IsSounding)
            {
                Unregister(source);
            }
        }
    }
}
