using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
using Platform.UI;
using UlvaneEngine;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using WorldButton = UlvaneEngine.Gui.Components.Button;

namespace Quarvel.Tutorials;

/// <summary>
/// A pointer at an element of the world-space GUI (a framework sprite <see cref="WorldButton"/>, or any object):
/// a line renderer from the message box's content area to the middle of the target's sprite, and, when selectable,
/// the overlay button laid over the sprite. The world-space GUI is filmed by the GUI camera and the overlays by the
/// UI root's camera, so points of the target are carried onto the overlays' canvas through the screen: the line
/// and the overlay sit where the player sees the sprite. Main thread only.
/// </summary>
public class LegacyTutorialPointer : BaseTutorialPointer
{
    /// <summary>The warning logged at each update of an overlay whose target has no sprite renderer to take its size from.</summary>
    public const string NoSpriteRendererWarning = "Could not update the size of the tutorial overlay button because the target does not have a sprite renderer.";

    // World units squared, in the target's space: a target that moved less than 0.1 keeps its overlay where it is.
    private const float OverlayToleranceSqr = 0.01f;

    // World units behind the target's middle at which the line lies, so the sprite is drawn over its end.
    private const float LineDepthOffset = 0.1f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private readonly LineRenderer? lineRenderer;
    private readonly SpriteRenderer? targetSpriteRenderer;
    private readonly bool hasSpriteRenderer;
    private bool isOverlayPlaced;

