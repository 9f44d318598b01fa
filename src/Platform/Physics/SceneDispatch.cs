using Platform.Scenes;

namespace Platform.Physics;

/// <summary>
/// Hands the physics world's callbacks to the behaviours of the objects they concern, in the physics
/// callbacks of a fixed step (after the world's step). A behaviour's exception is logged and the
/// others still run. The delegates are cached: raising a callback allocates nothing.
/// </summary>
internal static class SceneDispatch
{
    private static readonly Action<Behaviour, Collision> ContactBegin = static (behaviour, collision) => behaviour.OnContactBegin(collision);
    private static readonly Action<Behaviour, Collider> VolumeEnter = static (behaviour, other) => behaviour.OnVolumeEnter(other);
    private static readonly Action<Behaviour, Collider> VolumeExit = static (behaviour, other) => behaviour.OnVolumeExit(other);
    private static readonly Action<Behaviour, float> JointBroken = static (behaviour, force) => behaviour.OnJointBroken(force);

    public static void RaiseContactBegin(this SceneObject target, Collision collision) => target.DispatchToBehaviours(ContactBegin, collision);

    public static void RaiseVolumeEnter(this SceneObject target, Collider other) => target.DispatchToBehaviours(VolumeEnter, other);

    public static void RaiseVolumeExit(this SceneObject target, Collider other) => target.DispatchToBehaviours(VolumeExit, other);

    public static void RaiseJointBroken(this SceneObject target, float force) => target.DispatchToBehaviours(JointBroken, force);
}
