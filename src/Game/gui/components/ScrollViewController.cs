using Platform.Hosting;
using Platform.Input;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace UlvaneEngine.Gui.Components;

// Inside UlvaneEngine the name Camera is the namespace UlvaneEngine.Camera; this is the engine's camera.
using Camera = Platform.Rendering.Camera;

/// <summary>
/// The working part of a <see cref="ScrollView"/>, on a child object of the view: it owns the scroll camera
/// (on its own object), a box covering the camera's view and the content object, reads the first touch each
/// frame and moves the content with it, one to one in world units, between its rest position (the content's
/// top at the top of the view) and <see cref="OffsetMax"/> above it. While a drag is under way the GUI input
/// switch (<see cref="GuiManager.EnableInput"/>) is off, so the press that started the drag clicks nothing.
/// There is no inertia: the content stops where the finger lets go. Main thread only.
/// </summary>
public class ScrollViewController : Behaviour
{
    /// <summary>The name of the content object a controller makes when it has none.</summary>
    public const string ContentName = "Content";

    /// <summary>World units the drag point must move in one frame for the frame to count as scrolling.</summary>
    public const float ScrollThreshold = 0.02f;

    // 2^31 world units: "no limit" for the content's reach below the view.
    private const float OffsetLimit = 2147483648f;

    // The content lies one unit in front of the scroll camera; a box made here sits a unit behind that
    // plane, so the elements in the content take the GUI camera's rays before the box does.
    private static readonly Vector3 DefaultBoxCenter = new(0f, 0f, 2f);

    [Authored]
    private SceneObject? content;

    private Transform? ownTransform;
    private Camera? scrollCamera;
    private BoxCollider? box;
    private float offset;
    private float offsetMax;
    private bool isScrolling;
    private Vector3 previousWorldPosition;

    /// <summary>The object that holds the scrolled elements; its <see cref="GuiComponent"/>'s bounds give the content's height. Made at creation when none is authored.</summary>
    public SceneObject? Content
    {
        get => content.OrNull();
        set => content = value;
    }

    /// <summary>The camera on the controller's own object that shows the content; null before creation.</summary>
    public Camera? ScrollCamera => scrollCamera.OrNull();

    /// <summary>World units by which the content is raised above its rest position, 0 to <see cref="OffsetMax"/>.</summary>
    public float Offset => offset;

    /// <summary>The largest <see cref="Offset"/>: how far the content reaches below the view when its top is at the view's top; 0 for content no taller than the view.</summary>
    public float OffsetMax => offsetMax;

    /// <summary>
    /// How far the content is scrolled, 0 (at rest) to 1 (at <see cref="OffsetMax"/>); 0 when it cannot
    /// scroll. Setting clamps to 0..1; the content moves there in the next frame's step (or at <see cref="UpdateOffset"/>).
    /// </summary>
    public float Position
    {
        get => offsetMax > 0f ? offset / offsetMax : 0f;
        set => offset = Mathf.Clamp01(value) * offsetMax;
    }

    /// <summary>
    /// Whether a drag is under way. Setting it from false to true runs <see cref="OnScrollStarted"/>, from
    /// true to false <see cref="OnScrollEnded"/>; the same value changes nothing.
    /// </summary>
    public bool IsScrolling
    {
        get => isScrolling;
        set
        {
            if (!isScrolling && value)
            {
                OnScrollStarted();
            }
            else if (isScrolling && !value)
            {
                OnScrollEnded();
            }

            isScrolling = value;
        }
    }

    /// <summary>The box over the view that the controller's drag rays hit; null before creation.</summary>
    internal BoxCollider? Box => box.OrNull();

    /// <summary>The drag point of the previous frame, zero when there is none.</summary>
    internal Vector3 PreviousWorldPosition => previousWorldPosition;

