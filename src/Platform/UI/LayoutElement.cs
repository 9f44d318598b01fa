/*
 * Holds the layout sizes set for one child and reports changes to them. The property setters go
 * through Set, which stores a differing value and marks the RectTransform dirty; activation and
 * deactivation mark it too, because they change whether the values count. LayoutUtility reads the
 * sizes through ILayoutElement, and checks IgnoreLayout when a group collects its children.
 */
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Sizes a layout group reads from this child, overriding its graphic's own (priority 1); a negative value
/// has no say. With <see cref="IgnoreLayout"/> the parent's layout group leaves the child alone. Canvas units.
/// Main thread only.
/// </summary>
public class LayoutElement : UiBehaviour, ILayoutElement
{
    [Authored]
    private bool ignoreLayout;

    /// <summary>
    /// Negative means unset: LayoutUtility skips it, so another component on the object can supply
    /// this size.
    /// </summary>
    [Authored]
    private float minWidth = -1f;

    [Authored]
    private float minHeight = -1f;

    [Authored]
    private float preferredWidth = -1f;

    [Authored]
    private float preferredHeight = -1f;

    [Authored]
    private float flexibleWidth = -1f;

    [Authored]
    private float flexibleHeight = -1f;

    /// <summary>
    /// Outranks the 0 that Label and LayoutGroup return by default, so a non-negative size here
    /// wins even when smaller.
    /// </summary>
    [Authored]
    private int layoutPriority = 1;

    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set => Set(ref ignoreLayout, value);
    }

    public float MinWidth
    {
        get => minWidth;
        set => Set(ref minWidth, value);
    }

    public float MinHeight
    {
        get => minHeight;
        set => Set(ref minHeight, value);
    }

    public float PreferredWidth
    {
        get => preferredWidth;
        set => Set(ref preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => preferredHeight;
        set => Set(ref preferredHeight, value);
    }

    public float FlexibleWidth
    {
        get => flexibleWidth;
        set => Set(ref flexibleWidth, value);
    }

    public float FlexibleHeight
    {
        get => flexibleHeight;
        set => Set(ref flexibleHeight, value);
    }

    public int LayoutPriority
    {
        get => layoutPriority;
        set => Set(ref layoutPriority, value);
    }

    private void Set<T>(ref T field, T value)
    {
        // An equal value causes no rebuild; the default comparer also counts NaN as equal to NaN.
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            UiSystem.CurrentOrNull?.MarkLayoutDirty(RectTransform);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnActivated() => UiSystem.CurrentOrNull?.MarkLayoutDirty(RectTransform);

    /// <inheritdoc/>
    protected internal override void OnDeactivated() => UiSystem.CurrentOrNull?.MarkLayoutDirty(RectTransform);
}
