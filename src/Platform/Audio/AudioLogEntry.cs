using System.Globalization;

namespace Platform.Audio;

/// <summary>
/// One sound that played: a source's clip from its start to its stop, or one one-shot. Times are the
/// host's unscaled seconds since start-up; a stop inside a frame is placed where the clip ran out.
/// </summary>
public sealed class AudioLogEntry
{
    internal AudioLogEntry()
    {
        ClipName = string.Empty;
        SourceName = string.Empty;
    }

    public string ClipName { get; private set; }

    /// <summary>The name of the source's scene object when the sound started.</summary>
    public string SourceName { get; private set; }

    /// <summary>The frame in which the sound started.</summary>
    public long StartFrame { get; private set; }

    /// <summary>Unscaled seconds since start-up at the start.</summary>
    public double StartTime { get; private set; }

    /// <summary>The source's volume at the start (times the volume scale, for a one-shot), 0..1.</summary>
    public float Volume { get; private set; }

    /// <summary>The source's pitch at the start.</summary>
    public float Pitch { get; private set; }

    /// <summary>The listener's master volume at the start: 0 means it started muted.</summary>
    public float ListenerVolume { get; private set; }

    /// <summary>True for <see cref="AudioSource.PlayOneShot"/>, false for the source's own clip.</summary>
    public bool IsOneShot { get; private set; }

    /// <summary>True when the source looped the clip at the start.</summary>
    public bool IsLooping { get; private set; }

    /// <summary>The frame in which it stopped, or null while it plays.</summary>
    public long? StopFrame { get; private set; }

    /// <summary>Unscaled seconds since start-up at the stop, or null while it plays.</summary>
    public double? StopTime { get; private set; }

    public AudioStopReason StopReason { get; private set; }

    /// <summary>True until the sound stops.</summary>
    public bool IsPlaying => StopFrame is null;

    /// <summary>Makes this the record of a sound that starts now (a new entry, or a dropped one reused).</summary>
    internal void Open(string clipName, string sourceName, long startFrame, double startTime, float volume, float pitch, float listenerVolume, bool isOneShot, bool isLooping)
    {
        ClipName = clipName;
        SourceName = sourceName;
        StartFrame = startFrame;
        StartTime = startTime;
        Volume = volume;
        Pitch = pitch;
        ListenerVolume = listenerVolume;
        IsOneShot = isOneShot;
        IsLooping = isLooping;
        StopFrame = null;
        StopTime = null;
        StopReason = default;
    }

    internal void Close(AudioStopReason reason, long frame, double time)
    {
        if (StopFrame is not null)
        {
            return;
        }

        StopReason = reason;
        StopFrame = frame;
        StopTime = Math.Max(time, StartTime);
    }

    /// <summary>A line for the player program's account, in the invariant culture.</summary>
    public override string ToString()
    {
        var kind = IsOneShot ? "one-shot" : IsLooping ? "loop" : "clip";
        var start = StartTime.ToString("0.000", CultureInfo.InvariantCulture);
        var stop = StopTime is { } t ? $"{t.ToString("0.000", CultureInfo.InvariantCulture)} s ({StopReason})" : "playing";
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{start} s {kind} \"{ClipName}\" on \"{SourceName}\" volume {Volume:0.###} pitch {Pitch:0.###} until {stop}");
    }
}
