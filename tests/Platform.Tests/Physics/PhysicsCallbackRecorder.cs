/*
 * Turns contact, volume and joint callbacks into lines of text that a test can compare, in the
 * order they came.
 */
using Platform.Physics;
using Platform.Scenes;
using TestKit;

namespace Platform.Tests.Physics;

/// <summary>Records the physics callbacks its object receives as "Object.Callback(other)".</summary>
public sealed class PhysicsCallbackRecorder : Behaviour
{
    [NotAuthored]
    public CallLog Log { get; set; } = new();

    /// <summary>
    /// The contact count is logged only as True or False, so the line does not depend on its exact
    /// number. A missing object leaves its name empty.
    /// </summary>
    protected internal override void OnContactBegin(Collision collision) =>
        Log.Add($"{Name}.OnContactBegin({collision.SceneObject?.Name}, {collision.ContactCount > 0})");

    protected internal override void OnVolumeEnter(Collider other) => Log.Add($"{Name}.OnVolumeEnter({other.Name})");

    protected internal override void OnVolumeExit(Collider other) => Log.Add($"{Name}.OnVolumeExit({other.Name})");

    protected internal override void OnJointBroken(float breakForce) => Log.Add($"{Name}.OnJointBroken({breakForce > 0f})");
}
