using Platform.Hosting;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// The UI state of one host: the active canvases in drawing order, the event system, the layout waiting to
/// be rebuilt and the running colour cross-fades. Its stages run in the host's frame step: the UI stage
/// (canvases follow the screen, layout, pointer events, cross-fades) after the fixed steps and before the
/// ticks, and again canvases and layout at the end of the frame, so state read after a step is laid out.
/// Main thread only.
/// </summary>
internal sealed class UiSystem
{
    private const int MaxLayoutRounds = 8;

    private readonly Host host;
    private readonly List<Canvas> canvases = new(8);
    private readonly List<Canvas> drawOrder = new(8);
    private readonly List<Graphic> tweens = new(16);
    private List<RectTransform> layoutQueue = new(32);
    private List<RectTransform> layoutWork = new(32);
    private bool isDrawOrderDirty;
    private long nextRegistration;
    private long layoutRound;

    public UiSystem(Host host)
    {
        this.host = host;
        Raycaster = new UiRaycaster(this);
    }

    /// <summary>The UI state of the current host.</summary>
    public static UiSystem Current => Host.Current.Ui;

    /// <summary>The UI state of the current host, or null between hosts (templates can be built without one).</summary>
    public static UiSystem? CurrentOrNull => Host.CurrentOrNull?.Ui;

    /// <summary>The run's event system: the first one enabled, until it is destroyed.</summary>
    public EventSystem? EventSystem { get; set; }

    public UiRaycaster Raycaster { get; }

    /// <summary>Changes at every layout axis pass; layout groups cache their sizes by it.</summary>
    public long LayoutStamp { get; private set; }

    public bool IsInLayoutPass { get; private set; }

    /// <summary>Active canvases, bottom first: the order in which they are drawn and, reversed, hit.</summary>
    public List<Canvas> DrawOrder
    {
        get
        {
            if (isDrawOrderDirty)
            {
                drawOrder.Clear();
                for (var i = 0; i < canvases.Count; i++)
                {
                    if (canvases[i].IsSortingRoot)
                    {
                        drawOrder.Add(canvases[i]);
                    }
                }

                drawOrder.Sort(CanvasOrder.Instance);
                isDrawOrderDirty = false;
            }

            return drawOrder;
        }
    }

    public IReadOnlyList<Canvas> Canvases => canvases;

