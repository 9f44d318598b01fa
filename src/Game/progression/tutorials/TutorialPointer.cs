using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using UlvaneEngine.Core;

namespace Quarvel.Tutorials;

/// <summary>
/// A pointer at an element of the screen-space UI (a toolkit button, or any rectangle): a nine-sliced selection
/// frame around the target, a <see cref="TutorialPointerLine"/> drawn in the target's menu just below it from the
/// message box's content area, and, when selectable, the overlay button laid exactly over the target. Main thread only.
/// </summary>
public class TutorialPointer : BaseTutorialPointer
{
    /// <summary>The name of the selection frame's object, a child of the target.</summary>
    public const string SelectionImageName = "Tutorial - Selection image";

    /// <summary>UI units by which the selection frame stands out of the target on each side unless set otherwise.</summary>
    public const float DefaultSelectionFramePadding = 5f;

    // World units squared: a target that moved less than 0.1 keeps its overlay where it is.
    private const float OverlayToleranceSqr = 0.01f;

    private readonly TutorialPointerLine? line;
    private bool isOverlayPlaced;

    /// <summary>
    /// A pointer from <paramref name="origin"/> to <paramref name="target"/>: the line is made from the tutorial
    /// manager's <see cref="TutorialManager.PointerLineTemplate"/> (none without one) and the frame from its
    /// <see cref="TutorialManager.SelectionSprite"/>, 5 units out of the target.
    /// </summary>
    public TutorialPointer(RectTransform target, RectTransform origin)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(origin);
        Origin = origin;
        Target = target;
        var manager = Manager<TutorialManager>.Instance;
        var lineTemplate = manager?.PointerLineTemplate.OrNull();
        if (lineTemplate is not null)
        {
            line = EngineObject.Instantiate(lineTemplate);
            line.SetPointer(this);
        }

        var frame = RectTransform.Create(SelectionImageName, target);
        frame.SceneObject.Layer = target.SceneObject.Layer;
        frame.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        frame.FullStretch();
        var image = frame.SceneObject.AddComponent<Image>();
        image.Sprite = manager?.SelectionSprite.OrNull();
        image.Type = ImageType.Sliced;

        // Decoration only: touches on the frame's margin must not reach the target.
        image.RaycastTarget = false;
        Image = image;
        SetSelectionFramePadding(DefaultSelectionFramePadding);
    }

    /// <summary>The message box's content area the line starts from.</summary>
    public RectTransform Origin { get; }

    /// <summary>The pointed element.</summary>
    public RectTransform Target { get; }

    /// <summary>The selection frame's image.</summary>
    public Image? Image { get; }

    /// <summary>The pointed toolkit button, or null.</summary>
    public Button? Button { get; set; }

    /// <summary>The line that follows this pointer, or null without a line template.</summary>
    public TutorialPointerLine? Line => line.OrNull();

    /// <summary>The frame stands out of the target by <paramref name="padding"/> UI units on every side.</summary>
    public void SetSelectionFramePadding(float padding) => SetSelectionFramePadding(new Vector2(padding, padding), new Vector2(padding, padding));

    /// <summary>The frame stands out of the target by <paramref name="min"/> at its left and bottom and <paramref name="max"/> at its right and top (UI units); nothing without a frame.</summary>
    public void SetSelectionFramePadding(Vector2 min, Vector2 max)
    {
        if (!Image.IsAlive())
        {
            return;
        }

        var frame = Image.RectTransform;
        frame.OffsetMin = new Vector2(-min.X, -min.Y);
        frame.OffsetMax = new Vector2(max.X, max.Y);
    }

    /// <summary>Nothing: the line component follows the pointer by itself.</summary>
    public override void UpdateLine()
    {
    }

    /// <summary>
    /// Lays the overlay over the target, as a last child of the overlays' root: the same world rectangle and pivot,
    /// the target's rotation, scale 1 in its parent. Once placed it stays while the target's pivot is less than
    /// 0.1 world units from the overlay's. Nothing without an overlay.
    /// </summary>
    public override void UpdateOverlayButton()
    {
        var overlay = Overlay;
        if (!OverlayButton.IsAlive() || !overlay.IsAlive() || !Target.IsAlive())
        {
            return;
        }

        if (isOverlayPlaced && (Target.Position - overlay.Position).SqrMagnitude < OverlayToleranceSqr)
        {
            return;
        }

        // A rectangle re-parented here keeps its anchors, not its world corners: the target's rectangle is carried
        // over into the overlay's parent by hand, anchors on one point so the size is the size.
        var parent = overlay.Parent;
        var area = Target.Rect;
        var lowerLeft = Target.TransformPoint(new Vector3(area.XMin, area.YMin, 0f));
        var upperRight = Target.TransformPoint(new Vector3(area.XMax, area.YMax, 0f));
        Vector3 lowerLeftInParent = parent is null ? lowerLeft : parent.InverseTransformPoint(lowerLeft);
        Vector3 upperRightInParent = parent is null ? upperRight : parent.InverseTransformPoint(upperRight);
        var rotationInParent = parent is null ? Target.Rotation : Quaternion.Inverse(parent.Rotation) * Target.Rotation;
        var size = Quaternion.Inverse(rotationInParent) * (upperRightInParent - lowerLeftInParent);
        overlay.AnchorMin = new Vector2(0.5f, 0.5f);
        overlay.AnchorMax = new Vector2(0.5f, 0.5f);
        overlay.Pivot = Target.Pivot;
        overlay.SizeDelta = new Vector2(Math.Abs(size.X), Math.Abs(size.Y));
        overlay.LocalScale = Vector3.One;
        overlay.SetPositionAndRotation(Target.Position, Target.Rotation);
        overlay.SetAsLastSibling();
        isOverlayPlaced = true;
    }

    /// <summary>The base's work, then the selection frame and the line go.</summary>
    public override void Destroy()
    {
        base.Destroy();
        if (Image.IsAlive())
        {
            EngineObject.Destroy(Image.SceneObject);
        }

        if (line.IsAlive())
        {
            EngineObject.Destroy(line.SceneObject);
        }
    }

    /// <summary>The transform of <see cref="Button"/>, or null.</summary>
    public override Transform? GetButtonTransform() => Button.OrNull()?.Transform;

    /// <summary><see cref="Origin"/>.</summary>
    public override Transform? GetOrigin() => Origin;

    /// <summary>The world position of <see cref="Origin"/>'s pivot.</summary>
    public override Vector3 GetOriginCenter() => Origin.Position;

    /// <summary><see cref="Target"/>.</summary>
    public override Transform? GetTarget() => Target;

    /// <summary>The world position of the middle of <see cref="Target"/>'s rectangle.</summary>
    public override Vector3 GetTargetCenter() => Target.WorldCenter;
}