    /// <summary>Lays the content out again and puts it back at rest: offset 0, a new limit, the content at the view's top, the box over the view.</summary>
    public void Reset()
    {
        ContentElement?.Refresh();
        offset = 0f;
        UpdateMaxOffset();
        UpdateOffset();
        UpdateCollider();
    }

    /// <summary>The top centre of the scroll camera's view, one unit in front of it (world space): where the content's top rests.</summary>
    public Vector3 GetContentPos() => scrollCamera.IsAlive() ? scrollCamera.ViewportToWorldPoint(new Vector3(0.5f, 1f, 1f)) : Transform.Position;

    /// <summary>
    /// Measures the limit again: the view's bottom minus the content's bottom when its top is at the view's
    /// top (its bounds' height below <see cref="GetContentPos"/>), at least 0. The offset is kept, within the new limit.
    /// </summary>
    public void UpdateMaxOffset()
    {
        if (!scrollCamera.IsAlive())
        {
            return;
        }

        var bottom = scrollCamera.ViewportToWorldPoint(new Vector3(0.5f, 0f, 1f)).Y;
        var top = GetContentPos().Y;
        var height = ContentElement?.Bounds.Size.Y ?? 0f;
        offsetMax = Mathf.Clamp(bottom - (top - height), 0f, OffsetLimit);

        // A limit that shrank (a smaller camera, shorter content) must not leave the content past its end.
        offset = Mathf.Clamp(offset, 0f, offsetMax);
    }

    /// <summary>Puts the content's top at the view's top raised by <see cref="Offset"/>, when it is not there already.</summary>
    public void UpdateOffset()
    {
        if (!content.IsAlive())
        {
            return;
        }

        var top = GetContentPos();
        var target = new Vector3(top.X, top.Y + offset, top.Z);
        var contentTransform = content.Transform;
        if (contentTransform.Position != target)
        {
            contentTransform.Position = target;
        }
    }

    /// <summary>Gives the box the width and height of the scroll camera's view at depth 0 (world units); its depth stays.</summary>
    public void UpdateCollider()
    {
        if (!scrollCamera.IsAlive() || !box.IsAlive())
        {
            return;
        }

        var topLeft = scrollCamera.ViewportToWorldPoint(new Vector3(0f, 1f, 0f));
        var topRight = scrollCamera.ViewportToWorldPoint(new Vector3(1f, 1f, 0f));
        var bottomLeft = scrollCamera.ViewportToWorldPoint(Vector3.Zero);
        box.Size = new Vector3(Vector3.Distance(topLeft, topRight), Vector3.Distance(bottomLeft, topLeft), box.Size.Z);
    }

    /// <summary>
    /// One frame of dragging. Nothing pressed: the drag point is dropped and a drag under way ends. Otherwise
    /// a ray from one unit behind the controller, through the touch as the scroll camera sees it, along the
    /// controller's forward axis (the GUI's picking, default ray-cast layers): without a hit nothing changes;
    /// with one, the content follows the hit point's vertical move since the previous frame, within
    /// 0..<see cref="OffsetMax"/>, and a move of more than <see cref="ScrollThreshold"/> counts as scrolling.
    /// </summary>
    public void UpdateInput()
    {
        if (!scrollCamera.IsAlive())
        {
            return;
        }

        var input = GetInputPosition();
        if (input == Vector3.Zero)
        {
            previousWorldPosition = Vector3.Zero;
            if (isScrolling)
            {
                OnScrollEnded();
            }

            isScrolling = false;
            return;
        }

        var world = scrollCamera.ScreenToWorldPoint(input);
        var transform = ownTransform!;
        var forward = transform.Forward;
        var origin = new Vector3(world.X, world.Y, transform.Position.Z - forward.Z);
        if (!WorldGuiPicking.Raycast(new Ray(origin, forward), WorldGuiPicking.DefaultRaycastLayers, out var hit))
        {
            return;
        }

        if (previousWorldPosition != Vector3.Zero)
        {
            var dy = hit.Point.Y - previousWorldPosition.Y;
            offset = Mathf.Clamp(offset + dy, 0f, offsetMax);
            if (MathF.Abs(dy) > ScrollThreshold)
            {
                if (!isScrolling)
                {
                    OnScrollStarted();
                }

                isScrolling = true;
                OnDisplaced(offset);
            }
        }

        previousWorldPosition = hit.Point;
    }

