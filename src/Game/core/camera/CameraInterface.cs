using Platform.Scenes;

namespace UlvaneEngine.Camera;

/// <summary>
/// The main camera's holder of camera controllers: one controller per <see cref="UlvaneEngine.Camera.CameraType"/>,
/// each on a child object of the camera, of which only the active one's object is active (and only while the
/// interface is enabled), and the target they all follow. Put on the main camera and initialised by the camera
/// manager at each scene; cars add their own controllers when the player's car is set up. Main thread only.
/// </summary>
public class CameraInterface : Behaviour
{
    private Platform.Rendering.Camera? thisCamera;
    private Transform? thisTransform;
    private Dictionary<CameraType, CameraController> cameraControllers = new();
    private bool isEnabled = true;
    private Transform? target;
    private CameraController? activeCamera;

    /// <summary>The camera component of the interface's object; null before <see cref="Initialize"/>.</summary>
    public Platform.Rendering.Camera? Camera => thisCamera.OrNull();

    /// <summary>The transform the controllers follow; null for none. Writing it is <see cref="SetTarget"/>.</summary>
    [NotAuthored]
    public Transform? Target
    {
        get => target.OrNull();
        set => SetTarget(value);
    }

    /// <summary>Whether the active controller's object is active; writing it is <see cref="SetEnabled"/>.</summary>
    [NotAuthored]
    public bool IsEnabled
    {
        get => isEnabled;
        set => SetEnabled(value);
    }

    /// <summary>The active controller's type, <see cref="CameraType.None"/> without one; writing it is <see cref="SetCameraByType"/>.</summary>
    [NotAuthored]
    public CameraType CameraType
    {
        get => activeCamera.IsAlive() ? activeCamera.CameraType : CameraType.None;
        set => SetCameraByType(value);
    }

    /// <summary>The active controller, null without one (a destroyed one counts as none); writing it is <see cref="SetCamera"/>.</summary>
    [NotAuthored]
    public CameraController? ActiveCamera
    {
        get => activeCamera.OrNull();
        set => SetCamera(value!);
    }

    /// <summary>The registered controllers by type.</summary>
    public IReadOnlyDictionary<CameraType, CameraController> CameraControllers => cameraControllers;

    /// <summary>
    /// Takes the camera and its transform, registers every direct child of the camera that carries a
    /// controller (in hierarchy order; a later child of a type replaces an earlier one), deactivates those
    /// children and links them to this interface, then selects the third-person controller.
    /// </summary>
    public void Initialize()
    {
        thisCamera = GetComponent<Platform.Rendering.Camera>();
        thisTransform = Transform;
        cameraControllers = new Dictionary<CameraType, CameraController>();
        for (var i = 0; i < thisTransform.ChildCount; i++)
        {
            var child = thisTransform.GetChild(i);
            var controller = child.SceneObject.GetComponent<CameraController>();
            if (!controller.IsAlive())
            {
                continue;
            }

            cameraControllers[controller.CameraType] = controller;
            child.SceneObject.SetActive(false);
            controller.CameraInterface = this;
        }

        SetCameraByType(CameraType.ThirdPerson);
    }

    /// <summary>Makes the controller registered for <paramref name="cameraType"/> the active one; a type without a live controller changes nothing.</summary>
    public void SetCameraByType(CameraType cameraType)
    {
        var controller = GetCameraByType(cameraType);
        if (controller is not null)
        {
            SetCamera(controller);
        }
    }

    /// <summary>
    /// Makes <paramref name="newCamera"/> the active controller: the one active so far has its object
    /// deactivated and then hears <see cref="CameraController.OnCameraDeactivated"/>; the new one's object takes
    /// the interface's enabled state and then it hears <see cref="CameraController.OnCameraActivated"/>.
    /// </summary>
    public void SetCamera(CameraController newCamera)
    {
        ArgumentNullException.ThrowIfNull(newCamera);
        var previous = activeCamera.OrNull();
        if (previous is not null)
        {
            previous.SceneObject.SetActive(false);
            previous.OnCameraDeactivated();
        }

        activeCamera = newCamera;
        newCamera.SceneObject.SetActive(isEnabled);
        newCamera.OnCameraActivated();
    }

    /// <summary>The live controller registered for <paramref name="cameraType"/>, or null.</summary>
    public CameraController? GetCameraByType(CameraType cameraType)
        => cameraControllers.TryGetValue(cameraType, out var controller) ? controller.OrNull() : null;

    /// <summary>
    /// Copies <paramref name="template"/> as a child of the camera at the camera's position and rotation,
    /// links it, deactivates it and registers it under its type, after destroying the controller registered
    /// for that type (if any). The copy stays inactive until it is selected.
    /// </summary>
    public CameraController AddCameraController(CameraController template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var cameraType = template.CameraType;
        if (cameraControllers.ContainsKey(cameraType))
        {
            DestroyCameraController(cameraType);
        }

        var parent = thisTransform.OrNull() ?? Transform;
        var copy = Instantiate(template, parent.Position, parent.Rotation, parent);
        copy.CameraInterface = this;
        copy.SceneObject.SetActive(false);
        cameraControllers[cameraType] = copy;
        return copy;
    }

    /// <summary>
    /// Unregisters the controller of <paramref name="cameraType"/> and destroys its object. When it was the
    /// active one there is no active controller from now on, and its object is deactivated at once so that it
    /// no longer moves the camera in the frame that is left before the destruction.
    /// </summary>
    public void DestroyCameraController(CameraType cameraType)
    {
        if (!cameraControllers.Remove(cameraType, out var controller))
        {
            return;
        }

        if (ReferenceEquals(controller, activeCamera))
        {
            activeCamera = null;
            if (controller.IsAlive())
            {
                controller.SceneObject.SetActive(false);
            }
        }

        if (controller.IsAlive())
        {
            Destroy(controller.SceneObject);
        }
    }

    /// <summary>
    /// Stores <paramref name="newIsEnabled"/> and gives the active controller's object that active state; a
    /// disabled interface leaves the camera where its controller last put it. Enabling again calls no
    /// <see cref="CameraController.OnCameraActivated"/>.
    /// </summary>
    public void SetEnabled(bool newIsEnabled)
    {
        isEnabled = newIsEnabled;
        var active = activeCamera.OrNull();
        active?.SceneObject.SetActive(newIsEnabled);
    }

    /// <summary>Sets the transform the controllers follow (null for none).</summary>
    public void SetTarget(Transform? newTarget) => target = newTarget;
}
