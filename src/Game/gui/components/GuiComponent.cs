using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Core;

namespace UlvaneEngine.Gui.Components;

// Inside UlvaneEngine the name Camera is the namespace UlvaneEngine.Camera; this is the engine's camera.
using Camera = Platform.Rendering.Camera;

/// <summary>
/// Base of the legacy world-space GUI elements under the core's root "Gui", filmed by the GUI manager's
/// orthographic camera and pressed through its ray casts. An element keeps cached bounds in world units
/// (its own sprite or text and its direct children, or a fixed size), can anchor its children at a point
/// of those bounds, sit at a viewport position of the GUI camera, and lay its children out in a row; it
/// lays itself out before its first frame, on every screen-size change and, when asked, every frame. Its
/// press protocol (press down, held, press up, click) reports to three handler fields. Main thread only.
/// </summary>
public class GuiComponent : Behaviour
{
    // Reused by every measurement of an element's own object; emptied before anything else is measured.
    private static readonly List<GuiComponent> ElementScratch = new(2);

    [Authored]
    private bool liveRefreshEnabled;

    [Authored]
    private bool useScreenPosition;

    /// <summary>The viewport position of the GUI camera the element sits at with screen placement: x and y 0..1 across the viewport, z the distance from the camera.</summary>
    [Authored]
    protected Vector3 screenPosition = new(0.5f, 0.5f, 1f);

    [Authored]
    private bool customAnchor;

    [Authored]
    private Vector2 anchorPosition;

    [Authored]
    private bool customSize;

    [Authored]
    private Vector3 size;

    private Bounds cachedBounds;
    private bool isDirty;
    private bool boundsInitialized;
    private Vector3 previousPosition;

    [Authored]
    private bool alignChildren;

    [Authored]
    private Vector3 childrenSpacing = new(2f, 0f, 0f);

    /// <summary>Handlers of a click (a release after a press on the element); cleared at teardown.</summary>
    public OnClickedHandler? OnClicked;

    /// <summary>Handlers of a press on the element; cleared at teardown.</summary>
    public OnPressedDownHandler? OnPressedDown;

    /// <summary>Handlers of the release of a press that began on the element; cleared at teardown.</summary>
    public OnPressedUpHandler? OnPressedUp;

    private GuiComponent? parent;
    private Action? screenSizeChangedHandler;

    /// <summary>True once the one-time initialisation (<see cref="SafeInitialize"/>) has run.</summary>
    [NotAuthored]
    public bool Initialized { get; set; }

    /// <summary>True while the element is held (between its press and its release).</summary>
    [NotAuthored]
    public bool IsDown { get; set; }

    /// <summary>The element on the object's transform parent, or null; linked at creation (<see cref="UpdateParentLink"/>).</summary>
    [NotAuthored]
    public GuiComponent? Parent
    {
        get => parent.OrNull();
        set => parent = value;
    }

    /// <summary>Whether <see cref="Refresh"/> runs every frame.</summary>
    public bool LiveRefreshEnabled
    {
        get => liveRefreshEnabled;
        set => liveRefreshEnabled = value;
    }

    /// <summary>Whether the element is placed at <see cref="ScreenPosition"/> of the GUI camera at each layout.</summary>
    public bool UseScreenPosition
    {
        get => useScreenPosition;
        set => useScreenPosition = value;
    }

    /// <summary>The viewport position of screen placement (see the field <see cref="screenPosition"/>).</summary>
    public Vector3 ScreenPosition
    {
        get => screenPosition;
        set => screenPosition = value;
    }

    /// <summary>Whether the children are shifted so that <see cref="AnchorPosition"/> of the bounds sits at the element's position.</summary>
    public bool CustomAnchor
    {
        get => customAnchor;
        set => customAnchor = value;
    }

    /// <summary>The anchor as fractions of the bounds' width and height from their top-left corner, x to the right, y downwards.</summary>
    public Vector2 AnchorPosition
    {
        get => anchorPosition;
        set => anchorPosition = value;
    }

    /// <summary>Whether the bounds have the fixed <see cref="Size"/> instead of measuring the content.</summary>
    public bool CustomSize
    {
        get => customSize;
        set => customSize = value;
    }

    /// <summary>The fixed size of the bounds in world units, depth included.</summary>
    public Vector3 Size
    {
        get => size;
        set => size = value;
    }

    /// <summary>Whether the active children are laid out in a row, <see cref="ChildrenSpacing"/> apart.</summary>
    public bool AlignChildren
    {
        get => alignChildren;
        set => alignChildren = value;
    }

    /// <summary>The local step from one active child to the next in the row, in world units.</summary>
    public Vector3 ChildrenSpacing
    {
        get => childrenSpacing;
        set => childrenSpacing = value;
    }

