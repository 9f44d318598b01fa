using System.Collections;
using System.Globalization;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Scenes;

namespace UlvaneEngine.Gui;

/// <summary>
/// Shows and hides its object with clips of the clip animation on the same object: <see cref="Enable"/>
/// activates the object and plays the enter clip, <see cref="Disable"/> plays the leave clip and deactivates
/// the object when it has run; either clip may play backwards. The clips run on scaled time, and so do the
/// waits for their ends, after which the finished handlers are called. Without a clip the object is shown or
/// hidden, and its handler called, within the call. Main thread only.
/// </summary>
public class GuiAnimation : Behaviour
{
    /// <summary>The name the enter clip is added under.</summary>
    public const string EnterStateName = "enable";

    /// <summary>The name the leave clip is added under.</summary>
    public const string LeaveStateName = "disable";

    // A reversed clip starts this far before its end, so its first sample is inside the clip.
    private const float ReverseStartOffset = 0.01f;

    [Authored]
    private AnimationClip? enterAnimation;

    [Authored]
    private AnimationClip? leaveAnimation;

    [Authored]
    private float animationSpeed = 1f;

    [Authored]
    private bool reverseEnter;

    [Authored]
    private bool reverseLeave;

    private AnimationFinishedHandler? onEnterAnimationFinished;
    private AnimationFinishedHandler? onLeaveAnimationFinished;

    // The enter or leave still waiting for its clip's end: the next Enable or Disable ends it, so a leave
    // that was overtaken by an enter cannot hide the object afterwards.
    private Routine? pending;

    private bool hasWarnedOfSpeed;

    /// <summary>The clip played by <see cref="Enable"/>, or null.</summary>
    public AnimationClip? EnterAnimation
    {
        get => enterAnimation.OrNull();
        set => enterAnimation = value;
    }

    /// <summary>The clip played by <see cref="Disable"/>, or null.</summary>
    public AnimationClip? LeaveAnimation
    {
        get => leaveAnimation.OrNull();
        set => leaveAnimation = value;
    }

    /// <summary>How fast both clips play: 1 is their own pace. A value that is not a positive number plays at 1, with a warning.</summary>
    public float AnimationSpeed
    {
        get => animationSpeed;
        set => animationSpeed = value;
    }

    /// <summary>Whether the enter clip plays backwards, from its end.</summary>
    public bool ReverseEnter
    {
        get => reverseEnter;
        set => reverseEnter = value;
    }

    /// <summary>Whether the leave clip plays backwards, from its end.</summary>
    public bool ReverseLeave
    {
        get => reverseLeave;
        set => reverseLeave = value;
    }

    /// <summary>Called when the enter clip has run (at once without one).</summary>
    [NotAuthored]
    public AnimationFinishedHandler? EnterAnimationFinishedHandler
    {
        get => onEnterAnimationFinished;
        set => onEnterAnimationFinished = value;
    }

    /// <summary>Called when the leave clip has run and the object is hidden (at once without a clip).</summary>
    [NotAuthored]
    public AnimationFinishedHandler? LeaveAnimationFinishedHandler
    {
        get => onLeaveAnimationFinished;
        set => onLeaveAnimationFinished = value;
    }

    /// <summary>Activates the object and plays the enter clip; the enter handler runs when it has.</summary>
    public void Enable()
    {
        if (IsDestroyed)
        {
            return;
        }

        StopPending();
        SceneObject.SetActive(true);
        if (EnterAnimation is { } clip)
        {
            PlayAnimation(EnterStateName, clip, reverseEnter);
        }

        pending = Run(OnEnterAnimationFinished());
    }

    /// <summary>Plays the leave clip; the object is deactivated and the leave handler runs when it has.</summary>
    public void Disable()
    {
        if (IsDestroyed)
        {
            return;
        }

        StopPending();
        if (LeaveAnimation is { } clip)
        {
            PlayAnimation(LeaveStateName, clip, reverseLeave);
        }

        pending = Run(OnLeaveAnimationFinished());
    }

    /// <summary><see cref="Enable"/> when <paramref name="enabled"/>, else <see cref="Disable"/>.</summary>
    public void SetEnabled(bool enabled)
    {
        if (enabled)
        {
            Enable();
        }
        else
        {
            Disable();
        }
    }

    /// <summary>
    /// Adds <paramref name="clip"/> to the object's clip animation under <paramref name="name"/> and plays it:
    /// forwards from its start at <see cref="AnimationSpeed"/>, or backwards from just before its end.
    /// </summary>
    public void PlayAnimation(string name, AnimationClip clip, bool reverse)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(clip);
        var animation = GetComponent<Animation>();
        if (!animation.IsAlive())
        {
            Log.Warning($"GuiAnimation \"{Name}\" has no clip animation on its object, so \"{name}\" does not play.", this);
            return;
        }

        animation.AddClip(clip, name);
        var state = animation[name]!;
        var speed = Speed;
        if (reverse)
        {
            state.Speed = -speed;
            state.Time = clip.Length - ReverseStartOffset;
        }
        else
        {
            state.Speed = speed;
            state.Time = 0f;
        }

        animation.Play(name);
    }

    /// <summary>Waits for the enter clip to run (seconds of scaled time), then calls the enter handler.</summary>
    public IEnumerator OnEnterAnimationFinished()
    {
        if (EnterAnimation is { } clip)
        {
            yield return new WaitForSeconds(clip.Length / Speed);
        }

        pending = null;
        onEnterAnimationFinished?.Invoke();
    }

    /// <summary>Waits for the leave clip to run (seconds of scaled time), then deactivates the object and calls the leave handler.</summary>
    public IEnumerator OnLeaveAnimationFinished()
    {
        if (LeaveAnimation is { } clip)
        {
            yield return new WaitForSeconds(clip.Length / Speed);
        }

        pending = null;
        SceneObject.SetActive(false);
        onLeaveAnimationFinished?.Invoke();
    }

    private float Speed
    {
        get
        {
            if (animationSpeed > 0f && float.IsFinite(animationSpeed))
            {
                return animationSpeed;
            }

            if (!hasWarnedOfSpeed)
            {
                hasWarnedOfSpeed = true;
                Log.Warning(string.Create(CultureInfo.InvariantCulture, $"GuiAnimation \"{Name}\" has the animation speed {animationSpeed}, which is not a positive number; it plays at speed 1."), this);
            }

            return 1f;
        }
    }

    // Routines need an active object: under an inactive parent there is nothing to watch, so the wait is
    // skipped and the end runs at once.
    private Routine? Run(IEnumerator routine)
    {
        if (SceneObject.ActiveInHierarchy && !IsDestroyed)
        {
            var started = StartRoutine(routine);
            return started.IsRunning ? started : null;
        }

        while (routine.MoveNext())
        {
        }

        return null;
    }

    private void StopPending()
    {
        if (pending is { IsRunning: true } running)
        {
            StopRoutine(running);
        }

        pending = null;
    }
}