    public void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvas.RegistrationOrder = nextRegistration++;
            canvases.Add(canvas);
        }

        isDrawOrderDirty = true;
    }

    public void Unregister(Canvas canvas)
    {
        canvases.Remove(canvas);
        isDrawOrderDirty = true;
    }

    public void MarkCanvasOrderDirty() => isDrawOrderDirty = true;

    /// <summary>The UI stage: canvases follow the screen, layout is rebuilt, pointers are processed, cross-fades advance.</summary>
    public void RunUiStage()
    {
        ForceUpdate();
        if (EventSystem is { } events && events.IsAlive() && events.IsActiveAndEnabled)
        {
            events.Process(host.Input.Pointers);
        }

        AdvanceTweens();
    }

    /// <summary>The end of the frame: what the frame moved or resized is laid out before anyone reads it.</summary>
    public void RunFrameEnd() => ForceUpdate();

    /// <summary>Brings every canvas's screen placement and every waiting layout up to date.</summary>
    public void ForceUpdate()
    {
        // Screen size, camera viewports and scalers can change at any moment; the canvases follow here.
        for (var i = 0; i < canvases.Count; i++)
        {
            canvases[i].UpdateScreenPlacement();
        }

        RebuildLayout();
        isDrawOrderDirty |= HasCameraDepthChanged();
    }

    public void StartTween(Graphic graphic)
    {
        if (!graphic.IsTweening)
        {
            graphic.IsTweening = true;
            tweens.Add(graphic);
        }
    }

    public void StopTween(Graphic graphic)
    {
        if (graphic.IsTweening)
        {
            graphic.IsTweening = false;
            tweens.Remove(graphic);
        }
    }

    /// <summary>A rect changed size: its own layout (fitters, group) and its parent's group may need rebuilding.</summary>
    public void OnRectResized(RectTransform rect)
    {
        if (rect.SceneObject.IsLive)
        {
            MarkLayoutDirty(rect);
        }
    }

    /// <summary>The children of <paramref name="parent"/> changed (added, removed, activated, reordered).</summary>
    public void OnChildrenChanged(RectTransform? parent)
    {
        if (parent is not null && !parent.IsDestroyed && parent.SceneObject.IsLive)
        {
            MarkLayoutDirty(parent);
        }
    }

    /// <summary>Queues the layout around <paramref name="rect"/> for the next rebuild.</summary>
    public void MarkLayoutDirty(RectTransform rect)
    {
        if (rect.IsLayoutQueued || rect.IsDestroyed || !rect.SceneObject.IsLive)
        {
            return;
        }

        rect.IsLayoutQueued = true;
        layoutQueue.Add(rect);
    }

    private void RebuildLayout()
    {
        // Rebuilding can resize things and queue more; a few rounds settle any layout that converges.
        for (var round = 0; round < MaxLayoutRounds && layoutQueue.Count > 0; round++)
        {
            (layoutQueue, layoutWork) = (layoutWork, layoutQueue);
            layoutRound++;
            for (var i = 0; i < layoutWork.Count; i++)
            {
                layoutWork[i].IsLayoutQueued = false;
            }

            for (var i = 0; i < layoutWork.Count; i++)
            {
                var rect = layoutWork[i];
                if (rect.IsDestroyed || !rect.SceneObject.ActiveInHierarchy || rect.LayoutRound == layoutRound)
                {
                    continue;
                }

                var root = FindLayoutRoot(rect);
                if (root.LayoutRound != layoutRound)
                {
                    RebuildTree(root);
                }
            }

            layoutWork.Clear();
        }
    }

    // The highest element whose size still feeds a layout group above it.
    private static RectTransform FindLayoutRoot(RectTransform rect)
    {
        var root = rect;
        while (root.Parent is RectTransform parent && HasActiveLayoutGroup(parent))
        {
            root = parent;
        }

        return root;
    }

    private static bool HasActiveLayoutGroup(RectTransform rect)
    {
        var components = rect.SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup group && group.IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    private void RebuildTree(RectTransform root)
    {
        IsInLayoutPass = true;
        try
        {
            // Widths first: heights (of wrapped text) depend on them.
            LayoutStamp++;
            RebuildAxis(root, 0);
            LayoutStamp++;
            RebuildAxis(root, 1);
        }
        finally
        {
            IsInLayoutPass = false;
        }
    }

    private void RebuildAxis(RectTransform rect, int axis)
    {
        if (rect.IsDestroyed || !rect.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        rect.LayoutRound = layoutRound;
        var components = rect.SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutSelfController fitter and Behaviour { IsActiveAndEnabled: true })
            {
                fitter.SetLayoutAlongAxis(axis);
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup { IsActiveAndEnabled: true } group)
            {
                group.ApplyLayout(axis);
            }
        }

        var children = rect.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                RebuildAxis(child, axis);
            }
        }
    }

    private void AdvanceTweens()
    {
        for (var i = tweens.Count - 1; i >= 0; i--)
        {
            if (i >= tweens.Count)
            {
                continue;
            }

            var graphic = tweens[i];
            if (!graphic.AdvanceTween())
            {
                graphic.IsTweening = false;
                tweens.RemoveAt(i);
            }
        }
    }

    private readonly List<float> cameraDepths = new(8);

    // Camera canvases are ordered by their cameras' depths, which can change behind the canvases' backs.
    private bool HasCameraDepthChanged()
    {
        var changed = cameraDepths.Count != drawOrder.Count;
        if (changed)
        {
            cameraDepths.Clear();
        }

        for (var i = 0; i < drawOrder.Count; i++)
        {
            var depth = drawOrder[i].EventCamera?.Depth ?? 0f;
            if (changed)
            {
                cameraDepths.Add(depth);
            }
            else if (cameraDepths[i] != depth)
            {
                cameraDepths[i] = depth;
                changed = true;
            }
        }

        return changed;
    }

    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public static readonly CanvasOrder Instance = new();

        public int Compare(Canvas? x, Canvas? y)
        {
            if (ReferenceEquals(x, y))
            {
                return 0;
            }

            var a = x!.RootCanvas;
            var b = y!.RootCanvas;
            var overlayA = a.EventCamera is null && a.RenderMode != CanvasRenderMode.WorldSpace;
            var overlayB = b.EventCamera is null && b.RenderMode != CanvasRenderMode.WorldSpace;
            if (overlayA != overlayB)
            {
                return overlayA ? 1 : -1;
            }

            if (!overlayA)
            {
                var depth = (a.EventCamera?.Depth ?? 0f).CompareTo(b.EventCamera?.Depth ?? 0f);
                if (depth != 0)
                {
                    return depth;
                }
            }

            var order = x.SortingOrder.CompareTo(y.SortingOrder);
            if (order != 0)
            {
                return order;
            }

            // A sub-canvas with its own sorting ties with its root: it is drawn after it.
            if (!x.IsRootCanvas && ReferenceEquals(x.RootCanvas, y))
            {
                return 1;
            }

            if (!y.IsRootCanvas && ReferenceEquals(y.RootCanvas, x))
            {
                return -1;
            }

            return x.RegistrationOrder.CompareTo(y.RegistrationOrder);
        }
    }
}
