using System.Collections;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Scenes;

namespace Quarvel.Cinematics.Actions;

/// <summary>
/// Sends its target's animator to the state <see cref="StateName"/>, cross-fading over a fixed time or at
/// once; skipping plays the state at its end on the first layer. Ends in the frame it starts.
/// </summary>
public sealed class AnimatorAction : Action
{
    /// <summary>The cross-fade, in seconds, when no custom length is asked for.</summary>
    public const float DefaultCrossFadeLength = 0.3f;

    /// <summary>The object whose animator to drive.</summary>
    public DynamicTarget Target = new();

    private Animator? animator;

    /// <summary>What to do with the animator.</summary>
    public AnimatorFunction Function = AnimatorFunction.GoToState;

    /// <summary>The state to go to.</summary>
    public string StateName = string.Empty;

    /// <summary>Fade into the state instead of switching at once.</summary>
    public bool CrossFade = true;

    /// <summary>Fade over <see cref="CustomCrossFadeLength"/> instead of <see cref="DefaultCrossFadeLength"/>.</summary>
    public bool UseCustomCrossFade;

    /// <summary>Seconds of the cross-fade with <see cref="UseCustomCrossFade"/>.</summary>
    public float CustomCrossFadeLength = DefaultCrossFadeLength;

    /// <inheritdoc/>
    public override IEnumerator Play()
    {
        var target = Target?.GetSceneObject();
        if (!target.IsAlive())
        {
            PrintInvalidTargetWarning();
            yield break;
        }

        animator = target.GetComponent<Animator>();
        if (!animator.IsAlive())
        {
            Log.Warning("Can't play AnimatorAction \"" + Name + "\" because its target has no Animator.", SceneObject);
            yield break;
        }

        if (Function != AnimatorFunction.GoToState)
        {
            yield break;
        }

        var state = StateName ?? string.Empty;
        if (IsSkipping)
        {
            animator.Play(state, 0, 1f);
        }
        else if (!CrossFade)
        {
            animator.Play(state);
        }
        else
        {
            animator.CrossFadeInFixedTime(state, UseCustomCrossFade ? CustomCrossFadeLength : DefaultCrossFadeLength);
        }
    }
}
