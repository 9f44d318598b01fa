using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Graphics;

namespace UlvaneEngine.Camera;

/// <summary>
/// The scene's camera manager: it puts a <see cref="UlvaneEngine.Camera.CameraInterface"/> on the engine's main
/// camera and keeps that camera's viewport equal to the graphics manager's render area. A transient manager,
/// one per scene; found through <c>Manager&lt;CameraManager&gt;.Instance</c>. Main thread only.
/// </summary>
public class CameraManager : Manager<CameraManager>
{
    private const string NoMainCameraMessage = "Could not create the main camera interface because no main camera could be found.";

    private readonly Action onRenderAreaChanged;
    private CameraInterface? cameraInterface;
    private bool isFollowingRenderArea;

    public CameraManager() => onRenderAreaChanged = OnRenderAreaChanged;

    /// <summary>The main camera's interface; null when the scene has no main camera (or it has been destroyed).</summary>
    public CameraInterface? CameraInterface => cameraInterface.OrNull();

    public override bool IsPersistentManager => false;

    /// <summary>
    /// Puts an interface on the engine's main camera (reusing the one it has), initialises it and fits the
    /// camera's viewport to the render area. Without a main camera there is no interface and an error says so.
    /// </summary>
    public void ConfigureDefaultCamera()
    {
        var camera = Platform.Rendering.Camera.Main;
        if (!camera.IsAlive())
        {
            cameraInterface = null;
            LogError(NoMainCameraMessage, this);
            return;
        }

        var found = camera.GetComponent<CameraInterface>() ?? camera.SceneObject.AddComponent<CameraInterface>();
        cameraInterface = found;
        found.Initialize();
        UpdateRenderArea(found);
    }

    /// <summary>Fits the viewport of the interface's camera, while there is one.</summary>
    public void UpdateRenderArea()
    {
        var current = cameraInterface.OrNull();
        if (current is not null)
        {
            UpdateRenderArea(current);
        }
    }

    /// <summary>
    /// Sets the viewport rectangle of <paramref name="targetCameraInterface"/>'s camera to the graphics
    /// manager's render area. Nothing without a graphics manager or a camera: the viewport then stays as it is.
    /// </summary>
    public void UpdateRenderArea(CameraInterface targetCameraInterface)
    {
        ArgumentNullException.ThrowIfNull(targetCameraInterface);
        var camera = targetCameraInterface.Camera;
        var graphics = Manager<GraphicsManager>.Instance;
        if (camera is not null && graphics is not null)
        {
            camera.Rect = graphics.GetRenderArea();
        }
    }

    /// <summary>The graphics manager's render area may have changed.</summary>
    public void OnRenderAreaChanged() => UpdateRenderArea();

    /// <summary>Follows the render area, then configures the main camera (configured again by the scene-change step that follows).</summary>
    protected override void AwakeManager()
    {
        base.AwakeManager();
        GraphicsManager.OnRenderAreaChanged += onRenderAreaChanged;
        isFollowingRenderArea = true;
        ConfigureDefaultCamera();
    }

    /// <summary>Configures the scene's main camera.</summary>
    protected override void OnSceneChanged()
    {
        base.OnSceneChanged();
        ConfigureDefaultCamera();
    }

    /// <summary>The static render-area event must not outlive the scene's manager.</summary>
    protected override void OnTeardown()
    {
        base.OnTeardown();
        if (isFollowingRenderArea)
        {
            GraphicsManager.OnRenderAreaChanged -= onRenderAreaChanged;
            isFollowingRenderArea = false;
        }
    }
}
