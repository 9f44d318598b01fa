/*
 * Resolves one layout size of an element by scanning the components on its object. The axis
 * methods pick the width or height method, which hands a property reader to GetProperty; that one
 * loop applies the filtering and priority rules. Sizes are not cached here, and reading one from a
 * LayoutGroup can make that group calculate its own children first. IsIgnoringLayout is a separate
 * scan that LayoutGroup uses to leave children out.
 */
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// The minimum, preferred and flexible sizes of a UI element as layout groups see them, from the enabled
/// <see cref="ILayoutElement"/> components on its object (see there for which one wins). Canvas units.
/// </summary>
public static class LayoutUtility
{
    /// <summary>
    /// Static readers kept in fields let GetProperty serve six properties without creating a
    /// delegate per call.
    /// </summary>
    private static readonly Func<ILayoutElement, float> MinWidthOf = static e => e.MinWidth;
    private static readonly Func<ILayoutElement, float> MinHeightOf = static e => e.MinHeight;
    private static readonly Func<ILayoutElement, float> PreferredWidthOf = static e => e.PreferredWidth;
    private static readonly Func<ILayoutElement, float> PreferredHeightOf = static e => e.PreferredHeight;
    private static readonly Func<ILayoutElement, float> FlexibleWidthOf = static e => e.FlexibleWidth;
    private static readonly Func<ILayoutElement, float> FlexibleHeightOf = static e => e.FlexibleHeight;

    public static float GetMinSize(RectTransform rect, RectAxis axis) => axis == RectAxis.Horizontal ? GetMinWidth(rect) : GetMinHeight(rect);

    /// <summary>The preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rect, RectAxis axis) => axis == RectAxis.Horizontal ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, RectAxis axis) => axis == RectAxis.Horizontal ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetProperty(rect, MinWidthOf, 0f);

    public static float GetMinHeight(RectTransform rect) => GetProperty(rect, MinHeightOf, 0f);

    /// <summary>
    /// Minimum and preferred are resolved separately and may come from different components; a
    /// minimum of 80 with a preferred 50 gives 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => Math.Max(GetMinWidth(rect), GetProperty(rect, PreferredWidthOf, 0f));

    public static float GetPreferredHeight(RectTransform rect) => Math.Max(GetMinHeight(rect), GetProperty(rect, PreferredHeightOf, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => GetProperty(rect, FlexibleWidthOf, 0f);

    public static float GetFlexibleHeight(RectTransform rect) => GetProperty(rect, FlexibleHeightOf, 0f);

    /// <summary>True when the element has an enabled layout element that asks its parent's group to leave it alone.</summary>
    public static bool IsIgnoringLayout(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var components = rect.SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            // A disabled element's IgnoreLayout has no effect, so the group takes the child back.
            if (components[i] is LayoutElement { IgnoreLayout: true } element && Counts(element))
            {
                return true;
            }
        }

        return false;
    }

    private static float GetProperty(RectTransform rect, Func<ILayoutElement, float> property, float fallback)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var result = fallback;
        var bestPriority = int.MinValue;
        var components = rect.SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || !Counts(components[i]))
            {
                continue;
            }

            var value = property(element);
            // The negated test also rejects NaN. Skipping comes before the priority check, so an
            // unset size cannot block a lower priority: with -1 at priority 1 and a Label's 70 at
            // priority 0, the result is 70.
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                continue;
            }

            var priority = element.LayoutPriority;
            // Higher priority replaces the result even with a smaller value: 40 at priority 1
            // beats 70 at priority 0. On a tie the larger value wins, so component order does not
            // matter.
            if (priority > bestPriority)
            {
                bestPriority = priority;
                result = value;
            }
            else if (priority == bestPriority && value > result)
            {
                result = value;
            }
        }

        return result;
    }

    /// <summary>
    /// Behaviours must be active and enabled; other components have no such state here and need
    /// only not be destroyed.
    /// </summary>
    private static bool Counts(Component component) => component is Behaviour behaviour ? behaviour.IsActiveAndEnabled : !component.IsDestroyed;
}
