using System.Collections;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
using UlvaneEngine.Tools;

namespace Quarvel.Cinematics.Actions;

/// <summary>
/// Moves, turns and scales its target to a destination object, by an alteration, or to face the destination,
/// at once or along <see cref="Curve"/> over <see cref="Duration"/> seconds of game time. Skipping moves it at
/// once, whatever <see cref="Type"/> is.
/// </summary>
public sealed partial class TransformAction : Action
{
    /// <summary>The object to move.</summary>
    public DynamicTarget Target = new();

    /// <summary>Seconds of game time a curve motion takes.</summary>
    public float Duration = 5f;

    /// <summary>Where the target goes.</summary>
    public TransformMethod Method = TransformMethod.ToDestination;

    /// <summary>At once or along the curve.</summary>
    public MotionType Type = MotionType.Curve;

    /// <summary>Replace <see cref="Curve"/> by an ease-in-out curve when the motion starts.</summary>
    public bool AutomaticCurve = true;

    /// <summary>Blend factor (0 at the start placement, 1 at the destination) over progress 0..1.</summary>
    public AnimationCurve Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>With <see cref="TransformMethod.ToDestination"/>, also take the destination's local scale.</summary>
    public bool UseDestinationScale;

    /// <summary>The destination object (to move to, or to face).</summary>
    public DynamicTarget DestinationTarget = new();

    /// <summary>Work the destination out anew every frame of a curve motion (an alteration then applies to where the target is now).</summary>
    public bool FollowDestinationTarget;

    /// <summary>The change of placement of <see cref="TransformMethod.ByAlteration"/>.</summary>
    public TransformAlteration Alteration = new();

    /// <inheritdoc/>
    public override IEnumerator Play()
    {
        var target = Target?.GetSceneObject();
        var destination = DestinationTarget?.GetSceneObject();
        if (Method == TransformMethod.ToDestination && (!target.IsAlive() || !destination.IsAlive()))
        {
            Log.Warning("MoveAction \"" + Name + "\" does not have a target and/or destination.", SceneObject);
            yield break;
        }

        if (!target.IsAlive() || (Method == TransformMethod.LookAt && !destination.IsAlive()))
        {
            yield break;
        }

        if (IsSkipping)
        {
            Teleport(target.Transform, destination?.Transform);
            yield break;
        }

        switch (Type)
        {
            case MotionType.Curve:
                yield return StartRoutine(MoveAlongCurve(target.Transform, destination?.Transform));
                break;
            case MotionType.Instant:
                Teleport(target.Transform, destination?.Transform);
                break;
        }
    }

    private void Teleport(Transform target, Transform? destination) => ComputeDestination(target, destination).ApplyTo(target);

    /// <summary>The target's placement after the motion, from where it and the destination are now.</summary>
    private TransformData ComputeDestination(Transform target, Transform? destination)
    {
        var position = target.Position;
        var rotation = target.Rotation;
        var scale = target.LocalScale;
        var hasDestination = destination.IsAlive();
        switch (Method)
        {
            case TransformMethod.ToDestination when hasDestination:
                position = destination!.Position;
                rotation = destination.Rotation;
                if (UseDestinationScale)
                {
                    scale = destination.LocalScale;
                }

                break;
            case TransformMethod.ByAlteration:
                var alteration = Alteration ?? new TransformAlteration();
                var turn = Quaternion.Euler(alteration.Rotation);
                if (alteration.Space == Space.Self)
                {
                    position = target.TransformPoint(alteration.Position);
                    rotation = rotation * turn;
                }
                else
                {
                    position += alteration.Position;
                    rotation = turn * rotation;
                }

                scale += alteration.Scale;
                break;
            case TransformMethod.LookAt when hasDestination:
                rotation = Quaternion.LookRotation(destination!.Position - position, Vector3.Up);
                break;
        }

        return new TransformData(position, rotation, scale);
    }

    private IEnumerator MoveAlongCurve(Transform target, Transform? destination)
    {
        if (AutomaticCurve)
        {
            Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        }

        var curve = Curve ?? AnimationCurve.Linear(0f, 0f, 1f, 1f);
        var begin = TransformData.FromTransform(target);
        var end = ComputeDestination(target, destination);
        var duration = MotionProgress.Duration(Duration);
        var elapsed = 0f;

        // As with the camera, the last placement is that of the last frame within the duration.
        while (elapsed <= duration && target.IsAlive())
        {
            // A destination gone since leaves the last one worked out.
            if (FollowDestinationTarget && (destination.IsAlive() || Method == TransformMethod.ByAlteration))
            {
                end = ComputeDestination(target, destination);
            }

            TransformData.Lerp(begin, end, curve.Evaluate(MotionProgress.Of(elapsed, duration))).ApplyTo(target);
            elapsed += Time.DeltaTime;
            yield return null;
        }
    }
}