    /// <summary>
    /// The bounds in world units. Reading recomputes them (<see cref="OnIsDirty"/>) when they are dirty: the
    /// element moved since they were computed, they never were, or a child's bounds changed. Setting stores
    /// the given bounds as they are.
    /// </summary>
    public Bounds Bounds
    {
        get
        {
            if (IsDirty)
            {
                OnIsDirty();
            }

            isDirty = false;
            return cachedBounds;
        }

        set => cachedBounds = value;
    }

    /// <summary>Whether the next read of <see cref="Bounds"/> recomputes them.</summary>
    public bool IsDirty => Transform.Position != previousPosition || !boundsInitialized || isDirty;

    /// <summary>The GUI manager's world-space camera, or null.</summary>
    public Camera? GuiCamera => Manager<GuiManager>.Instance?.GuiCamera;

    /// <summary>The element's layout: the row of children, the bounds, then the screen placement (which measures again).</summary>
    public virtual void Refresh()
    {
        UpdateChildrenAligment();
        UpdateBounds();
        UpdatePosition();
    }

    /// <summary>Measures the bounds (fixed or from the content), anchors the children, and marks the parent element dirty.</summary>
    public void UpdateBounds()
    {
        if (customSize)
        {
            UpdateBoundsCustom();
        }
        else
        {
            UpdateBoundsAutomatic();
        }

        UpdateAnchor();
        var up = Parent;
        if (up is not null)
        {
            up.isDirty = true;
        }

        previousPosition = Transform.Position;
        boundsInitialized = true;
    }

    /// <summary>Bounds of the fixed size (its depth kept) centred at the element's position.</summary>
    public void UpdateBoundsCustom() => cachedBounds = new Bounds(Transform.Position, size);

