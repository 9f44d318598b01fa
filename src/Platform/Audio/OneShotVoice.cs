namespace Platform.Audio;

/// <summary>One clip started by <see cref="AudioSource.PlayOneShot"/>: it overlaps the source's own clip and other one-shots.</summary>
internal struct OneShotVoice
{
    public AudioClip Clip;

    /// <summary>Playback position in seconds of the clip.</summary>
    public double Position;

    public AudioLogEntry Entry;
}
