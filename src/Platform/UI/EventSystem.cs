using Platform.Hosting;
using Platform.Input;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;

namespace Platform.UI;

/// <summary>
/// Turns this frame's pointers (each finger, and the mouse) into UI events, in the host's UI stage (after the
/// fixed steps, before the ticks). Each pointer is hit-tested against every active canvas and the top-most
/// raycast target is the one under it; events go to the nearest handler at or above that target:
/// <list type="bullet">
/// <item>pointer-enter and pointer-exit as the pointer comes over and leaves objects (a finger enters on touch-down and exits on lift; the mouse hovers);</item>
/// <item>pointer-down to the nearest down handler (or click handler) under the press; pointer-up to the same object at release, wherever the pointer is;</item>
/// <item>pointer-click when the release is over the object that would click and the pointer has not moved <see cref="PixelDragThreshold"/> pixels from its press;</item>
/// <item>begin-drag, drag and end-drag to the nearest drag handler under the press, once the pointer moved past the threshold (the press then goes to the drag: the pressed object gets its pointer-up at once).</item>
/// </list>
/// A cancelled touch gets its pointer-up, end-drag and exits, but no click. There is one event system per
/// run: another one disables itself with a warning. Disabling it forgets every pointer: pressed objects get
/// no pointer-up, click or end-drag (hovered ones get their exits), and the toolkit's widgets return to rest.
/// Main thread only.
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>The default drag threshold, in pixels.</summary>
    public const int DefaultDragThreshold = 25;

    // Quick presses on the same object count up within this many unscaled seconds.
    private const double MultiClickInterval = 0.3;

    [Authored]
    private int pixelDragThreshold = DefaultDragThreshold;

    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly List<int> goneScratch = new(4);
    private readonly Stack<PointerEventData> spareData = new();
    private PointerEventData? mouseHover;
    private SceneObject? currentSelected;

    /// <summary>The run's event system, or null when there is none (or it was destroyed).</summary>
    public static EventSystem? Current => UiSystem.CurrentOrNull?.EventSystem.OrNull();

    /// <summary>Pixels a pressed pointer must move from its press before it drags (and no longer clicks).</summary>
    public int PixelDragThreshold
    {
        get => Math.Max(0, pixelDragThreshold);
        set => pixelDragThreshold = value;
    }

    /// <summary>The object of the selectable pressed last, or null; pressing outside any selectable clears it.</summary>
    public SceneObject? CurrentSelected => currentSelected.OrNull();

    /// <summary>True when the pointer (a finger id, or the mouse's -1) is over a UI raycast target.</summary>
    public bool IsPointerOverUiObject(int pointerId = PointerState.MouseLeftId)
        => pointers.TryGetValue(pointerId, out var data) && data.PointerCurrentRaycast.IsValid;

    /// <summary>The pointer as the event system follows it now, or null.</summary>
    public PointerEventData? GetPointerData(int pointerId) => pointers.GetValueOrDefault(pointerId);

    /// <summary>Selects an object (or clears the selection with null).</summary>
    public void SetSelected(SceneObject? selected) => currentSelected = selected;

    /// <summary>Every UI raycast target under a screen point, top-most first, into <paramref name="results"/> (cleared first).</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        UiSystem.Current.Raycaster.RaycastAll(screenPosition, results);
    }

    /// <summary>The top-most UI raycast target under a screen point.</summary>
    public bool Raycast(Vector2 screenPosition, out RaycastResult result) => UiSystem.Current.Raycaster.RaycastTop(screenPosition, out result);

    /// <summary>Processes one frame's pointers. UI stage.</summary>
    internal void Process(ReadOnlySpan<PointerState> frame)
    {
        if (GetComponent<StandaloneInputModule>() is { } module && !module.IsActiveAndEnabled)
        {
            return;
        }

        foreach (var data in pointers.Values)
        {
            data.IsSeen = false;
        }

        // A selection destroyed with its scene reads as none; let go of it, or it keeps that scene alive.
        if (currentSelected is not null && !currentSelected.IsAlive())
        {
            currentSelected = null;
        }

        var raycaster = UiSystem.Current.Raycaster;
        for (var i = 0; i < frame.Length; i++)
        {
            var pointer = frame[i];
            var data = GetOrCreate(pointer.Id);
            data.IsSeen = true;
            data.IsTouch = pointer.IsTouch;
            if (pointer.IsTouch)
            {
                ProcessTouch(pointer, data, raycaster);
            }
            else
            {
                ProcessMouseButton(pointer, data, raycaster);
            }

            // A handler switched the event system off: the rest of the frame's pointers are not seen.
            if (IsStopped)
            {
                return;
            }
        }

        // A pointer that vanished without a release (the mouse gone, a finger hidden by single-touch) is cancelled.
        if (pointers.Count > 0)
        {
            goneScratch.Clear();
            foreach (var (id, data) in pointers)
            {
                if (!data.IsSeen)
                {
                    goneScratch.Add(id);
                }
            }

            for (var i = 0; i < goneScratch.Count; i++)
            {
                var data = pointers[goneScratch[i]];
                Release(data, isCancel: true);
                ExitAll(data);
                Drop(goneScratch[i]);
            }
        }
    }

    // Switched off or destroyed by a handler during processing; everything it was following is forgotten.
    private bool IsStopped => IsDestroyed || !IsActiveAndEnabled;

    /// <summary>Forgets every pointer (the input module was switched off).</summary>
    internal void Forget() => ForgetPointers();

    private PointerEventData GetOrCreate(int id)
    {
        if (!pointers.TryGetValue(id, out var data))
        {
            data = spareData.Count > 0 ? spareData.Pop() : new PointerEventData(id);
            data.PointerId = id;
            data.LastPress = null;
            data.ClickCount = 0;
            pointers[id] = data;
        }

        return data;
    }

    // A finger's record goes back to the spares when it lifts, so taps allocate nothing once warm.
    private void Drop(int id)
    {
        if (pointers.Remove(id, out var data))
        {
            data.ResetPress();
            data.HoveredList.Clear();
            data.PointerEnter = null;
            data.LastPress = null;
            data.PointerCurrentRaycast = default;
            data.PointerPressRaycast = default;
            spareData.Push(data);
        }
    }

    private void ProcessTouch(in PointerState pointer, PointerEventData data, UiRaycaster raycaster)
    {
        data.Delta = pointer.WasPressedThisFrame ? Vector2.Zero : pointer.Delta;
        data.Position = pointer.Position;

        // Hit-tested every frame, also when still: the UI can move or close under a finger held on it.
        data.PointerCurrentRaycast = Hit(raycaster, pointer.Position);

        if (pointer.WasPressedThisFrame)
        {
            UpdateHover(data, data.PointerCurrentRaycast.Object);
            Press(data);
            if (IsStopped)
            {
                return;
            }
        }

        if (pointer.IsCanceled || pointer.WasReleasedThisFrame)
        {
            Release(data, isCancel: pointer.IsCanceled);
            ExitAll(data);
            Drop(pointer.Id);
            return;
        }

        UpdateHover(data, data.PointerCurrentRaycast.Object);
        Drag(data);
    }

    private void ProcessMouseButton(in PointerState pointer, PointerEventData data, UiRaycaster raycaster)
    {
        data.Delta = pointer.Delta;
        data.Position = pointer.Position;

        // The left button's pointer is there whenever a mouse is: it does the hovering for all three.
        if (pointer.Id == PointerState.MouseLeftId)
        {
            data.PointerCurrentRaycast = Hit(raycaster, pointer.Position);
            UpdateHover(data, data.PointerCurrentRaycast.Object);
            mouseHover = data;
        }
        else
        {
            data.PointerCurrentRaycast = mouseHover?.PointerCurrentRaycast ?? Hit(raycaster, pointer.Position);
        }

        if (pointer.WasPressedThisFrame)
        {
            Press(data);
            if (IsStopped)
            {
                return;
            }
        }

        if (pointer.WasReleasedThisFrame)
        {
            Release(data, isCancel: false);
            if (pointer.Id != PointerState.MouseLeftId)
            {
                Drop(pointer.Id);
            }

            return;
        }

        Drag(data);
    }

    private static RaycastResult Hit(UiRaycaster raycaster, Vector2 position)
        => raycaster.RaycastTop(position, out var hit) ? hit : new RaycastResult { ScreenPosition = position };

    private void Press(PointerEventData data)
    {
        var target = data.PointerCurrentRaycast.Object;
        data.IsPressed = true;
        data.EligibleForClick = true;
        data.IsDragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;

        // A press outside the selected object's selectable clears the selection.
        if (currentSelected is not null && !ReferenceEquals(GetSelectableObject(target), currentSelected))
        {
            currentSelected = null;
        }

        var pressed = EventDispatch.ExecuteHierarchy(target, data, EventDispatch.PointerDown);
        if (IsStopped)
        {
            return;
        }

        var clicker = EventDispatch.GetHandler<IPointerClickHandler>(target);
        pressed ??= clicker;

        var now = Time.UnscaledTime;
        data.ClickCount = ReferenceEquals(pressed, data.LastPress) && now - data.ClickTime < MultiClickInterval ? data.ClickCount + 1 : 1;
        data.ClickTime = now;
        data.LastPress = pressed;
        data.PointerPress = pressed;
        data.RawPointerPress = target;
        data.PointerClick = clicker;
        data.PointerDrag = EventDispatch.GetHandler<IDragHandler>(target);
        if (data.PointerDrag is not null)
        {
            EventDispatch.Execute(data.PointerDrag, data, EventDispatch.InitializePotentialDrag);
        }
    }

    private void Release(PointerEventData data, bool isCancel)
    {
        if (!data.IsPressed)
        {
            return;
        }

        EventDispatch.Execute(data.PointerPress, data, EventDispatch.PointerUp);
        if (IsStopped)
        {
            return;
        }

        if (!isCancel && data.EligibleForClick && data.PointerClick is { } clicker
            && ReferenceEquals(EventDispatch.GetHandler<IPointerClickHandler>(data.PointerCurrentRaycast.Object), clicker))
        {
            EventDispatch.Execute(clicker, data, EventDispatch.PointerClick);
            if (IsStopped)
            {
                return;
            }
        }

        if (data.IsDragging && data.PointerDrag is not null)
        {
            EventDispatch.Execute(data.PointerDrag, data, EventDispatch.EndDrag);
        }

        data.ResetPress();
    }

    private void Drag(PointerEventData data)
    {
        if (!data.IsPressed || !data.IsPointerMoving)
        {
            return;
        }

        if (!data.IsDragging && ShouldStartDrag(data))
        {
            data.IsDragging = true;
            data.EligibleForClick = false;
            if (data.PointerDrag is not null)
            {
                EventDispatch.Execute(data.PointerDrag, data, EventDispatch.BeginDrag);
                if (IsStopped)
                {
                    return;
                }

                // The drag takes the press over: the pressed object is let go now, not at the release.
                if (!ReferenceEquals(data.PointerPress, data.PointerDrag))
                {
                    EventDispatch.Execute(data.PointerPress, data, EventDispatch.PointerUp);
                    data.PointerPress = null;
                    data.RawPointerPress = null;
                }
            }
        }

        if (data.IsDragging && data.PointerDrag is not null)
        {
            EventDispatch.Execute(data.PointerDrag, data, EventDispatch.Drag);
        }
    }

    private bool ShouldStartDrag(PointerEventData data)
    {
        if (!data.UseDragThreshold)
        {
            return true;
        }

        float threshold = PixelDragThreshold;
        return (data.Position - data.PressPosition).SqrMagnitude >= threshold * threshold;
    }

    // Enter and exit along the hierarchy: objects left get exits up to the common parent, objects entered get enters.
    private static void UpdateHover(PointerEventData data, SceneObject? target)
    {
        var entered = data.PointerEnter;
        if (ReferenceEquals(entered, target) && (target is null || target.IsAlive()))
        {
            return;
        }

        if (target is null || !entered.IsAlive())
        {
            ExitAll(data);
            if (target is null)
            {
                return;
            }
        }

        var common = entered.IsAlive() ? FindCommonRoot(entered, target) : null;
        var hovered = data.HoveredList;
        if (entered.IsAlive())
        {
            for (var t = entered.Transform; t is not null && !ReferenceEquals(t.SceneObject, common); t = t.Parent)
            {
                EventDispatch.Execute(t.SceneObject, data, EventDispatch.PointerExit);
                hovered.Remove(t.SceneObject);
            }
        }

        data.PointerEnter = target;
        for (var t = target.Transform; t is not null && !ReferenceEquals(t.SceneObject, common); t = t.Parent)
        {
            EventDispatch.Execute(t.SceneObject, data, EventDispatch.PointerEnter);
            if (!hovered.Contains(t.SceneObject))
            {
                hovered.Add(t.SceneObject);
            }
        }
    }

    // Exits go to the object under the pointer first, then up its parents, then to anything else still hovered.
    private static void ExitAll(PointerEventData data)
    {
        var hovered = data.HoveredList;
        for (var t = data.PointerEnter.IsAlive() ? data.PointerEnter.Transform : null; t is not null; t = t.Parent)
        {
            if (hovered.Remove(t.SceneObject))
            {
                EventDispatch.Execute(t.SceneObject, data, EventDispatch.PointerExit);
            }
        }

        while (hovered.Count > 0)
        {
            var obj = hovered[^1];
            hovered.RemoveAt(hovered.Count - 1);
            EventDispatch.Execute(obj, data, EventDispatch.PointerExit);
        }

        data.PointerEnter = null;
    }

    private static SceneObject? FindCommonRoot(SceneObject a, SceneObject b)
    {
        for (var x = a.Transform; x is not null; x = x.Parent)
        {
            for (var y = b.Transform; y is not null; y = y.Parent)
            {
                if (ReferenceEquals(x, y))
                {
                    return x.SceneObject;
                }
            }
        }

        return null;
    }

    private static SceneObject? GetSelectableObject(SceneObject? obj)
    {
        for (var t = obj.IsAlive() ? obj.Transform : null; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Selectable>() is { } selectable && selectable.IsActiveAndEnabled)
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    // Forgets every pointer without releasing it: hovered objects get their exits, the toolkit's widgets return to rest.
    private void ForgetPointers()
    {
        foreach (var data in pointers.Values)
        {
            if (data.IsPressed)
            {
                EventDispatch.Forget(data.PointerPress, data);
                if (!ReferenceEquals(data.PointerDrag, data.PointerPress))
                {
                    EventDispatch.Forget(data.PointerDrag, data);
                }
            }

            for (var i = 0; i < data.HoveredList.Count; i++)
            {
                EventDispatch.Forget(data.HoveredList[i], data);
            }

            ExitAll(data);
            data.ResetPress();
        }

        pointers.Clear();
        mouseHover = null;
        currentSelected = null;
    }

    /// <inheritdoc/>
    protected internal override void OnActivated()
    {
        var ui = UiSystem.Current;
        if (ui.EventSystem is { } existing && existing.IsAlive() && !ReferenceEquals(existing, this))
        {
            Log.Warning($"There is already an event system (\"{existing.Name}\") in this run; the one on \"{Name}\" disables itself.", this);
            Enabled = false;
            return;
        }

        ui.EventSystem = this;
    }

    /// <inheritdoc/>
    protected internal override void OnDeactivated()
    {
        if (ReferenceEquals(UiSystem.Current.EventSystem, this))
        {
            ForgetPointers();
        }
    }

    /// <inheritdoc/>
    protected internal override void OnTeardown()
    {
        var ui = UiSystem.Current;
        if (ReferenceEquals(ui.EventSystem, this))
        {
            ui.EventSystem = null;
        }
    }
}