    /// <summary>
    /// A pointer from <paramref name="origin"/> to <paramref name="target"/>: takes the target's sprite renderer and
    /// makes the line from the tutorial manager's <see cref="TutorialManager.LineRendererTemplate"/> (none without
    /// one) under the overlays' root, in world coordinates, with two points, hidden until the next frame's update.
    /// </summary>
    public LegacyTutorialPointer(Transform target, Transform origin)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(origin);
        Origin = origin;
        Target = target;
        targetSpriteRenderer = target.SceneObject.GetComponent<SpriteRenderer>();
        hasSpriteRenderer = targetSpriteRenderer is not null;
        var template = Manager<TutorialManager>.Instance?.LineRendererTemplate.OrNull();
        if (template is not null)
        {
            var line = EngineObject.Instantiate(template, Manager<GuiManager>.Instance?.UiRoot?.Root);
            line.Transform.LocalPosition = Vector3.Zero;
            line.Transform.LocalRotation = Quaternion.Identity;
            line.Transform.LocalScale = Vector3.One;
            line.UseWorldSpace = true;
            line.PositionCount = 2;
            line.Enabled = false;
            lineRenderer = line;
        }
    }

    /// <summary>The message box's content area the line starts from.</summary>
    public Transform Origin { get; }

    /// <summary>The pointed object.</summary>
    public Transform Target { get; }

    /// <summary>The pointed framework button, or null.</summary>
    public WorldButton? Button { get; set; }

    /// <summary>The line, or null without a line renderer template.</summary>
    public LineRenderer? LineRenderer => lineRenderer.OrNull();

    /// <summary>
    /// Nothing in the frame in which the pointer was made. Then shows the line (once, when <see cref="BaseTutorialPointer.ShowLine"/>
    /// allows) and runs it from the origin's middle to the target's middle as seen on the overlays' canvas, both
    /// ends 0.1 behind the target's middle.
    /// </summary>
    public override void UpdateLine()
    {
        var line = lineRenderer;
        if (CreationFrame == Time.FrameCount || !line.IsAlive())
        {
            return;
        }

        if (!line.Enabled && ShowLine)
        {
            line.Enabled = true;
        }

        var origin = GetOriginCenter();
        var target = ToOverlaySpace(GetTargetCenter(), line.Transform.Parent as RectTransform);
        var depth = target.Z + LineDepthOffset;
        line.SetPosition(0, new Vector3(origin.X, origin.Y, depth));
        line.SetPosition(1, new Vector3(target.X, target.Y, depth));
    }

    /// <summary>
    /// Lays the overlay over the target's sprite: pivot and anchors in the middle, its middle on the sprite's
    /// middle and its size the sprite's as seen on the overlays' canvas. Once placed it stays while the target's
    /// middle is less than 0.1 world units from the overlay's. Nothing without an overlay; a target without a
    /// sprite renderer gets the warning <see cref="NoSpriteRendererWarning"/> at every update instead.
    /// </summary>
    public override void UpdateOverlayButton()
    {
        var overlay = Overlay;
        if (!OverlayButton.IsAlive() || !overlay.IsAlive())
        {
            return;
        }

        var centre = GetTargetCenter();
        if (isOverlayPlaced && (centre - ToTargetSpace(overlay.Position, centre, overlay)).SqrMagnitude < OverlayToleranceSqr)
        {
            return;
        }

        var sprite = targetSpriteRenderer;
        if (!hasSpriteRenderer || !sprite.IsAlive())
        {
            UeDebug.LogWarning(NoSpriteRendererWarning, overlay);
            return;
        }

        var bounds = sprite.Bounds;
        overlay.Pivot = Centre;
        overlay.AnchorMin = Centre;
        overlay.AnchorMax = Centre;
        overlay.Position = ToOverlaySpace(bounds.Center, overlay.Parent as RectTransform ?? overlay);
        overlay.SizeDelta = OverlaySize(bounds, overlay);
        isOverlayPlaced = true;
    }

    /// <summary>The base's work, then the line goes.</summary>
    public override void Destroy()
    {
        base.Destroy();
        if (lineRenderer.IsAlive())
        {
            EngineObject.Destroy(lineRenderer.SceneObject);
        }
    }

    /// <summary>The transform of <see cref="Button"/>, or null.</summary>
    public override Transform? GetButtonTransform() => Button.OrNull()?.Transform;

    /// <summary><see cref="Origin"/>.</summary>
    public override Transform? GetOrigin() => Origin;

    /// <summary>The world position of <see cref="Origin"/>.</summary>
    public override Vector3 GetOriginCenter() => Origin.Position;

    /// <summary><see cref="Target"/>.</summary>
    public override Transform? GetTarget() => Target;

    /// <summary>The middle of the target's sprite when it has a sprite renderer, else its world position (world-space GUI units).</summary>
    public override Vector3 GetTargetCenter() => hasSpriteRenderer && targetSpriteRenderer.IsAlive() ? targetSpriteRenderer.Bounds.Center : Target.Position;

    // The two cameras, or false when the target's space is the canvas's own (no GUI camera, or the canvas is filmed by it).
    private static bool TryGetCameras(RectTransform? onCanvas, out Camera guiCamera, out Camera? uiCamera)
    {
        var gui = Manager<GuiManager>.Instance?.GuiCamera;
        uiCamera = onCanvas?.Canvas?.EventCamera;
        if (gui is null || onCanvas is null || ReferenceEquals(gui, uiCamera))
        {
            guiCamera = null!;
            return false;
        }

        guiCamera = gui;
        return true;
    }

    // A world-space GUI point as the canvas shows it: on the plane of the canvas rectangle, where the screen shows the point.
    private static Vector3 ToOverlaySpace(Vector3 guiPoint, RectTransform? plane)
    {
        if (!TryGetCameras(plane, out var guiCamera, out var uiCamera))
        {
            return guiPoint;
        }

        var screen = guiCamera.WorldToScreenPoint(guiPoint);
        return RectTransformUtility.ScreenPointToWorldPointInRectangle(plane!, new Vector2(screen.X, screen.Y), uiCamera, out var world) ? world : guiPoint;
    }

    // A canvas point as the GUI camera sees it, at the depth of the target's middle.
    private static Vector3 ToTargetSpace(Vector3 canvasPoint, Vector3 near, RectTransform onCanvas)
    {
        if (!TryGetCameras(onCanvas, out var guiCamera, out var uiCamera))
        {
            return canvasPoint;
        }

        var screen = RectTransformUtility.WorldToScreenPoint(uiCamera, canvasPoint);
        return guiCamera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, guiCamera.WorldToScreenPoint(near).Z));
    }

    // The sprite's width and height in the overlay's parent's units.
    private static Vector2 OverlaySize(Bounds bounds, RectTransform overlay)
    {
        if (!TryGetCameras(overlay, out var guiCamera, out var uiCamera) || overlay.Parent is not RectTransform parent)
        {
            var scale = overlay.LossyScale.X;
            return scale == 0f ? Vector2.Zero : new Vector2(bounds.Size.X / scale, bounds.Size.Y / scale);
        }

        var min = guiCamera.WorldToScreenPoint(bounds.Min);
        var max = guiCamera.WorldToScreenPoint(bounds.Max);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, new Vector2(min.X, min.Y), uiCamera, out var localMin)
            || !RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, new Vector2(max.X, max.Y), uiCamera, out var localMax))
        {
            return Vector2.Zero;
        }

        return new Vector2(Math.Abs(localMax.X - localMin.X), Math.Abs(localMax.Y - localMin.Y));
    }
}
