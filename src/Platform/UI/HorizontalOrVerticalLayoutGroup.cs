/*
 * Sizes and places the children of a row or column, one axis per call, with IsVertical deciding
 * which axis the children follow one another on. CalculateLayoutInput adds up the children's sizes
 * and stores the totals through SetLayoutInputForAxis. SetLayoutAlongAxis then reads those totals
 * back to divide the real size, so the totals for an axis must be current before it runs. Both
 * passes take child sizes from GetChildSizes, which keeps measuring and placing in agreement.
 * Property setters go through SetAndDirty, which requests a new layout when a value changes.
 */
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Lays its children out in a row or a column, <see cref="Spacing"/> apart. Along the row, children get
/// their minimum sizes, then grow towards their preferred sizes as room allows, then share what is left by
/// their flexible sizes; across it, each fills the group (up to its preferred size unless flexible). With
/// control of a child's size off, the child keeps its size and is only placed; force-expand makes every
/// child at least flexible 1.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Authored]
    private float spacing;

    [Authored]
    private bool childForceExpandWidth = true;

    [Authored]
    private bool childForceExpandHeight = true;

    [Authored]
    private bool childControlWidth = true;

    [Authored]
    private bool childControlHeight = true;

    /// <summary>
    /// Changes only the order along the row or column; across it every child gets the same
    /// treatment whatever its index.
    /// </summary>
    [Authored]
    private bool reverseArrangement;

    /// <summary>Canvas units between neighbouring children.</summary>
    public float Spacing
    {
        get => spacing;
        set => SetAndDirty(ref spacing, value);
    }

    public bool ChildForceExpandWidth
    {
        get => childForceExpandWidth;
        set => SetAndDirty(ref childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => childForceExpandHeight;
        set => SetAndDirty(ref childForceExpandHeight, value);
    }

    /// <summary>Whether the group sets its children's widths.</summary>
    public bool ChildControlWidth
    {
        get => childControlWidth;
        set => SetAndDirty(ref childControlWidth, value);
    }

    /// <summary>Whether the group sets its children's heights.</summary>
    public bool ChildControlHeight
    {
        get => childControlHeight;
        set => SetAndDirty(ref childControlHeight, value);
    }

    /// <summary>Whether the children go in reverse sibling order.</summary>
    public bool ReverseArrangement
    {
        get => reverseArrangement;
        set => SetAndDirty(ref reverseArrangement, value);
    }

    /// <summary>True for a column, false for a row.</summary>
    protected abstract bool IsVertical { get; }

    /// <inheritdoc/>
    protected override void CalculateLayoutInput(int axis)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var controlSize = axis == 0 ? childControlWidth : childControlHeight;
        var forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        // True when this axis runs across the children: the height of a row (false ^ true) or the
        // width of a column (true ^ false). Sizes are then combined by maximum instead of by sum.
        var alongOtherAxis = IsVertical ^ (axis == 1);
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0f;
        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            if (alongOtherAxis)
            {
                totalMin = Math.Max(min + padding, totalMin);
                totalPreferred = Math.Max(preferred + padding, totalPreferred);
                totalFlexible = Math.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }

        // The loop adds one gap per child, but n children have n - 1 gaps: three children with
        // spacing 10 add 30, and 20 remains. An empty group added none, so it must not subtract
        // one.
        if (!alongOtherAxis && children.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }

        // Keeps the preferred total from falling below the minimum, so the interpolation range in
        // SetLayoutAlongAxis is never negative.
        SetLayoutInputForAxis(totalMin, Math.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    /// <inheritdoc/>
    protected override void SetLayoutAlongAxis(int axis)
    {
        var size = RectTransform.Rect.Size[axis];
        var controlSize = axis == 0 ? childControlWidth : childControlHeight;
        var forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOtherAxis = IsVertical ^ (axis == 1);
        var children = RectChildren;
        var count = children.Count;
        if (alongOtherAxis)
        {
            var inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (var i = 0; i < count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
                // The inner Max keeps the upper bound at or above min, since Math.Clamp throws
                // when the bounds cross. A child whose minimum exceeds the inner size therefore
                // overflows the group.
                var required = Math.Clamp(inner, min, Math.Max(min, flexible > 0f ? size : preferred));
                var start = GetStartOffset(axis, required);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    // The child keeps its own size, and the alignment fraction shifts it within
                    // its slot: a slot of 100, a child of 60 and alignment 0.5 give an offset of
                    // 20.
                    SetChildAlongAxis(child, axis, start + ((required - child.SizeDelta[axis]) * alignment));
                }
            }

            return;
        }

        var position = axis == 0 ? (float)Padding.Left : Padding.Top;
        var flexibleMultiplier = 0f;
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            // With no flexible child nothing absorbs the surplus, so the whole block moves by the
            // alignment. This branch also keeps the division below from dividing by zero.
            if (GetTotalFlexibleSize(axis) == 0f)
            {
                position = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            }
            else
            {
                // Surplus per unit of flexibility: 120 left over and a flexible total of 3 give
                // 40, so a child with flexible 2 grows by 80.
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
            }
        }

        var minMaxLerp = 0f;
        // Equal totals would divide by zero. Otherwise the fraction says how far every child goes
        // from minimum to preferred: totals 100 and 300 in a size of 200 give 0.5. Below the
        // minimum total it clamps to 0, so children stay at their minimums and overflow.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
        {
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        }

        for (var n = 0; n < count; n++)
        {
            var child = children[reverseArrangement ? count - 1 - n : n];
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            var childSize = min + ((preferred - min) * minMaxLerp) + (flexible * flexibleMultiplier);
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, position, childSize);
            }
            else
            {
                SetChildAlongAxis(child, axis, position + ((childSize - child.SizeDelta[axis]) * alignment));
            }

            // Advances by the slot size even when the child keeps a different size of its own.
            position += childSize + spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            // Minimum equals preferred, so the interpolation leaves an uncontrolled child's slot
            // at its current size.
            min = child.SizeDelta[axis];
            preferred = min;
            flexible = 0f;
        }
        else
        {
            var rectAxis = (RectAxis)axis;
            min = LayoutUtility.GetMinSize(child, rectAxis);
            preferred = LayoutUtility.GetPreferredSize(child, rectAxis);
            flexible = LayoutUtility.GetFlexibleSize(child, rectAxis);
        }

        // Applies to uncontrolled children too: their slot then grows with the surplus while the
        // child itself is only aligned inside it.
        if (forceExpand)
        {
            flexible = Math.Max(flexible, 1f);
        }
    }

    private void SetAndDirty<T>(ref T field, T value)
    {
        // Assigning an unchanged value requests no layout, so callers may set these properties
        // repeatedly.
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetLayoutDirty();
        }
    }
}
