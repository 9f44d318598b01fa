using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// The legacy clip animation: clips added by name, each with an <see cref="AnimationState"/>; playing,
/// cross-fading, stopping and rewinding them; and their curves applied to this object and the objects
/// below it. Time runs in <c>Tick</c> with scaled time (a paused game holds every clip), from the frame
/// after a clip is started. A clip that plays once stops when it reaches its end, leaving its end pose.
/// Main thread only.
/// </summary>
public sealed class Animation : Behaviour
{
    /// <summary>The cross-fade length, in seconds, when none is given.</summary>
    public const float DefaultCrossFadeLength = 0.3f;

    // Ends within this many seconds count as reached, so 60 frames of 1/60 s end a 1 s clip on frame 60.
    private const double EndTolerance = 1e-5;

    [Authored]
    private AnimationClip? clip;

    [Authored]
    private List<AnimationClip?> clips = new();

    [Authored]
    private bool playAutomatically = true;

    [Authored]
    private WrapMode wrapMode = WrapMode.Default;

    private readonly List<AnimationState> states = new(4);
    private ClipSampler? sampler;
    private bool statesBuilt;

    /// <summary>The default clip: what <see cref="Play()"/> plays and what plays automatically on activation.</summary>
    public AnimationClip? Clip
    {
        get => clip.OrNull();
        set => clip = value;
    }

    /// <summary>Whether the default clip starts playing when the component becomes active.</summary>
    public bool PlayAutomatically
    {
        get => playAutomatically;
        set => playAutomatically = value;
    }

    /// <summary>The wrap mode of states that set none (Default: each clip's own).</summary>
    public WrapMode WrapMode
    {
        get => wrapMode;
        set => wrapMode = value;
    }

