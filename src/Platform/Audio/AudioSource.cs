using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.Audio;

/// <summary>
/// A sound emitter on a scene object: its own clip (played, looped, paused, stopped) and any number of
/// overlapping one-shots. Playback runs its real course headless: the position advances at the start of
/// each frame by the frame's time times the pitch, on unscaled time unless <see cref="FollowsTimeScale"/>
/// is set, and a clip that does not loop stops when it has run its length. Deactivating the object or
/// disabling the source stops everything it plays. Settings may be changed in any phase; the play calls
/// need the source active and enabled. Main thread only.
/// </summary>
public sealed class AudioSource : Behaviour
{
    // A clip that lands within this of its end in a frame ends in that frame, so a 1 s clip at 60 frames
    // per second ends in frame 60 whatever the rounding of 1/60.
    private const double EndTolerance = 1e-6;

    [Authored]
    private AudioClip? clip;

    [Authored]
    private float volume = 1f;

    [Authored]
    private float pitch = 1f;

    [Authored]
    private bool loop;

    [Authored]
    private float spatialBlend;

    [Authored]
    private float minDistance = 1f;

    [Authored]
    private float maxDistance = 500f;

    [Authored]
    private bool mute;

    [Authored]
    private int priority = 128;

    [Authored]
    private bool playOnAwake = true;

    [Authored]
    private bool ignoreListenerPause;

    [Authored]
    private bool ignoreListenerVolume;

    [Authored]
    private bool followsTimeScale;

    // Room for a few overlapping one-shots (crashes), so that the first ones allocate nothing.
    private readonly List<OneShotVoice> oneShots = new(4);
    private bool isMainActive;
    private bool isPaused;
    private double position;
    private double delayRemaining;
    private AudioLogEntry? mainEntry;

    /// <summary>Where this source sits in the mixer's list of sounding sources; -1 when silent.</summary>
    internal int SoundingIndex = -1;

    private static AudioSystem Mixer => Host.Current.Audio;

    /// <summary>The source's own clip. Setting a different clip stops the one playing and rewinds.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }

            if (isMainActive)
            {
                StopMain(AudioStopReason.Stopped);
                UnregisterWhenSilent();
            }

