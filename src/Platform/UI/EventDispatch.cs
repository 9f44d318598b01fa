/*
 * Carries pointer events from the event system to the components that handle them. A caller passes
 * one of the cached delegates, whose handler interface fixes the type argument, so the same
 * generic code searches and delivers for each event kind. Execute calls the handlers on one
 * object, GetHandler climbs the parents to find an object that has one, and ExecuteHierarchy joins
 * the two. Forget is a separate path that skips the enabled checks. No state is kept between
 * calls, and an exception from a handler is logged instead of reaching the caller.
 */
using Platform.Hosting;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>Delivery of pointer events to handler components, with cached calls so nothing allocates.</summary>
internal static class EventDispatch
{
    /// <summary>
    /// Passing this field makes T be inferred as IPointerDownHandler, so the event and the
    /// interface searched for cannot disagree.
    /// </summary>
    public static readonly Action<IPointerDownHandler, PointerEventData> PointerDown = static (h, d) => h.OnPointerDown(d);
    public static readonly Action<IPointerUpHandler, PointerEventData> PointerUp = static (h, d) => h.OnPointerUp(d);
    public static readonly Action<IPointerClickHandler, PointerEventData> PointerClick = static (h, d) => h.OnPointerClick(d);
    public static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnter = static (h, d) => h.OnPointerEnter(d);
    public static readonly Action<IPointerExitHandler, PointerEventData> PointerExit = static (h, d) => h.OnPointerExit(d);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, d) => h.OnBeginDrag(d);
    public static readonly Action<IDragHandler, PointerEventData> Drag = static (h, d) => h.OnDrag(d);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, d) => h.OnEndDrag(d);

    /// <summary>Calls the handler on every enabled component of <paramref name="target"/> that implements it; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler
    {
        // Checked at delivery because the target may have been stored at the press and destroyed
        // or deactivated since.
        if (!target.IsAlive() || !target.ActiveInHierarchy)
        {
            return false;
        }

        var any = false;
        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is T handler && ShouldReceive(component))
            {
                // Set before the call, so a handler that throws still counts as found and the
                // remaining components still get the event.
                any = true;
                try
                {
                    call(handler, data);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, component);
                }
            }
        }

        return any;
    }

    /// <summary>The nearest object at or above <paramref name="start"/> with an enabled handler of type <typeparamref name="T"/>, or null.</summary>
    public static SceneObject? GetHandler<T>(SceneObject? start)
        where T : class, IEventSystemHandler
    {
        if (!start.IsAlive())
        {
            return null;
        }

        // Starts at the object itself: a press on a label without a handler, inside a button with
        // one, returns the button. An object that cannot handle the event is passed over and does
        // not end the climb.
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            if (CanHandle<T>(t.SceneObject))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    /// <summary>Delivers to the nearest handler at or above <paramref name="start"/> and returns its object, or null when there is none.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler
    {
        var handler = GetHandler<T>(start);
        if (handler is not null)
        {
            // The result is not needed: the object is returned even when its handlers throw, and
            // the event system keeps it as the pressed object.
            Execute(handler, data, call);
        }

        return handler;
    }

    /// <summary>Tells the toolkit's widgets on <paramref name="target"/> that a pointer was forgotten.</summary>
    public static void Forget(SceneObject? target, PointerEventData data)
    {
        if (!target.IsAlive())
        {
            return;
        }

        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            // Only destroyed components are skipped. Disabled ones and those on inactive objects
            // are told too, so that they can drop their pressed state.
            if (components[i] is IPointerForgetReceiver receiver && !components[i].IsDestroyed)
            {
                try
                {
                    receiver.OnPointerForgotten(data);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, components[i]);
                }
            }
        }
    }

    /// <summary>
    /// Applies the same tests as Execute, so an object chosen here has a handler that Execute will
    /// call, unless its state changes in between.
    /// </summary>
    public static bool CanHandle<T>(SceneObject obj)
        where T : class, IEventSystemHandler
    {
        if (!obj.IsAlive() || !obj.ActiveInHierarchy)
        {
            return false;
        }

        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && ShouldReceive(components[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A Behaviour must be active and enabled. Other components have no such switch, so they
    /// qualify once their creation has run and until they are destroyed.
    /// </summary>
    private static bool ShouldReceive(Component component)
        => component is Behaviour behaviour ? behaviour.IsActiveAndEnabled : !component.IsDestroyed && component.HasRunCreation;
}
