using Platform.Timing;
using UlvaneEngine.Core;

namespace UlvaneEngine.Tools.Timing;

/// <summary>
/// A core component that counts scaled game time down to zero or up to a target, then snaps to its end
/// (0, or the target exactly), disables itself and raises <see cref="OnTimeReached"/>. Idle until a start;
/// every start adds its callback to those already subscribed. The core drops it at the next scene change.
/// Main thread only.
/// </summary>
public sealed class Timer : CoreComponent
{
    private TimeStamp timeStamp = new();
    private TimeMode timeMode;

    /// <summary>Constructs a disabled timer at 0 s and registers it with the core (creating the core when none exists).</summary>
    public Timer()
    {
    }

    /// <summary>Called, without arguments, when the timer reaches its end.</summary>
    public delegate void TimeReachedHandler();

    /// <summary>Raised when the time is reached, after the timer has finished and been disabled.</summary>
    public event TimeReachedHandler? OnTimeReached;

    /// <summary>Which way the timer counts; the value is the sign of the frame time it adds.</summary>
    public enum TimeMode
    {
        None = 0,
        CountUp = 1,
        CountDown = -1,
    }

    /// <summary>The running time in seconds.</summary>
    public TimeStamp TimeStamp => timeStamp;

    /// <summary>Seconds at which a count-up ends; 0 for a count-down.</summary>
    public float TargetTime { get; set; }

    /// <summary>The counting direction; <see cref="TimeMode.None"/> until a start.</summary>
    public TimeMode Mode
    {
        get => timeMode;
        set => timeMode = value;
    }

    /// <summary>Counts down from <paramref name="startTime"/> seconds to 0; <paramref name="callback"/> joins <see cref="OnTimeReached"/>.</summary>
    public void StartCountDown(float startTime, TimeReachedHandler? callback)
    {
        timeStamp = new TimeStamp(startTime);
        timeMode = TimeMode.CountDown;
        OnTimeReached += callback;
        TargetTime = 0f;
        Enabled = true;
    }

    /// <summary>Counts up from 0 to <paramref name="targetTime"/> seconds; <paramref name="callback"/>, when given, joins <see cref="OnTimeReached"/>.</summary>
    public void StartCountUp(float targetTime, TimeReachedHandler? callback)
    {
        timeStamp = new TimeStamp(0f);
        timeMode = TimeMode.CountUp;
        if (callback is not null)
        {
            OnTimeReached += callback;
        }

        TargetTime = targetTime;
        Enabled = true;
    }

    /// <summary>Puts the time back to 0; mode, target, handlers and the enabled flag stay.</summary>
    public void Reset() => timeStamp = new TimeStamp(0f);

    /// <summary>The core's per-frame step: adds the scaled frame time in the timer's direction and finishes at the end.</summary>
    public override void Update()
    {
        if (!Enabled)
        {
            return;
        }

        timeStamp.Seconds += Time.DeltaTime * (int)timeMode;
        if (IsTimeReached())
        {
            Finish();
        }
    }

    /// <summary>Counting up: at or past the target; counting down: at or below 0; otherwise never.</summary>
    public bool IsTimeReached() => timeMode switch
    {
        TimeMode.CountUp => timeStamp.Seconds >= TargetTime,
        TimeMode.CountDown => timeStamp.Seconds <= 0f,
        _ => false,
    };

    /// <summary>
    /// Snaps the time to <see cref="TargetTime"/> (0 for a count-down), disables the timer, then raises
    /// <see cref="OnTimeReached"/>. A handler that throws leaves the timer finished and disabled.
    /// </summary>
    public void Finish()
    {
        timeStamp.Seconds = TargetTime;
        Enabled = false;
        OnTimeReached?.Invoke();
    }
}
