using System.Collections;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;

namespace Quarvel.Cinematics.Actions;

/// <summary>
/// Destroys its target (at the end of the frame, or <see cref="DestroyDelay"/> seconds of game time later
/// unless the step skips), activates or deactivates it, or parents it under another object keeping its world
/// placement. Ends in the frame it starts.
/// </summary>
public sealed class SceneObjectAction : Action
{
    /// <summary>The object to act on.</summary>
    public DynamicTarget Target = new();

    private SceneObject? targetObject;

    /// <summary>What to do to the target.</summary>
    public SceneObjectFunction Function = SceneObjectFunction.Destroy;

    /// <summary>The active state <see cref="SceneObjectFunction.SetActive"/> gives the target.</summary>
    public bool SetActiveValue;

    /// <summary>Seconds of game time before a destroy; 0 destroys at the end of the frame.</summary>
    public float DestroyDelay;

    /// <summary>The new parent for <see cref="SceneObjectFunction.Parent"/>.</summary>
    public DynamicTarget ParentTarget = new();

    /// <summary>After parenting, set the local position to zero.</summary>
    public bool ResetLocalPosition;

    /// <summary>After parenting, set the local rotation to none.</summary>
    public bool ResetLocalRotation;

    /// <summary>After parenting, set the local scale to one.</summary>
    public bool ResetLocalScale;

    /// <inheritdoc/>
    public override IEnumerator Play()
    {
        targetObject = Target?.GetSceneObject();
        if (!targetObject.IsAlive())
        {
            PrintInvalidTargetWarning();
            yield break;
        }

        switch (Function)
        {
            case SceneObjectFunction.Destroy:
                if (DestroyDelay > 0f && !IsSkipping)
                {
                    EngineObject.Destroy(targetObject, DestroyDelay);
                }
                else
                {
                    EngineObject.Destroy(targetObject);
                }

                break;
            case SceneObjectFunction.SetActive:
                targetObject.SetActive(SetActiveValue);
                break;
            case SceneObjectFunction.Parent:
                Reparent(targetObject);
                break;
        }
    }

    private void Reparent(SceneObject target)
    {
        var parent = ParentTarget?.GetSceneObject();
        if (!parent.IsAlive())
        {
            Log.Warning("Couldn't parent " + Name + " under parent target because the parent target is not set.", SceneObject);
            return;
        }

        var transform = target.Transform;
        transform.SetParent(parent.Transform, worldPositionStays: true);
        if (ResetLocalPosition)
        {
            transform.LocalPosition = Vector3.Zero;
        }

        if (ResetLocalRotation)
        {
            transform.LocalRotation = Quaternion.Identity;
        }

        if (ResetLocalScale)
        {
            transform.LocalScale = Vector3.One;
        }
    }
}
