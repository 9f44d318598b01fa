using Platform.Scenes;

namespace Platform.Audio;

/// <summary>
/// A sound asset. Headless, a clip holds no samples: only what playback needs to run its course
/// (its length) and what a real decoder would report (channels, sample rate).
/// </summary>
public sealed class AudioClip : EngineObject
{
    [Authored]
    private float length;

    [Authored]
    private int channels = 1;

    [Authored]
    private int frequency = 44100;

    /// <summary>For content documents, which set the authored fields: a clip document gives its length in seconds.</summary>
    private AudioClip()
        : base(string.Empty)
    {
    }

    private AudioClip(string name, float length, int channels, int frequency)
        : base(name)
    {
        this.length = length;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>The clip's duration in seconds at pitch 1 (an authored length that is negative or not a number counts as 0).</summary>
    public float Length => float.IsFinite(length) && length > 0f ? length : 0f;

    /// <summary>Interleaved channels: 1 mono, 2 stereo.</summary>
    public int Channels => Math.Clamp(channels, 1, 8);

    /// <summary>Sample rate in hertz.</summary>
    public int Frequency => Math.Clamp(frequency, 1000, 384000);

    /// <summary>Samples per channel: the length times the sample rate, rounded.</summary>
    public int Samples => (int)Math.Round((double)Length * Frequency);

    /// <summary>Makes a clip in code (content and tests). Any phase, main thread.</summary>
    /// <param name="name">The clip's name, as the audio log reports it.</param>
    /// <param name="lengthSeconds">Duration in seconds; 0 is allowed (it ends as soon as it starts).</param>
    /// <param name="channels">1 to 8.</param>
    /// <param name="frequency">Sample rate in hertz, 1000 to 384000.</param>
    /// <exception cref="ArgumentOutOfRangeException">A length that is negative or not finite, or channels or rate out of range.</exception>
    public static AudioClip Create(string name, float lengthSeconds, int channels = 1, int frequency = 44100)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(lengthSeconds >= 0f) || !float.IsFinite(lengthSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(lengthSeconds), lengthSeconds, $"The length of audio clip \"{name}\" must be a finite number of seconds of at least 0.");
        }

        if (channels is < 1 or > 8)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Audio clip \"{name}\" must have 1 to 8 channels.");
        }

        if (frequency is < 1000 or > 384000)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"The sample rate of audio clip \"{name}\" must be 1000 to 384000 Hz.");
        }

        return new AudioClip(name, lengthSeconds, channels, frequency);
    }
}
