using Platform.Scenes;

namespace UlvaneEngine.Camera;

/// <summary>
/// Base of the camera behaviours: a scene component on a child object of the main camera, registered with
/// the camera's <see cref="UlvaneEngine.Camera.CameraInterface"/> under its <see cref="CameraType"/>. Only the
/// active controller's object is active, so a controller does its per-frame work in <c>LateTick</c>, after
/// the target has moved in the frame's <c>Tick</c>. Main thread only.
/// </summary>
public abstract class CameraController : Behaviour
{
    /// <summary>Template setting: the slot this controller fills.</summary>
    public CameraType CameraType;

    /// <summary>The interface that holds this controller; set by the interface when it registers it.</summary>
    [NotAuthored]
    public CameraInterface? CameraInterface { get; set; }

    /// <summary>The interface's target, the transform every controller follows; null without an interface or target.</summary>
    [NotAuthored]
    public Transform? Target
    {
        get => CameraInterface.OrNull()?.Target;
        set
        {
            if (CameraInterface.IsAlive())
            {
                CameraInterface.Target = value;
            }
        }
    }

    /// <summary>The camera's transform (the interface's object); null without an interface.</summary>
    public Transform? CameraTransform => CameraInterface.OrNull()?.Transform;

    /// <summary>The interface made this controller the active one; its object has just been set to the interface's enabled state. Nothing in the base.</summary>
    public virtual void OnCameraActivated()
    {
    }

    /// <summary>The interface switched away from this controller; its object has just been deactivated. Nothing in the base.</summary>
    public virtual void OnCameraDeactivated()
    {
    }

    /// <summary>Meant for a change of the target; nothing in the framework calls it. Nothing in the base.</summary>
    public virtual void OnTargetChanged()
    {
    }

    /// <summary>The engine's creation call; nothing in the base.</summary>
    protected override void OnCreated()
    {
    }
}
