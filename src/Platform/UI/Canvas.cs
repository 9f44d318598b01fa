using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// The root of a tree of UI elements that is drawn and hit together. A root canvas in screen space drives its
/// own rect transform: it covers its screen area (the whole screen for an overlay, its camera's viewport in
/// camera mode) at <see cref="ScaleFactor"/> pixels per canvas unit; an overlay lies in screen pixels, a
/// camera canvas <see cref="PlaneDistance"/> in front of its camera. A world-space canvas is placed like any
/// object. A canvas under another one draws with it, or by its own <see cref="SortingOrder"/> with
/// <see cref="OverrideSorting"/>. Drawing (and hit) order: world and camera canvases by camera depth, then
/// sorting order; overlays over them by sorting order; within a canvas, hierarchy order. The screen area is
/// followed every frame (screen size, camera viewport, scaler) and on <see cref="ForceUpdateCanvases"/>.
/// Main thread only, any phase.
/// </summary>
public sealed class Canvas : UiBehaviour
{
    [Authored]
    private CanvasRenderMode renderMode;

    [Authored]
    private Camera? worldCamera;

    [Authored]
    private float planeDistance = 100f;

    [Authored]
    private int sortingOrder;

    [Authored]
    private bool overrideSorting;

    [Authored]
    private float scaleFactor = 1f;

    [Authored]
    private float referencePixelsPerUnit = 100f;

    private bool hasWarnedAboutScale;

    // Where a camera-mode canvas last lay in front of its camera, and what that came from.
    private Camera? placedCamera;
    private uint placedViewVersion;
    private Rect placedArea;
    private float placedDistance;
    private Vector3 placedPosition;
    private float placedUnitsPerPixel;

    /// <summary>The order in which the canvas was registered; the last tie-break of the drawing order.</summary>
    internal long RegistrationOrder;

