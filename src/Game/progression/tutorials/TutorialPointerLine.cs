using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;

namespace Quarvel.Tutorials;

/// <summary>
/// The line of a <see cref="TutorialPointer"/>: a screen-space image kept, every frame, as a bar from the middle of
/// the message box's content area to the middle of the pointed element, in the plane of the content area. It lies
/// in the target's parent just below the target, outside any layout. Made from the tutorial manager's
/// <see cref="TutorialManager.PointerLineTemplate"/>; its look (the image and its height) is authored. Main thread only.
/// </summary>
public class TutorialPointerLine : UiBehaviour
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The line's image (set in the template).</summary>
    public Image? Image;

    private TutorialPointer? pointer;

    /// <summary>The pointer the line follows, or null. Setting it is <see cref="SetPointer"/>.</summary>
    public TutorialPointer? Pointer
    {
        get => pointer;
        set => SetPointer(value);
    }

    /// <summary>
    /// Follows <paramref name="newPointer"/>: the line moves under the parent of its target, keeping its local
    /// layout, at the target's sibling index, so that it is drawn just below the target. Null stops the following.
    /// </summary>
    public void SetPointer(TutorialPointer? newPointer)
    {
        pointer = newPointer;
        var target = newPointer?.Target;
        if (!target.IsAlive() || target.Parent is not { } parent)
        {
            return;
        }

        RectTransform.SetParent(parent, false);
        RectTransform.SetSiblingIndex(target.GetSiblingIndex());
    }

    /// <summary>The line takes itself out of any layout and is anchored and pivoted at its middle.</summary>
    protected override void OnCreated()
    {
        var rect = RectTransform;
        rect.TryAddComponent<LayoutElement>().IgnoreLayout = true;
        rect.Pivot = Centre;
        rect.AnchorMin = Centre;
        rect.AnchorMax = Centre;
    }

    /// <summary>
    /// While it has a pointer whose ends exist: the line's middle goes halfway between the ends (at the origin's
    /// depth), it turns about the depth axis to run from the origin to the target, and its width becomes their
    /// distance in its own units, its height unchanged.
    /// </summary>
    protected override void Tick()
    {
        var followed = pointer;
        if (followed is null || !followed.IsValid)
        {
            return;
        }

        var origin = followed.GetOriginCenter();
        var target = followed.GetTargetCenter();
        var direction = new Vector3(target.X - origin.X, target.Y - origin.Y, 0f);
        var rect = RectTransform;
        var angle = Mathf.Atan2(direction.Y, direction.X) * Mathf.Rad2Deg;
        rect.SetPositionAndRotation(origin + (direction * 0.5f), Quaternion.Euler(0f, 0f, angle));
        var width = rect.InverseTransformVector(direction).Magnitude;
        if (Math.Abs(rect.Rect.Width - width) > 1e-4f)
        {
            rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
        }
    }
}
