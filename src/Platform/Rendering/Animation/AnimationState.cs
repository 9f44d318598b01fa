namespace Platform.Rendering;

/// <summary>
/// The playing state of one clip on an <see cref="Animation"/>: its time in seconds (it may run past the
/// length while looping), speed (negative plays backwards), blend weight and whether it plays.
/// Main thread only.
/// </summary>
public sealed class AnimationState
{
    private readonly Animation owner;
    private float speed = 1f;

    internal AnimationState(Animation owner, string name, AnimationClip clip)
    {
        this.owner = owner;
        Name = name;
        Clip = clip;
    }

    /// <summary>The name the clip was added under.</summary>
    public string Name { get; }

    /// <summary>The clip this state plays.</summary>
    public AnimationClip Clip { get; internal set; }

    /// <summary>The clip's length in seconds.</summary>
    public float Length => Clip.Length;

    /// <summary>The time in seconds: 0 at the clip's start, its length at its end.</summary>
    public float Time
    {
        get => (float)TimeValue;
        set => TimeValue = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>The time as a fraction of the length: 1 at the end (0 for a clip without length).</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? (float)(TimeValue / Length) : 0f;
        set => Time = value * Length;
    }

    /// <summary>How fast time runs: 1 is normal, 2 twice as fast, -1 backwards.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? value : 1f;
    }

    /// <summary>The blend weight, 0 to 1; cross-fades move it.</summary>
    public float Weight { get; set; }

    /// <summary>Whether the state plays. Turning it on plays it alongside the others at its weight.</summary>
    public bool Enabled { get; set; }

    /// <summary>The state's own wrap mode; Default takes the component's, then the clip's, then plays once.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Default;

    /// <summary>The wrap mode in force.</summary>
    public WrapMode EffectiveWrapMode
    {
        get
        {
            if (WrapMode != WrapMode.Default)
            {
                return WrapMode;
            }

            if (owner.WrapMode != WrapMode.Default)
            {
                return owner.WrapMode;
            }

            return Clip.WrapMode != WrapMode.Default ? Clip.WrapMode : WrapMode.Once;
        }
    }

    internal double TimeValue { get; set; }

    internal float TargetWeight { get; set; } = 1f;

    // Weight change per second of a running fade; 0 when no fade runs.
    internal float FadeRate { get; set; }

    // The frame the state started in: it does not advance in that frame, so a clip started during a frame
    // begins to run in the next one whatever the order of the components.
    internal long StartFrame { get; set; } = -1;

    internal void Reset()
    {
        Enabled = false;
        TimeValue = 0;
        Weight = 0f;
        FadeRate = 0f;
        TargetWeight = 1f;
    }
}