    /// <summary>The raycaster's list of this canvas's hit-relevant objects (null until first hit-tested).</summary>
    internal CanvasTargets? RaycastTargets;

    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set
        {
            renderMode = value;
            OnSettingsChanged();
        }
    }

    /// <summary>The camera of a camera-mode canvas, or the event camera of a world-space one (null: the main camera).</summary>
    public Camera? WorldCamera
    {
        get => worldCamera.OrNull();
        set
        {
            worldCamera = value;
            OnSettingsChanged();
        }
    }

    /// <summary>World units in front of the camera at which a camera-mode canvas lies.</summary>
    public float PlaneDistance
    {
        get => planeDistance;
        set
        {
            planeDistance = value;
            OnSettingsChanged();
        }
    }

    /// <summary>Drawing order among canvases of the same kind: higher draws later, on top.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            UiSystem.CurrentOrNull?.MarkCanvasOrderDirty();
        }
    }

    /// <summary>For a canvas under another one: whether it draws by its own sorting order rather than within its parent.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set
        {
            overrideSorting = value;
            UiSystem.CurrentOrNull?.MarkCanvasOrderDirty();
        }
    }

    /// <summary>Screen pixels per canvas unit of a root screen-space canvas; its canvas scaler sets it when there is one.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not a positive number.</exception>
    public float ScaleFactor
    {
        get => EffectiveScaleFactor;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A canvas's scale factor is a positive number of pixels per canvas unit.");
            }

            scaleFactor = value;
            OnSettingsChanged();
        }
    }

    /// <summary>Sprite pixels per canvas unit at a scale factor of 1 (an image's native size uses it).</summary>
    public float ReferencePixelsPerUnit
    {
        get => referencePixelsPerUnit > 0f && float.IsFinite(referencePixelsPerUnit) ? referencePixelsPerUnit : 100f;
        set => referencePixelsPerUnit = value;
    }

    /// <summary>The nearest enabled canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas => Transform.Parent is { } parent ? FindFor(parent) : null;

    /// <summary>True for a canvas with no enabled canvas above it.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>The root canvas this one belongs to (itself for a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var canvas = this;
            while (canvas.ParentCanvas is { } parent)
            {
                canvas = parent;
            }

            return canvas;
        }
    }

    /// <summary>
    /// The camera through which pointers see this canvas: none for an overlay (or a camera-mode canvas without
    /// a camera, which then behaves as one), the canvas's camera in camera mode, and for world space its
    /// camera or else the main camera.
    /// </summary>
    public Camera? EventCamera => RootCanvas.RootEventCamera;

    /// <summary>The screen area of the canvas in pixels: the whole screen, or its event camera's viewport.</summary>
    public Rect PixelRect => PixelRectOf(EventCamera);

    /// <summary>The event camera of this canvas taken as a root (its own settings); callers that found the root already ask it here.</summary>
    internal Camera? RootEventCamera => renderMode switch
    {
        CanvasRenderMode.ScreenSpaceCamera => WorldCamera,
        CanvasRenderMode.WorldSpace => WorldCamera ?? Camera.Main,
        _ => null,
    };

    private static Rect PixelRectOf(Camera? camera)
    {
        if (camera is not null)
        {
            return camera.PixelRect;
        }

        var display = Host.Current.Display;
        return new Rect(0f, 0f, display.Width, display.Height);
    }

    /// <summary>Brings every canvas's screen area, scale and layout up to date at once (otherwise done each frame).</summary>
    public static void ForceUpdateCanvases() => UiSystem.Current.ForceUpdate();

    private float EffectiveScaleFactor
    {
        get
        {
            if (scaleFactor > 0f && float.IsFinite(scaleFactor))
            {
                return scaleFactor;
            }

            if (!hasWarnedAboutScale)
            {
                hasWarnedAboutScale = true;
                Log.Warning($"Canvas \"{Name}\" has a scale factor of {scaleFactor}, which is not a positive number; it works with 1.", this);
            }

            return 1f;
        }
    }

    /// <summary>The nearest enabled canvas at or above <paramref name="transform"/>'s object, inactive objects included.</summary>
    internal static Canvas? FindFor(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas canvas && !canvas.IsDestroyed && canvas.Enabled)
                {
                    return canvas;
                }
            }
        }

        return null;
    }

    /// <summary>True when this canvas is an entry of the drawing order of its own: a root, or a sub-canvas with its own sorting.</summary>
    internal bool IsSortingRoot => overrideSorting || IsRootCanvas;

    /// <summary>Writes the scale factor from a scaler without re-entering the layout.</summary>
    internal void SetScaleFactorFromScaler(float value, float pixelsPerUnit)
    {
        scaleFactor = value;
        referencePixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>A root screen-space canvas covers its screen area: position, rotation, scale and size follow. UI stage and on demand.</summary>
    internal void UpdateScreenPlacement()
    {
        if (!IsActiveAndEnabled || renderMode == CanvasRenderMode.WorldSpace || !IsRootCanvas)
        {
            return;
        }

        // A root: its own settings give the camera and the screen area, without finding the root again.
        var area = PixelRectOf(RootEventCamera);
        if (GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler)
        {
            scaler.Apply(this, area.Size);
        }

        var scale = EffectiveScaleFactor;
        var camera = renderMode == CanvasRenderMode.ScreenSpaceCamera ? WorldCamera : null;
        var size = area.Height > 0f && area.Width > 0f ? area.Size / scale : Vector2.Zero;
        Vector3 position;
        Quaternion rotation;
        float worldScale;
        if (camera is null)
        {
            placedCamera = null;
            position = new Vector3(area.Center.X, area.Center.Y, 0f);
            rotation = Quaternion.Identity;
            worldScale = scale;
        }
        else
        {
            // Clamped inside the camera's range so the canvas is always in view.
            var distance = Math.Clamp(planeDistance, camera.NearClipPlane + 0.001f, Math.Max(camera.NearClipPlane + 0.002f, camera.FarClipPlane - 0.001f));

            // Placed twice a frame, mostly in front of a camera that has not moved since the last time.
            var version = camera.ViewVersion;
            if (!ReferenceEquals(placedCamera, camera) || placedViewVersion != version || placedArea != area || placedDistance != distance)
            {
                placedPosition = camera.ScreenToWorldPoint(new Vector3(area.Center.X, area.Center.Y, distance));
                var top = camera.ScreenToWorldPoint(new Vector3(area.Center.X, area.YMax, distance));
                var bottom = camera.ScreenToWorldPoint(new Vector3(area.Center.X, area.YMin, distance));
                placedUnitsPerPixel = area.Height > 0f ? (top - bottom).Magnitude / area.Height : 0f;
                placedCamera = camera;
                placedViewVersion = version;
                placedArea = area;
                placedDistance = distance;
            }

            position = placedPosition;
            var unitsPerPixel = placedUnitsPerPixel;
            rotation = camera.Transform.Rotation;
            worldScale = scale * unitsPerPixel;
        }

        var rt = RectTransform;
        var parentScale = rt.Parent?.LossyScale ?? Vector3.One;
        var localScale = new Vector3(Divide(worldScale, parentScale.X), Divide(worldScale, parentScale.Y), Divide(worldScale, parentScale.Z));
        if (!rt.Position.ApproximatelyEquals(position, 1e-4f) || !rt.Rotation.ApproximatelyEquals(rotation, 1e-6f))
        {
            rt.SetPositionAndRotation(position, rotation);
        }

        if (!rt.LocalScale.ApproximatelyEquals(localScale, 1e-7f))
        {
            rt.LocalScale = localScale;
        }

        rt.SetLayout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), size, rt.AnchoredPosition);
    }

    private static float Divide(float value, float by) => Math.Abs(by) < 1e-12f ? value : value / by;

    private void OnSettingsChanged()
    {
        if (IsActiveAndEnabled)
        {
            UiSystem.CurrentOrNull?.MarkCanvasOrderDirty();
            UpdateScreenPlacement();
        }
    }

    /// <inheritdoc/>
    protected internal override void OnActivated()
    {
        UiSystem.Current.Register(this);
        UpdateScreenPlacement();
    }

    /// <inheritdoc/>
    protected internal override void OnDeactivated()
    {
        // A camera of an unloaded scene is not kept alive by the last placement, nor its objects by the hit list.
        placedCamera = null;
        RaycastTargets = null;
        UiSystem.Current.Unregister(this);
    }
}
