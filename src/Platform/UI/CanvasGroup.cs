using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Settings for everything under an object: an alpha multiplied down the tree, whether widgets under it are
/// interactable, and whether its graphics catch pointers. A group with <see cref="IgnoreParentGroups"/>
/// ignores the groups above it. Only enabled groups count. Main thread only, any phase.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [Authored]
    private float alpha = 1f;

    [Authored]
    private bool interactable = true;

    [Authored]
    private bool blocksRaycasts = true;

    [Authored]
    private bool ignoreParentGroups;

    /// <summary>Opacity of everything under the group, 0 to 1 (clamped). Pointers still hit transparent graphics.</summary>
    public float Alpha
    {
        get => float.IsFinite(alpha) ? Math.Clamp(alpha, 0f, 1f) : 1f;
        set => alpha = float.IsNaN(value) ? alpha : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether selectables under the group react to pointers.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable != value)
            {
                interactable = value;
                NotifySelectables();
            }
        }
    }

    /// <summary>Whether graphics under the group catch pointers; off lets pointers through to what lies below.</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => blocksRaycasts = value;
    }

    /// <summary>Whether the groups above this one are ignored (for alpha, interactable and blocks-raycasts alike).</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set
        {
            if (ignoreParentGroups != value)
            {
                ignoreParentGroups = value;
                NotifySelectables();
            }
        }
    }

    /// <summary>The alpha of the groups at and above <paramref name="transform"/>'s object, multiplied (1 without groups).</summary>
    public static float GetInheritedAlpha(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var result = 1f;
        for (var t = transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.ComponentList;
            var stop = false;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup group && group.IsEffective)
                {
                    result *= group.Alpha;
                    stop |= group.ignoreParentGroups;
                }
            }

            if (stop)
            {
                break;
            }
        }

        return result;
    }

    /// <summary>True unless a group at or above <paramref name="transform"/>'s object makes it non-interactable.</summary>
    public static bool IsInteractableAt(Transform transform) => AllGroups(transform, static g => g.interactable);

    /// <summary>True unless a group at or above <paramref name="transform"/>'s object lets pointers through.</summary>
    public static bool BlocksRaycastsAt(Transform transform) => AllGroups(transform, static g => g.blocksRaycasts);

    /// <summary>The group that makes <paramref name="transform"/>'s object non-interactable (or lets pointers through), or null.</summary>
    internal static CanvasGroup? FindBlocking(Transform transform, bool forRaycasts)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.ComponentList;
            var stop = false;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup group && group.IsEffective)
                {
                    if (!(forRaycasts ? group.blocksRaycasts : group.interactable))
                    {
                        return group;
                    }

                    stop |= group.ignoreParentGroups;
                }
            }

            if (stop)
            {
                break;
            }
        }

        return null;
    }

    /// <summary>Counts like an enabled group: live, enabled, on an active object (or on an object that is being built).</summary>
    internal bool IsEffective => !IsDestroyed && Enabled;

    private static bool AllGroups(Transform transform, Func<CanvasGroup, bool> allows)
    {
        ArgumentNullException.ThrowIfNull(transform);
        for (var t = transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.ComponentList;
            var stop = false;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup group && group.IsEffective)
                {
                    if (!allows(group))
                    {
                        return false;
                    }

                    stop |= group.ignoreParentGroups;
                }
            }

            if (stop)
            {
                break;
            }
        }

        return true;
    }

    /// <inheritdoc/>
    protected internal override void OnActivated() => NotifySelectables();

    /// <inheritdoc/>
    protected internal override void OnDeactivated() => NotifySelectables();

    // Selectables under the group show their disabled state at once.
    private void NotifySelectables()
    {
        if (!IsDestroyed && SceneObject.IsLive)
        {
            Notify(Transform);
        }
    }

    private static void Notify(Transform transform)
    {
        var components = transform.SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Selectable selectable)
            {
                selectable.OnCanvasGroupChanged();
            }
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Notify(children[i]);
        }
    }
}
