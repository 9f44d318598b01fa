namespace Platform.Audio;

/// <summary>Why a voice in the audio log stopped sounding.</summary>
public enum AudioStopReason
{
    /// <summary>Still playing (the entry has no stop time).</summary>
    None = 0,

    /// <summary>A clip that does not loop ran its length.</summary>
    Finished = 1,

    /// <summary><see cref="AudioSource.Stop"/>, or the source's clip was replaced.</summary>
    Stopped = 2,

    /// <summary><see cref="AudioSource.Play"/> started the clip again from the beginning.</summary>
    Restarted = 3,

    /// <summary>The source's object was deactivated or the source disabled.</summary>
    Deactivated = 4,

    /// <summary>The source or its object was destroyed.</summary>
    Destroyed = 5,
}