    /// <summary>
    /// The pointer that drags, in screen pixels (depth 0): in the editor the mouse while its primary button
    /// is held; otherwise the first touch; zero when nothing is pressed.
    /// </summary>
    public Vector3 GetInputPosition()
    {
        if (Application.IsEditor && DeviceInput.GetMouseButton(0))
        {
            return DeviceInput.MousePosition;
        }

        if (DeviceInput.TouchCount > 0)
        {
            var position = DeviceInput.GetTouch(0).Position;
            return new Vector3(position.X, position.Y, 0f);
        }

        return Vector3.Zero;
    }

    /// <summary>Whether the pointer that drags lies inside the scroll camera's viewport (0 &lt; x ≤ 1 and 0 &lt; y ≤ 1).</summary>
    public bool IsInputWithinCamera()
    {
        if (!scrollCamera.IsAlive())
        {
            return false;
        }

        var point = scrollCamera.ScreenToViewportPoint(GetInputPosition());
        return point.X > 0f && point.X <= 1f && point.Y > 0f && point.Y <= 1f;
    }

    /// <summary>A drag starts: the GUI input goes off, which forgets the world-space element its press held.</summary>
    public void OnScrollStarted() => GuiManager.EnableInput = false;

    /// <summary>The content moved to <paramref name="displacement"/> (the new offset, world units) in a drag: the GUI input stays off.</summary>
    public void OnDisplaced(float displacement) => GuiManager.EnableInput = false;

    /// <summary>The drag ended: the GUI input goes on again.</summary>
    public void OnScrollEnded() => GuiManager.EnableInput = true;

    /// <summary>
    /// Takes the scroll camera (made when the object has none; orthographic, clearing depth only, far plane
    /// 20) and the box (made over the view when absent), makes a content object when none is authored, then
    /// <see cref="Reset"/>.
    /// </summary>
    protected override void OnCreated()
    {
        ownTransform = Transform;
        var obj = SceneObject;
        scrollCamera = obj.GetComponent<Camera>() ?? obj.AddComponent<Camera>();
        scrollCamera.Orthographic = true;
        scrollCamera.ClearFlags = CameraClearFlags.Depth;
        scrollCamera.FarClipPlane = 20f;
        box = obj.GetComponent<BoxCollider>();
        if (box is null)
        {
            // A trigger: the GUI's rays see it, the simulation does not.
            box = obj.AddComponent<BoxCollider>();
            box.Center = DefaultBoxCenter;
            box.IsTrigger = true;
        }

        if (!content.IsAlive())
        {
            var made = new SceneObject(ContentName, ownTransform) { Layer = obj.Layer };
            made.Transform.LocalPosition = Vector3.Zero;
            made.AddComponent<GuiComponent>();
            content = made;
        }
        else if (content.GetComponent<GuiComponent>() is null)
        {
            UeDebug.LogWarning("Scroll view content \"" + content.Name + "\" has no GuiComponent: its height counts as 0, so it does not scroll.", this);
        }

        Reset();
    }

    /// <summary>Each frame: the drag, then the content to its offset.</summary>
    protected override void Tick()
    {
        UpdateInput();
        UpdateOffset();
    }

    /// <summary>
    /// A controller switched off (disabled, deactivated or destroyed) in the middle of a drag would never see
    /// the finger lift and would leave the whole GUI's input off: the drag ends here.
    /// </summary>
    protected override void OnDeactivated()
    {
        previousWorldPosition = Vector3.Zero;
        IsScrolling = false;
    }

    private GuiComponent? ContentElement => content.IsAlive() ? content.GetComponent<GuiComponent>().OrNull() : null;
}
