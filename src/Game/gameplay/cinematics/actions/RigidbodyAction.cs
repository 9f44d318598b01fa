using System.Collections;
using Platform.Hosting;
using Platform.Physics;
using Platform.Scenes;

namespace Quarvel.Cinematics.Actions;

/// <summary>Makes its target's rigid body kinematic or not, when <see cref="SetIsKinematic"/> asks for it. Ends in the frame it starts.</summary>
public sealed class RigidbodyAction : Action
{
    /// <summary>The object whose rigid body to switch.</summary>
    public DynamicTarget Target = new();

    private Rigidbody? body;

    /// <summary>Whether to set the body's kinematic flag.</summary>
    public bool SetIsKinematic;

    /// <summary>The kinematic flag to set.</summary>
    public bool KinematicValue;

    /// <inheritdoc/>
    public override IEnumerator Play()
    {
        var target = Target?.GetSceneObject();
        if (!target.IsAlive())
        {
            PrintInvalidTargetWarning();
            yield break;
        }

        body = target.GetComponent<Rigidbody>();
        if (!body.IsAlive())
        {
            Log.Warning("The target of RigidbodyAction \"" + Name + "\" has no rigidbody.", SceneObject);
            yield break;
        }

        if (SetIsKinematic)
        {
            body.IsKinematic = KinematicValue;
        }
    }
}