    /// <summary>True while any state plays.</summary>
    public bool IsPlaying
    {
        get
        {
            EnsureStates();
            foreach (var state in states)
            {
                if (state.Enabled)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The number of clips added.</summary>
    public int ClipCount
    {
        get
        {
            EnsureStates();
            return states.Count;
        }
    }

    /// <summary>The states in the order their clips were added.</summary>
    public IReadOnlyList<AnimationState> States
    {
        get
        {
            EnsureStates();
            return states;
        }
    }

    /// <summary>The state of the clip added under <paramref name="name"/>, or null.</summary>
    public AnimationState? this[string name] => GetState(name);

    /// <summary>The state of the clip added under <paramref name="name"/>, or null.</summary>
    public AnimationState? GetState(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        EnsureStates();
        foreach (var state in states)
        {
            if (string.Equals(state.Name, name, StringComparison.Ordinal))
            {
                return state;
            }
        }

        return null;
    }

    /// <summary>The clip added under <paramref name="name"/>, or null.</summary>
    public AnimationClip? GetClip(string name) => GetState(name)?.Clip;

    /// <summary>True when the clip added under <paramref name="name"/> plays.</summary>
    public bool IsStatePlaying(string name) => GetState(name)?.Enabled ?? false;

    /// <summary>Adds a clip under its own name.</summary>
    public void AddClip(AnimationClip clip) => AddClip(clip, clip?.Name ?? throw new ArgumentNullException(nameof(clip)));

    /// <summary>Adds a clip under a name; a clip already added under that name is replaced (its state is kept, stopped).</summary>
    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(name);
        EnsureStates();
        var existing = GetState(name);
        if (existing is not null)
        {
            existing.Reset();
            existing.Clip = clip;
            return;
        }

        states.Add(new AnimationState(this, name, clip));
    }

    /// <summary>Removes the clip added under <paramref name="name"/> (nothing when there is none).</summary>
    public void RemoveClip(string name)
    {
        var state = GetState(name);
        if (state is not null)
        {
            states.Remove(state);
        }
    }

    /// <summary>Plays the default clip (adding it when needed); false without a default clip.</summary>
    public bool Play()
    {
        var current = Clip;
        if (current is null)
        {
            return false;
        }

        EnsureStates();
        if (GetState(current.Name) is not { } state || state.Clip != current)
        {
            AddClip(current, current.Name);
        }

        return Play(current.Name);
    }

    /// <summary>
    /// Plays the clip added under <paramref name="name"/> at full weight from its current time (0 unless set)
    /// and stops every other state; its pose is applied at once. False (with a warning) when no clip has that name.
    /// </summary>
    public bool Play(string name)
    {
        var state = FindOrWarn(name, nameof(Play));
        if (state is null)
        {
            return false;
        }

        foreach (var other in states)
        {
            if (other != state)
            {
                other.Reset();
            }
        }

        Start(state, weight: 1f);
        SampleNow();
        return true;
    }

    /// <summary>
    /// Fades the clip added under <paramref name="name"/> in over <paramref name="fadeLength"/> seconds while every
    /// other playing state fades out (and stops once out). A length of 0 or less plays at once.
    /// </summary>
    public bool CrossFade(string name, float fadeLength = DefaultCrossFadeLength)
    {
        if (!(fadeLength > 0f) || !float.IsFinite(fadeLength))
        {
            return Play(name);
        }

        var state = FindOrWarn(name, nameof(CrossFade));
        if (state is null)
        {
            return false;
        }

        var rate = 1f / fadeLength;
        foreach (var other in states)
        {
            if (other != state && other.Enabled)
            {
                other.TargetWeight = 0f;
                other.FadeRate = rate;
            }
        }

        if (!state.Enabled)
        {
            Start(state, weight: 0f);
        }

        state.TargetWeight = 1f;
        state.FadeRate = rate;
        return true;
    }

    /// <summary>Stops every state: not playing, time back to 0, weight 0. The objects keep their last pose.</summary>
    public void Stop()
    {
        EnsureStates();
        foreach (var state in states)
        {
            state.Reset();
        }
    }

    /// <summary>Stops the state added under <paramref name="name"/>.</summary>
    public void Stop(string name) => GetState(name)?.Reset();

    /// <summary>Puts every state's time back to 0 (playing states keep playing).</summary>
    public void Rewind()
    {
        EnsureStates();
        foreach (var state in states)
        {
            state.TimeValue = 0;
        }
    }

    /// <summary>Puts the time of the state added under <paramref name="name"/> back to 0.</summary>
    public void Rewind(string name)
    {
        if (GetState(name) is { } state)
        {
            state.TimeValue = 0;
        }
    }

    /// <summary>Applies the playing states' poses at their current times now, without advancing them.</summary>
    public void Sample() => SampleNow();

    /// <inheritdoc/>
    protected internal override void OnCreated() => EnsureStates();

    /// <inheritdoc/>
    protected internal override void OnActivated()
    {
        if (playAutomatically && Clip is not null)
        {
            Play();
        }
    }

    /// <inheritdoc/>
    protected internal override void Tick()
    {
        var dt = global::Platform.Timing.Time.DeltaTime;
        if (!(dt > 0f) || states.Count == 0)
        {
            return;
        }

        var frame = global::Platform.Timing.Time.FrameCount;
        var anyPlaying = false;
        foreach (var state in states)
        {
            if (!state.Enabled)
            {
                continue;
            }

            anyPlaying = true;
            if (state.StartFrame == frame)
            {
                continue;
            }

            state.TimeValue += dt * state.Speed;
            if (state.FadeRate > 0f)
            {
                state.Weight = Mathf.MoveTowards(state.Weight, state.TargetWeight, state.FadeRate * dt);
                if (state.Weight == state.TargetWeight)
                {
                    state.FadeRate = 0f;
                }
            }
        }

        if (!anyPlaying)
        {
            return;
        }

        var sampler = Sampler;
        foreach (var state in states)
        {
            if (!state.Enabled)
            {
                continue;
            }

            var ended = SampleTime(state, out var time);
            sampler.Accumulate(state.Clip, time, state.Weight);
            if (ended || (state.TargetWeight == 0f && state.Weight <= 0f))
            {
                state.Reset();
            }
        }

        sampler.Apply();
    }

    private ClipSampler Sampler => sampler ??= new ClipSampler(Transform);

    private void Start(AnimationState state, float weight)
    {
        state.Enabled = true;
        state.Weight = weight;
        state.TargetWeight = 1f;
        state.FadeRate = 0f;
        state.StartFrame = Host.CurrentOrNull?.FrameCount ?? -1;
    }

    private void SampleNow()
    {
        var sampler = Sampler;
        foreach (var state in states)
        {
            if (state.Enabled)
            {
                SampleTime(state, out var time);
                sampler.Accumulate(state.Clip, time, state.Weight);
            }
        }

        sampler.Apply();
    }

    // The clip time to sample for the state's time under its wrap mode, and whether a clip that plays
    // once has reached its end (in the direction it plays).
    private static bool SampleTime(AnimationState state, out float time)
    {
        var length = state.Length;
        var t = state.TimeValue;
        if (!(length > 0f))
        {
            time = 0f;
            return state.EffectiveWrapMode is WrapMode.Once && state.StartFrame != global::Platform.Timing.Time.FrameCount;
        }

        switch (state.EffectiveWrapMode)
        {
            case WrapMode.Loop:
                time = Mathf.Repeat((float)t, length);
                return false;
            case WrapMode.PingPong:
                time = Mathf.PingPong((float)t, length);
                return false;
            case WrapMode.ClampForever:
                time = (float)Math.Clamp(t, 0.0, length);
                return false;
            default:
                if (state.Speed >= 0f && t >= length - EndTolerance)
                {
                    time = length;
                    return state.StartFrame != global::Platform.Timing.Time.FrameCount;
                }

                if (state.Speed < 0f && t <= EndTolerance)
                {
                    time = 0f;
                    return state.StartFrame != global::Platform.Timing.Time.FrameCount;
                }

                time = (float)Math.Clamp(t, 0.0, length);
                return false;
        }
    }

    private AnimationState? FindOrWarn(string name, string call)
    {
        ArgumentNullException.ThrowIfNull(name);
        var state = GetState(name);
        if (state is null)
        {
            Log.Warning($"Animation.{call}: \"{Name}\" has no clip named \"{name}\".", this);
        }

        return state;
    }

    private void EnsureStates()
    {
        if (statesBuilt)
        {
            return;
        }

        statesBuilt = true;
        foreach (var authored in clips)
        {
            if (authored.IsAlive() && GetStateUnchecked(authored.Name) is null)
            {
                states.Add(new AnimationState(this, authored.Name, authored));
            }
        }

        if (clip.IsAlive() && GetStateUnchecked(clip.Name) is null)
        {
            states.Add(new AnimationState(this, clip.Name, clip));
        }
    }

    private AnimationState? GetStateUnchecked(string name)
    {
        foreach (var state in states)
        {
            if (string.Equals(state.Name, name, StringComparison.Ordinal))
            {
                return state;
            }
        }

        return null;
    }
}
