using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;

namespace UlvaneEngine.Gui.Components;

// Inside UlvaneEngine the name Camera is the namespace UlvaneEngine.Camera; this is the engine's camera.
using Camera = Platform.Rendering.Camera;

/// <summary>
/// A world-space GUI area whose content is shown through a camera of its own and dragged vertically with a
/// finger. At each layout the area's bounds, where the GUI camera shows them on screen, become the scroll
/// camera's viewport, and the camera gets <see cref="CameraSize"/>; the <see cref="ScrollViewController"/>
/// on a child object does the dragging. For the content to appear at the GUI's own scale, the bounds are
/// 2 × <see cref="CameraSize"/> high and centred on the view's position. Main thread only.
/// </summary>
public class ScrollView : GuiComponent
{
    /// <summary>The name of the controller's object a view makes when it has no controller.</summary>
    public const string ControllerName = "ScrollViewController";

    [Authored]
    private ScrollViewController? scrollViewController;

    [Authored]
    private float cameraSize = 4f;

    /// <summary>The controller: authored, or made at initialisation on a child "ScrollViewController".</summary>
    public ScrollViewController? ScrollViewController
    {
        get => scrollViewController.OrNull();
        set => scrollViewController = value;
    }

    /// <summary>The scroll camera's orthographic size (half its view's height), in world units; applied at each layout.</summary>
    public float CameraSize
    {
        get => cameraSize;
        set => cameraSize = value;
    }

    /// <summary>
    /// The base layout; then, when the bounds have a size and there is a controller with its camera: the
    /// scroll camera's viewport becomes the bounds' rectangle on screen, its orthographic size
    /// <see cref="CameraSize"/>, and the controller fits its box and its scroll limit to the new view.
    /// </summary>
    public override void Refresh()
    {
        base.Refresh();
        var controller = ScrollViewController;
        var scrollCamera = controller?.ScrollCamera;
        if (controller is null || scrollCamera is null || Bounds.Size == Vector3.Zero)
        {
            return;
        }

        var guiCamera = GuiCamera;
        if (guiCamera is null)
        {
            UeDebug.LogWarning("Scroll view camera viewport not set for \"" + Name + "\": there is no GUI camera.", this);
        }
        else
        {
            scrollCamera.Rect = GetScreenRect(guiCamera);
        }

        scrollCamera.OrthographicSize = cameraSize;
        controller.UpdateCollider();

        // The limit depends on the view's height, which has just been set.
        controller.UpdateMaxOffset();
    }

    /// <summary>Makes the controller on a child object at local zero when none is authored.</summary>
    protected override void AwakeComponent()
    {
        if (scrollViewController.IsAlive())
        {
            return;
        }

        var obj = new SceneObject(ControllerName, Transform) { Layer = SceneObject.Layer };
        obj.Transform.LocalPosition = Vector3.Zero;
        scrollViewController = obj.AddComponent<ScrollViewController>();
    }

    /// <summary>Editor only: the bounds in green.</summary>
    protected override void OnDrawDebugShapes() => DrawBounds(Color.Green);

    // The bounds' rectangle on screen as fractions of the screen, which is what a camera's viewport is. The
    // GUI camera's own viewport is the render area, so its viewport points are not screen fractions when a
    // safe area cuts the screen; its screen points are.
    private Rect GetScreenRect(Camera guiCamera)
    {
        var min = guiCamera.WorldToScreenPoint(GetBottomLeft());
        var max = guiCamera.WorldToScreenPoint(GetTopRight());
        var topLeft = guiCamera.WorldToScreenPoint(GetTopLeft());
        var width = (float)Screen.Width;
        var height = (float)Screen.Height;
        return new Rect(min.X / width, min.Y / height, (max.X - topLeft.X) / width, (topLeft.Y - min.Y) / height);
    }
}
