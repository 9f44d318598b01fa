using Platform.Scenes;

namespace Platform.Physics;

/// <summary>
/// Stand-in for the scene objects' physics dispatch (RaiseContactBegin and its siblings) until the
/// scene layer provides it: instance methods of the same names take precedence over these.
/// </summary>
internal static class PendingSceneDispatch
{
    public static void RaiseContactBegin(this SceneObject target, Collision collision) => _ = (target, collision);

    public static void RaiseVolumeEnter(this SceneObject target, Collider other) => _ = (target, other);

    public static void RaiseVolumeExit(this SceneObject target, Collider other) => _ = (target, other);

    public static void RaiseJointBroken(this SceneObject target, float force) => _ = (target, force);
}