            clip = value;
            position = 0;
        }
    }

    /// <summary>Volume 0..1 (clamped).</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(EnsureNumber(value, nameof(Volume)), 0f, 1f);
    }

    /// <summary>Playback speed: 1 normal, 2 twice as fast and an octave up, negative backwards; clamped to -3..3.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = Math.Clamp(EnsureNumber(value, nameof(Pitch)), -3f, 3f);
    }

    /// <summary>Whether the own clip starts over at its end instead of stopping.</summary>
    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    /// <summary>0 plays flat (2D), 1 fully positional (3D); clamped to 0..1.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = Math.Clamp(EnsureNumber(value, nameof(SpatialBlend)), 0f, 1f);
    }

    /// <summary>Metres within which a positional sound is at full volume (at least 0).</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = Math.Max(0f, EnsureNumber(value, nameof(MinDistance)));
    }

    /// <summary>Metres beyond which a positional sound grows no quieter (at least 0; below the minimum distance it counts as the minimum).</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = Math.Max(0f, EnsureNumber(value, nameof(MaxDistance)));
    }

    /// <summary>A muted source plays on in silence.</summary>
    public bool Mute
    {
        get => mute;
        set => mute = value;
    }

    /// <summary>0 (most important) to 256 (least); clamped. Recorded for a real mixer's voice stealing.</summary>
    public int Priority
    {
        get => priority;
        set => priority = Math.Clamp(value, 0, 256);
    }

    /// <summary>Whether the own clip starts each time the source becomes active (true by default).</summary>
    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    /// <summary>Whether the source plays on while <see cref="AudioListener.Pause"/> is set (interface sounds of a pause menu).</summary>
    public bool IgnoreListenerPause
    {
        get => ignoreListenerPause;
        set => ignoreListenerPause = value;
    }

    /// <summary>Whether the listener's master volume leaves this source's loudness alone.</summary>
    public bool IgnoreListenerVolume
    {
        get => ignoreListenerVolume;
        set => ignoreListenerVolume = value;
    }

    /// <summary>
    /// Whether playback advances on scaled time: a time scale of 0 (the game paused) then holds it where it
    /// is, and slow motion slows it without changing its pitch. Off by default: sounds play on unscaled
    /// time, as engines of this kind do, and the game silences a pause through the master volume.
    /// </summary>
    public bool FollowsTimeScale
    {
        get => followsTimeScale;
        set => followsTimeScale = value;
    }

    /// <summary>
    /// True from <see cref="Play"/> (or <see cref="PlayDelayed"/>, during its delay too) until the own clip
    /// stops: its end when it does not loop, <see cref="Stop"/>, deactivation. False while paused.
    /// One-shots do not count: see <see cref="OneShotCount"/>.
    /// </summary>
    public bool IsPlaying => isMainActive && !isPaused;

    /// <summary>True between <see cref="Pause"/> and <see cref="UnPause"/> (or a play call or <see cref="Stop"/>).</summary>
    public bool IsPaused => isPaused;

    /// <summary>One-shots still sounding on this source.</summary>
    public int OneShotCount => oneShots.Count;

    /// <summary>True while the own clip or a one-shot is under way (paused or waiting for a delayed start included).</summary>
    public bool IsSounding => isMainActive || oneShots.Count > 0;

    /// <summary>
    /// The own clip's playback position in seconds. Set while stopped, it is where the next <see cref="Play"/>
    /// starts. Clamped to the clip's length; 0 without a clip.
    /// </summary>
    public float Time
    {
        get => (float)position;
        set
        {
            var seconds = EnsureNumber(value, nameof(Time));
            if (clip is null)
            {
                position = 0;
                return;
            }

            var length = (double)clip.Length;
            position = Math.Clamp(seconds, 0d, length);
            if (loop && length > 0 && position >= length)
            {
                position = 0;
            }
        }
    }

    /// <summary>
    /// How loud the own clip reaches the listener now, 0..1: volume × master volume (unless ignored) ×
    /// distance attenuation (1 within <see cref="MinDistance"/>, then min / distance up to
    /// <see cref="MaxDistance"/>) blended by <see cref="SpatialBlend"/>. 0 when not playing, paused,
    /// muted, held by the listener's pause, or when no listener is active.
    /// </summary>
    public float AudibleVolume => IsPlaying && delayRemaining <= 0 ? Loudness(volume) : 0f;

    /// <summary>Plays the own clip: from the beginning when it is already playing or paused, otherwise from <see cref="Time"/>. Nothing happens without a clip.</summary>
    public void Play() => StartMain(0, nameof(Play));

    /// <summary>Like <see cref="Play"/> after <paramref name="delaySeconds"/> of the source's time (unscaled unless it follows the time scale).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The delay is not a number.</exception>
    public void PlayDelayed(float delaySeconds) => StartMain(Math.Max(0f, EnsureNumber(delaySeconds, "delay")), nameof(PlayDelayed));

    /// <summary>
    /// Plays <paramref name="oneShotClip"/> once over whatever the source plays, at the source's volume times
    /// <paramref name="volumeScale"/> and its pitch; the own clip and its position are untouched.
    /// </summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        var scale = Math.Max(0f, EnsureNumber(volumeScale, nameof(volumeScale)));
        if (!EnsurePlayable(nameof(PlayOneShot)))
        {
            return;
        }

        if (oneShotClip is null)
        {
            Log.Warning($"PlayOneShot on the audio source of \"{Name}\" was given no clip; nothing plays.", this);
            return;
        }

        var mixer = Mixer;
        var entry = mixer.Log.Add(oneShotClip.Name, Name, mixer.Frame, mixer.Now, Math.Min(1f, volume * scale), pitch, AudioListener.Volume, isOneShot: true, isLooping: false);
        oneShots.Add(new OneShotVoice { Clip = oneShotClip, Position = pitch < 0 ? oneShotClip.Length : 0, Entry = entry });
        mixer.Register(this);
    }

    /// <summary>Stops the own clip and every one-shot, and rewinds.</summary>
    public void Stop() => StopAll(AudioStopReason.Stopped);

    /// <summary>Holds the own clip and the one-shots where they are; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (IsSounding)
        {
            isPaused = true;
        }
    }

    /// <summary>Goes on after <see cref="Pause"/>.</summary>
    public void UnPause() => isPaused = false;

    protected internal override void OnActivated()
    {
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDeactivated()
        => StopAll(IsPendingDestroy || SceneObject.IsPendingDestroy ? AudioStopReason.Destroyed : AudioStopReason.Deactivated);

    protected internal override void OnTeardown() => StopAll(AudioStopReason.Destroyed);

    /// <summary>Advances playback by <paramref name="seconds"/> of the source's time; the frame lasted <paramref name="frameSeconds"/> unscaled.</summary>
    internal void Advance(double seconds, float frameSeconds)
    {
        if (isPaused || !(seconds > 0))
        {
            return;
        }

        var mixer = Mixer;
        var now = mixer.Now;
        var frame = mixer.Frame;

        // An event inside the frame happened this many unscaled seconds before the frame's time, for
        // every second of the source's time that was still to run after it.
        var unscaledPerSecond = frameSeconds / seconds;

        if (isMainActive)
        {
            AdvanceMain(seconds, now, frame, unscaledPerSecond);
        }

        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var voice = oneShots[i];
            var remaining = SecondsToEnd(voice.Position, voice.Clip.Length);
            if (remaining <= seconds + EndTolerance)
            {
                mixer.Log.Close(voice.Entry, AudioStopReason.Finished, frame, now - (Math.Max(0, seconds - remaining) * unscaledPerSecond));
                oneShots.RemoveAt(i);
            }
            else
            {
                voice.Position += seconds * pitch;
                oneShots[i] = voice;
            }
        }
    }

    private void AdvanceMain(double seconds, double now, long frame, double unscaledPerSecond)
    {
        if (clip is null)
        {
            StopMain(AudioStopReason.Stopped);
            return;
        }

        if (delayRemaining > 0)
        {
            if (delayRemaining > seconds)
            {
                delayRemaining -= seconds;
                return;
            }

            seconds -= delayRemaining;
            delayRemaining = 0;
            OpenMainEntry(now - (seconds * unscaledPerSecond));
        }

        var length = (double)clip.Length;
        if (loop)
        {
            if (length > 0)
            {
                position = (position + (seconds * pitch)) % length;
                if (position < 0)
                {
                    position += length;
                }
            }

            return;
        }

        var remaining = SecondsToEnd(position, length);
        if (remaining <= seconds + EndTolerance)
        {
            isMainActive = false;
            position = 0;
            CloseMain(AudioStopReason.Finished, frame, now - (Math.Max(0, seconds - remaining) * unscaledPerSecond));
            return;
        }

        position += seconds * pitch;
    }

    private double SecondsToEnd(double at, double length)
    {
        if (pitch > 0)
        {
            return Math.Max(0, length - at) / pitch;
        }

        if (pitch < 0)
        {
            return Math.Max(0, at) / -pitch;
        }

        return double.PositiveInfinity;
    }

    private void StartMain(double delay, string call)
    {
        if (!EnsurePlayable(call) || clip is null)
        {
            return;
        }

        if (isMainActive)
        {
            StopMain(AudioStopReason.Restarted);
            position = 0;
        }

        if (pitch < 0 && position <= 0)
        {
            position = clip.Length;
        }

        isPaused = false;
        isMainActive = true;
        delayRemaining = delay;
        var mixer = Mixer;
        if (delay <= 0)
        {
            OpenMainEntry(mixer.Now);
        }

        mixer.Register(this);
    }

    private void OpenMainEntry(double startTime)
    {
        var mixer = Mixer;
        mainEntry = mixer.Log.Add(clip!.Name, Name, mixer.Frame, startTime, volume, pitch, AudioListener.Volume, isOneShot: false, isLooping: loop);
    }

    private void StopMain(AudioStopReason reason)
    {
        var mixer = Mixer;
        isMainActive = false;
        delayRemaining = 0;
        CloseMain(reason, mixer.Frame, mixer.Now);
    }

    private void CloseMain(AudioStopReason reason, long frame, double time)
    {
        if (mainEntry is not null)
        {
            Mixer.Log.Close(mainEntry, reason, frame, time);
            mainEntry = null;
        }
    }

    private void StopAll(AudioStopReason reason)
    {
        if (!IsSounding && !isPaused)
        {
            position = 0;
            return;
        }

        var mixer = Mixer;
        if (isMainActive)
        {
            StopMain(reason);
        }

        for (var i = 0; i < oneShots.Count; i++)
        {
            mixer.Log.Close(oneShots[i].Entry, reason, mixer.Frame, mixer.Now);
        }

        oneShots.Clear();
        isPaused = false;
        position = 0;
        mixer.Unregister(this);
    }

    private void UnregisterWhenSilent()
    {
        if (!IsSounding)
        {
            isPaused = false;
            Mixer.Unregister(this);
        }
    }

    private float Loudness(float baseVolume)
    {
        var mixer = Mixer;
        if (mute || (mixer.IsPaused && !ignoreListenerPause))
        {
            return 0f;
        }

        var listener = mixer.ActiveListener;
        if (listener is null)
        {
            return 0f;
        }

        var gain = baseVolume * (ignoreListenerVolume ? 1f : mixer.MasterVolume);
        if (spatialBlend > 0f)
        {
            var distance = Vector3.Distance(Transform.Position, listener.Transform.Position);
            var near = minDistance;
            var far = Math.Max(maxDistance, near);
            var clamped = Math.Min(distance, far);
            var attenuation = clamped <= near || clamped <= 0f ? 1f : near / clamped;
            gain *= 1f + (spatialBlend * (attenuation - 1f));
        }

        return Math.Clamp(gain, 0f, 1f);
    }

    private bool EnsurePlayable(string call)
    {
        if (!IsDestroyed && IsActiveAndEnabled)
        {
            return true;
        }

        var why = IsDestroyed ? "destroyed" : SceneObject.IsTemplate ? "part of a template" : !Enabled ? "disabled" : "on an inactive object";
        Log.Warning($"{call} on the audio source of \"{Name}\" was ignored because the source is {why}: activate its object and enable it first.", this);
        return false;
    }

    private float EnsureNumber(float value, string what)
    {
        if (float.IsNaN(value))
        {
            throw new ArgumentOutOfRangeException(what, value, $"The {what} of the audio source of \"{Name}\" must be a number.");
        }

        return value;
    }
}