    /// <summary>
    /// Bounds of the element's own object (a point at its position without sprite or text) grown over each
    /// active direct child whose bounds have a size.
    /// </summary>
    public virtual void UpdateBoundsAutomatic()
    {
        cachedBounds = GetBounds(SceneObject);
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (!child.ActiveSelf)
            {
                continue;
            }

            var childBounds = GetBounds(child);
            if (childBounds.Size != Vector3.Zero)
            {
                ExpandBounds(childBounds);
            }
        }
    }

    /// <summary>With a custom anchor, shifts the direct children so the anchor point of the bounds lands on the element's position.</summary>
    public void UpdateAnchor()
    {
        if (!customAnchor)
        {
            return;
        }

        var b = cachedBounds;
        var min = b.Min;
        var max = b.Max;
        var position = Transform.Position;

        // From the top-left corner: x to the right, y downwards.
        var target = new Vector3(min.X + ((max.X - min.X) * anchorPosition.X), max.Y - ((max.Y - min.Y) * anchorPosition.Y), position.Z);
        SetAnchorPosition(target);
        Transform.Position = position;
    }

    /// <summary>Moves the element to <paramref name="targetPivot"/> while its direct children stay where they are.</summary>
    public void SetAnchorPosition(Vector3 targetPivot)
    {
        var transform = Transform;
        var displacement = targetPivot - transform.Position;
        transform.Position = targetPivot;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            child.Position -= displacement;
        }
    }

    /// <summary>Grows the bounds over <paramref name="childBounds"/> in x and y; both corners take the element's depth, so the bounds have none.</summary>
    public void ExpandBounds(Bounds childBounds)
    {
        var depth = Transform.Position.Z;
        var ownMin = cachedBounds.Min;
        var ownMax = cachedBounds.Max;
        var childMin = childBounds.Min;
        var childMax = childBounds.Max;
        cachedBounds.SetMinMax(
            new Vector3(MathF.Min(ownMin.X, childMin.X), MathF.Min(ownMin.Y, childMin.Y), depth),
            new Vector3(MathF.Max(ownMax.X, childMax.X), MathF.Max(ownMax.Y, childMax.Y), depth));
    }

    /// <summary>Screen placement when it is on, then the bounds again.</summary>
    public void UpdatePosition()
    {
        if (useScreenPosition)
        {
            UpdateScreenPosition();
        }

        UpdateBounds();
    }

    /// <summary>
    /// Moves the element in x and y to the GUI camera's viewport point <see cref="ScreenPosition"/>, keeping
    /// its depth; without a GUI camera it warns and stays.
    /// </summary>
    public void UpdateScreenPosition()
    {
        var camera = GuiCamera;
        if (camera is null)
        {
            UeDebug.LogWarning("Hud component camera not set for \"" + Name + "\".", this);
            return;
        }

        var world = camera.ViewportToWorldPoint(screenPosition);
        var transform = Transform;
        transform.Position = new Vector3(world.X, world.Y, transform.Position.Z);
    }

    /// <summary>
    /// With the row layout and at least two children: the first active child at local zero, each further
    /// active child one <see cref="ChildrenSpacing"/> after the previous one (whatever their sizes);
    /// inactive children are skipped, and each placed element measures itself again.
    /// </summary>
    public void UpdateChildrenAligment()
    {
        var transform = Transform;
        if (!alignChildren || transform.ChildCount < 2)
        {
            return;
        }

        var isFirst = true;
        var previous = Vector3.Zero;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (!child.SceneObject.ActiveSelf)
            {
                continue;
            }

            var local = isFirst ? Vector3.Zero : previous + childrenSpacing;
            child.LocalPosition = local;
            previous = local;
            isFirst = false;
            child.SceneObject.GetComponent<GuiComponent>()?.UpdateBounds();
        }
    }

    /// <summary>Moves the cached bounds by how far the element moved from <paramref name="oldPosition"/>.</summary>
    public void UpdatePositionDisplacement(Vector3 oldPosition) => cachedBounds.Center += Transform.Position - oldPosition;

    /// <summary>Links <see cref="Parent"/> to the element on the transform parent (none without one, or without a parent).</summary>
    public void UpdateParentLink()
    {
        var up = Transform.Parent;
        if (up is null)
        {
            parent = null;
            return;
        }

        if (!parent.IsAlive() || parent.SceneObject != up.SceneObject)
        {
            parent = up.SceneObject.GetComponent<GuiComponent>();
        }
    }

    /// <summary>The one-time initialisation: <see cref="AwakeComponent"/> and the screen-size subscription. Runs at creation, or earlier when another element reads these bounds.</summary>
    public void SafeInitialize()
    {
        if (Initialized)
        {
            return;
        }

        AwakeComponent();
        GuiManager.OnScreenSizeChanged += screenSizeChangedHandler ??= ScreenSizeChanged;
        Initialized = true;
    }

    /// <summary>The screen's size changed: the layout is refreshed.</summary>
    public void ScreenSizeChanged() => Refresh();

    /// <summary>Turns the per-frame refresh on or off and logs the new state.</summary>
    public void ToggleLiveUpdate()
    {
        liveRefreshEnabled = !liveRefreshEnabled;
        Log.Info((liveRefreshEnabled ? "Live refresh enabled for \"" : "Live refresh disabled for \"") + Name + "\".", this);
    }

    /// <summary>
    /// The bounds of <paramref name="go"/> as this element measures them: another element's bounds, else a
    /// sprite renderer's, else a text's renderer's, else a point at the object's position; never any depth.
    /// </summary>
    public Bounds GetBounds(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        Bounds bounds;
        var element = FindOtherElement(go);
        if (element is not null)
        {
            if (!element.Initialized)
            {
                element.SafeInitialize();
            }

            bounds = element.Bounds;
        }
        else if (go.GetComponent<SpriteRenderer>() is { } sprite)
        {
            bounds = sprite.Bounds;
        }
        else if (go.GetComponent<TextMesh>() is { } text)
        {
            bounds = go.GetComponent<MeshRenderer>() is { } renderer ? renderer.Bounds : text.Bounds;
        }
        else
        {
            bounds = new Bounds(go.Transform.Position, Vector3.Zero);
        }

        var extents = bounds.Extents;
        if (extents.Z != 0f)
        {
            bounds.Extents = new Vector3(extents.X, extents.Y, 0f);
        }

        return bounds;
    }

    /// <summary>The top-left corner of the bounds at the element's depth.</summary>
    public Vector3 GetTopLeft()
    {
        var b = Bounds;
        return new Vector3(b.Min.X, b.Max.Y, Transform.Position.Z);
    }

    /// <summary>The top-right corner: the bounds' maximum.</summary>
    public Vector3 GetTopRight() => Bounds.Max;

    /// <summary>The bottom-right corner of the bounds at the element's depth.</summary>
    public Vector3 GetBottomRight()
    {
        var b = Bounds;
        return new Vector3(b.Max.X, b.Min.Y, Transform.Position.Z);
    }

    /// <summary>The bottom-left corner: the bounds' minimum.</summary>
    public Vector3 GetBottomLeft() => Bounds.Min;

    /// <summary>The bounds' width and height in screen pixels through the GUI camera; zero without one.</summary>
    public Vector2 GetSizeOnScreen()
    {
        var camera = GuiCamera;
        if (camera is null)
        {
            return Vector2.Zero;
        }

        var min = camera.WorldToScreenPoint(GetBottomLeft());
        var bottomRight = camera.WorldToScreenPoint(GetBottomRight());
        var topLeft = camera.WorldToScreenPoint(GetTopLeft());
        return new Vector2(bottomRight.X - min.X, topLeft.Y - min.Y);
    }

    /// <summary>A screen position in pixels relative to the bounds' bottom-left corner on screen (unchanged without a GUI camera).</summary>
    public Vector3 GetRelativeInputPosition(Vector3 inputPosition)
    {
        var camera = GuiCamera;
        return camera is null ? inputPosition : inputPosition - camera.WorldToScreenPoint(GetBottomLeft());
    }

    /// <summary>Detaches every child, last first, and destroys it at the end of the frame.</summary>
    public void DestroyChildren()
    {
        var transform = Transform;
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i);
            child.SetParent(null);
            Destroy(child.SceneObject);
        }
    }

    /// <summary>Pressed at <paramref name="position"/> (screen pixels, depth 0): held, and the press handlers called while the component is enabled.</summary>
    public virtual void PressDown(Vector3 position)
    {
        IsDown = true;
        if (OnPressedDown is not null && Enabled)
        {
            OnPressedDown(this);
        }
    }

    /// <summary>Still held, the pointer at <paramref name="position"/>; nothing in the base.</summary>
    public virtual void UpdatePressedDown(Vector3 position)
    {
    }

    /// <summary>
    /// The release of the press that began on the element, wherever it happens: a held element lets go
    /// and clicks; then the release handlers are called while the component is enabled.
    /// </summary>
    public virtual void PressUp(Vector3 position)
    {
        if (IsDown)
        {
            IsDown = false;
            Click();
        }

        if (OnPressedUp is not null && Enabled)
        {
            OnPressedUp(this);
        }
    }

    /// <summary>Calls the click handlers while the component is enabled.</summary>
    public virtual void Click()
    {
        if (OnClicked is not null && Enabled)
        {
            OnClicked(this);
        }
    }

    /// <summary>Editor only: the four edges of the bounds and both diagonals in <paramref name="color"/>.</summary>
    public virtual void DrawBounds(Color color)
    {
        var topLeft = GetTopLeft();
        var topRight = GetTopRight();
        var bottomRight = GetBottomRight();
        var bottomLeft = GetBottomLeft();
        var previous = DebugShapes.Color;
        DebugShapes.Color = color;
        DebugShapes.DrawLine(topLeft, topRight);
        DebugShapes.DrawLine(topRight, bottomRight);
        DebugShapes.DrawLine(bottomRight, bottomLeft);
        DebugShapes.DrawLine(bottomLeft, topLeft);
        DebugShapes.DrawLine(topLeft, bottomRight);
        DebugShapes.DrawLine(bottomLeft, topRight);
        DebugShapes.Color = previous;
    }

    /// <summary>Links the parent element and initialises once; the whole copy exists here.</summary>
    protected override void OnCreated()
    {
        previousPosition = Transform.Position;
        UpdateParentLink();
        SafeInitialize();
    }

    /// <summary>Lays the element out, then <see cref="StartComponent"/>.</summary>
    protected override void OnFirstFrame()
    {
        Refresh();
        StartComponent();
    }

    /// <summary>The live refresh when on, then <see cref="UpdateComponent"/>.</summary>
    protected override void Tick()
    {
        if (liveRefreshEnabled)
        {
            Refresh();
        }

        UpdateComponent();
    }

    /// <summary>Ends the screen-size subscription and drops every handler.</summary>
    protected override void OnTeardown()
    {
        if (screenSizeChangedHandler is not null)
        {
            GuiManager.OnScreenSizeChanged -= screenSizeChangedHandler;
        }

        OnClicked = null;
        OnPressedDown = null;
        OnPressedUp = null;
    }

    /// <summary>The one-time initialisation of a derived element (its own references, starting state). Empty in the base.</summary>
    protected virtual void AwakeComponent()
    {
    }

    /// <summary>Runs once, right after the first layout. Empty in the base.</summary>
    protected virtual void StartComponent()
    {
    }

    /// <summary>The bounds are dirty and about to be read: the base measures them again.</summary>
    protected virtual void OnIsDirty() => UpdateBounds();

    /// <summary>The element's per-frame step, after the live refresh. Empty in the base.</summary>
    protected virtual void UpdateComponent()
    {
    }

    /// <summary>Editor only debug shapes of a derived element. Empty in the base.</summary>
    protected override void OnDrawDebugShapes()
    {
    }

    // The object's element other than this one; only this element's own object can carry this one.
    private GuiComponent? FindOtherElement(SceneObject go)
    {
        var first = go.GetComponent<GuiComponent>();
        if (!ReferenceEquals(first, this))
        {
            return first;
        }

        go.GetComponents(ElementScratch);
        GuiComponent? other = null;
        for (var i = 0; i < ElementScratch.Count; i++)
        {
            if (!ReferenceEquals(ElementScratch[i], this))
            {
                other = ElementScratch[i];
                break;
            }
        }

        ElementScratch.Clear();
        return other;
    }
}
