using System.Collections;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;

namespace Quarvel.Cinematics.Actions;

/// <summary>
/// Moves the scene's main camera: glides it to another camera's view (position, rotation, scale and field of
/// view along <see cref="LerpCurve"/> over <see cref="LerpDuration"/> seconds), or keeps turning it towards a
/// target for <see cref="LookAtDuration"/> seconds. Both run on game time, so they halt while the game is paused.
/// Skipping puts the camera on the destination's position and rotation at once (a look-at ends without turning).
/// </summary>
public sealed partial class CameraAction : Action
{
    /// <summary>Glide or look at.</summary>
    public CameraActionFunction Function = CameraActionFunction.LerpToCamera;

    private Camera? destinationCamera;
    private Camera? sourceCamera;

    /// <summary>The object whose camera is the glide's destination.</summary>
    public DynamicTarget LerpDestinationCamera = new();

    /// <summary>Seconds of game time the glide takes.</summary>
    public float LerpDuration = 5f;

    /// <summary>Replace <see cref="LerpCurve"/> by an ease-in-out curve when the glide starts.</summary>
    public bool UseAutomaticLerpCurve = true;

    /// <summary>Blend factor (0 at the start view, 1 at the destination) over progress 0..1.</summary>
    public AnimationCurve LerpCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>What the camera turns towards.</summary>
    public DynamicTarget LookAtTarget = new();

    /// <summary>Seconds of game time the look-at lasts.</summary>
    public float LookAtDuration = 5f;

    /// <summary>Share of the remaining turn taken per second of game time (the factor per frame is clamped to 1).</summary>
    public float LookAtTrackingSpeed = 2f;

    /// <inheritdoc/>
    public override IEnumerator Play()
    {
        destinationCamera = LerpDestinationCamera?.GetComponent<Camera>();
        sourceCamera = Camera.Main;
        switch (Function)
        {
            case CameraActionFunction.LerpToCamera:
                yield return StartRoutine(Glide());
                break;
            case CameraActionFunction.LookAt:
                yield return StartRoutine(Look());
                break;
        }
    }

    private IEnumerator Glide()
    {
        var source = sourceCamera;
        var destination = destinationCamera;
        if (!source.IsAlive())
        {
            PrintPlayProblem("Source camera is not set.");
            yield break;
        }

        if (!destination.IsAlive())
        {
            PrintPlayProblem("Destination camera is not set.");
            yield break;
        }

        if (IsSkipping)
        {
            source.Transform.SetPositionAndRotation(destination.Transform.Position, destination.Transform.Rotation);
            yield break;
        }

        if (UseAutomaticLerpCurve)
        {
            LerpCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        }

        var curve = LerpCurve ?? AnimationCurve.Linear(0f, 0f, 1f, 1f);
        var begin = CameraData.FromCamera(source);
        var end = CameraData.FromCamera(destination);
        var duration = MotionProgress.Duration(LerpDuration);
        var elapsed = 0f;

        // The last view applied is that of the last frame within the duration; no final step snaps to the end.
        while (elapsed <= duration && source.IsAlive())
        {
            CameraData.Lerp(begin, end, curve.Evaluate(MotionProgress.Of(elapsed, duration))).ApplyTo(source);
            elapsed += Time.DeltaTime;
            yield return null;
        }
    }

    private IEnumerator Look()
    {
        var target = LookAtTarget?.GetSceneObject();
        if (!target.IsAlive())
        {
            PrintPlayProblem("LookAt target is not set.");
            yield break;
        }

        var source = sourceCamera;
        if (!source.IsAlive())
        {
            PrintPlayProblem("Source camera is not set.");
            yield break;
        }

        if (IsSkipping)
        {
            yield break;
        }

        var elapsed = 0f;
        while (elapsed <= LookAtDuration && source.IsAlive() && target.IsAlive())
        {
            var camera = source.Transform;
            var look = Quaternion.LookRotation(target.Transform.Position - camera.Position, Vector3.Up);
            camera.Rotation = Quaternion.Lerp(camera.Rotation, look, Time.DeltaTime * LookAtTrackingSpeed);
            elapsed += Time.DeltaTime;
            yield return null;
        }
    }
}
