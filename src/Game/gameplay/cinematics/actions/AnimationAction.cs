using System.Collections;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Scenes;

namespace Quarvel.Cinematics.Actions;

/// <summary>
/// Plays a clip on a clip-animation component (referred to directly), forwards or from its end backwards at
/// <see cref="Speed"/>, cross-fading or at once, or stops all its animation. Skipping puts the clip at its end
/// in the direction it plays. Ends in the frame it starts: it does not wait for the clip.
/// </summary>
public sealed class AnimationAction : Action
{
    /// <summary>The clip-animation component to drive.</summary>
    public Animation? Target;

    /// <summary>Play or stop.</summary>
    public AnimationFunction Function = AnimationFunction.Play;

    /// <summary>The clip to play; added to the target under its name when the target has no clip of that name.</summary>
    public AnimationClip? Clip;

    /// <summary>Forwards, or backwards from the end.</summary>
    public AnimationPlayDirection PlayDirection = AnimationPlayDirection.Normal;

    /// <summary>Playing speed before the direction's sign (1 is the clip's own pace).</summary>
    public float Speed = 1f;

    /// <summary>Fade into the clip instead of switching at once.</summary>
    public bool CrossFade = true;

    /// <summary>Fade over <see cref="CustomCrossFadeLength"/> instead of the engine's default length.</summary>
    public bool UseCustomCrossFade;

    /// <summary>Seconds of the cross-fade with <see cref="UseCustomCrossFade"/>.</summary>
    public float CustomCrossFadeLength = 0.3f;

    /// <summary><see cref="Speed"/> times the direction's sign.</summary>
    public float GetSpeed() => Speed * GetPlayDirectionSign();

    /// <summary>1 for <see cref="AnimationPlayDirection.Normal"/>, -1 for <see cref="AnimationPlayDirection.Reversed"/>.</summary>
    public float GetPlayDirectionSign() => PlayDirection == AnimationPlayDirection.Reversed ? -1f : 1f;

    /// <inheritdoc/>
    public override IEnumerator Play()
    {
        if (Function == AnimationFunction.Stop)
        {
            if (Target.IsAlive())
            {
                Target.Stop();
            }

            yield break;
        }

        if (Function != AnimationFunction.Play)
        {
            yield break;
        }

        if (!Target.IsAlive() || !Clip.IsAlive())
        {
            Log.Warning("AnimationAction target and/or clip is not set.", SceneObject);
            yield break;
        }

        var clipName = Clip.Name;
        if (Target.GetClip(clipName) is null)
        {
            Target.AddClip(Clip, clipName);
        }

        var state = Target[clipName]!;
        state.Speed = GetSpeed();
        if (state.Speed < 0f)
        {
            state.Time = state.Length;
        }

        if (IsSkipping)
        {
            state.NormalizedTime = GetPlayDirectionSign();
        }

        if (!CrossFade || IsSkipping)
        {
            Target.Play(clipName);
        }
        else
        {
            Target.CrossFade(clipName, UseCustomCrossFade ? CustomCrossFadeLength : Animation.DefaultCrossFadeLength);
        }
    }
}
