using System.Runtime.CompilerServices;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Finds the raycast targets under a screen point: every active canvas from the top of the drawing order
/// down, and in each canvas its graphics in hierarchy order (later ones on top). A graphic is hit when it is
/// enabled, a raycast target, not under a canvas group that lets pointers through, not clipped away by a
/// mask above it, facing the viewer, and the point falls in its rectangle; its alpha does not matter.
/// Allocates nothing. Main thread only.
/// </summary>
internal sealed class UiRaycaster
{
    private readonly UiSystem ui;

    // The kinds of component a walk looks at, as kept per object (see KindsOf).
    private const int ScopeKinds = 1;
    private const int GraphicKind = 2;

    // The state of one canvas walk, kept in fields so the recursion passes little.
    private Canvas? walkCanvas;
    private Camera? walkCamera;
    private Ray walkRay;
    private Vector2 walkPoint;
    private bool walkIgnoreReversed;
    private int walkDepth;
    private List<RaycastResult>? walkResults;
    private RaycastResult walkTop;
    private bool walkFound;

    public UiRaycaster(UiSystem ui)
    {
        this.ui = ui;
    }

    /// <summary>The top-most target under the point.</summary>
    public bool RaycastTop(Vector2 screenPoint, out RaycastResult result)
    {
        var order = ui.DrawOrder;
        for (var i = order.Count - 1; i >= 0; i--)
        {
            if (WalkCanvas(order[i], screenPoint, null))
            {
                result = walkTop;
                return true;
            }
        }

        result = default;
        return false;
    }

    /// <summary>Every target under the point, top-most first, into <paramref name="results"/> (cleared first).</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var order = ui.DrawOrder;
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var start = results.Count;
            WalkCanvas(order[i], screenPoint, results);
            results.Reverse(start, results.Count - start);
        }
    }

    private bool WalkCanvas(Canvas canvas, Vector2 point, List<RaycastResult>? results)
    {
        if (!canvas.IsActiveAndEnabled)
        {
            return false;
        }

        var raycaster = canvas.GetComponent<GraphicRaycaster>();
        if (raycaster is not null && !raycaster.IsActiveAndEnabled)
        {
            return false;
        }

        var root = canvas.RootCanvas;
        var camera = root.RootEventCamera;
        if (root.RenderMode == CanvasRenderMode.WorldSpace && camera is null)
        {
            return false;
        }

        if (camera is not null && !camera.PixelRect.Contains(point))
        {
            return false;
        }

        walkCanvas = canvas;
        walkCamera = camera;
        walkPoint = point;
        walkRay = RectTransformUtility.ScreenPointToRay(camera, point);
        walkIgnoreReversed = raycaster?.IgnoreReversedGraphics ?? true;
        walkDepth = 0;
        walkResults = results;
        walkFound = false;
        walkTop = default;
        try
        {
            Walk(TargetsOf(canvas), CanvasGroup.BlocksRaycastsAt(canvas.Transform));
        }
        finally
        {
            walkResults = null;
            walkCanvas = null;
            walkCamera = null;
        }

        return walkFound;
    }

    // Held fingers are hit-tested every frame against a HUD that rarely changes shape: its listed objects are
    // kept until the hierarchy moves on, and what is live (activity, enabled flags, groups, rectangles) is read
    // during the walk as before.
    private static CanvasTargets TargetsOf(Canvas canvas)
    {
        var targets = canvas.RaycastTargets ??= new CanvasTargets();
        var version = Transform.HierarchyVersion;
        if (!targets.IsBuilt || targets.Version != version)
        {
            targets.Clear();
            Collect(targets, canvas.Transform, -1, isRoot: true);
            targets.Version = version;
            targets.IsBuilt = true;
        }

        return targets;
    }

    private static void Collect(CanvasTargets targets, Transform transform, int parent, bool isRoot)
    {
        var obj = transform.SceneObject;
        var kinds = KindsOf(obj);
        var index = parent;
        if (isRoot || kinds != 0)
        {
            var rect = transform as RectTransform;
            index = targets.Add(obj, rect, parent);
            var components = obj.ComponentList;
            for (var i = 0; (kinds & ScopeKinds) != 0 && i < components.Count; i++)
            {
                // Only what the walk would act on: a canvas or group below the root, a mask on a rectangle.
                switch (components[i])
                {
                    case Canvas canvas when !isRoot:
                        targets.AddScope(canvas, CanvasTargets.CanvasScope);
                        break;
                    case CanvasGroup group when !isRoot:
                        targets.AddScope(group, CanvasTargets.GroupScope);
                        break;
                    case RectMask2D or Mask when rect is not null:
                        targets.AddScope(components[i], CanvasTargets.MaskScope);
                        break;
                }
            }

            for (var i = 0; rect is not null && (kinds & GraphicKind) != 0 && i < components.Count; i++)
            {
                if (components[i] is Graphic graphic)
                {
                    targets.AddGraphic(graphic);
                }
            }
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(targets, children[i], index, isRoot: false);
        }

        if (index != parent)
        {
            targets.Close(index);
        }
    }

    // In hierarchy order; an object left out skips its tree, which is what the unlisted objects between would
    // have done: an inactive or destroyed object's descendants are inactive or destroyed too.
    private void Walk(CanvasTargets targets, bool rootBlocks)
    {
        var entries = targets.Entries;
        var blocksAt = targets.Blocks;
        var count = targets.Count;
        var i = 0;
        while (i < count)
        {
            ref readonly var entry = ref entries[i];
            var blocks = entry.Parent < 0 ? rootBlocks : blocksAt[entry.Parent];
            if (!Visit(targets, in entry, ref blocks))
            {
                i = entry.End;
                continue;
            }

            blocksAt[i] = blocks;
            i++;
        }
    }

    // False when the object and its tree are out of this walk.
    private bool Visit(CanvasTargets targets, in CanvasTargets.Entry entry, ref bool blocks)
    {
        var obj = entry.Object;
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return false;
        }

        var parts = targets.Parts;
        var scopes = targets.Scopes;
        var part = entry.FirstPart;
        for (var end = part + entry.ScopeCount; part < end; part++)
        {
            var component = parts[part];
            if (component.IsDestroyed)
            {
                continue;
            }

            switch (scopes[part])
            {
                case CanvasTargets.CanvasScope:
                    // A disabled sub-canvas hides its tree; one with its own sorting is walked as an entry of its own.
                    var canvas = (Canvas)component;
                    if (!canvas.Enabled || canvas.OverrideSorting)
                    {
                        return false;
                    }

                    break;
                case CanvasTargets.GroupScope:
                    var group = (CanvasGroup)component;
                    if (group.IsEffective)
                    {
                        blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
                    }

                    break;
                default:
                    if (((Behaviour)component).IsActiveAndEnabled && !ContainsPoint(entry.Rect!))
                    {
                        return false;
                    }

                    break;
            }
        }

        for (var end = part + entry.GraphicCount; part < end; part++)
        {
            var graphic = Unsafe.As<Graphic>(parts[part]);
            if (graphic.IsActiveAndEnabled)
            {
                walkDepth++;
                if (blocks && graphic.RaycastTarget)
                {
                    TryHit(graphic, entry.Rect!);
                }
            }
        }

        return true;
    }

    // What an object's components may do to a walk: change its scope (a canvas, a group, a mask), or be hit.
    // Kept by the object's own component list, so a rebuild for a change elsewhere does not read it again.
    private static int KindsOf(SceneObject obj)
    {
        var stamp = obj.ComponentListVersion + 1;
        if (stamp == 0)
        {
            stamp = 1;
        }

        if (obj.ComponentKindsStamp == stamp)
        {
            return obj.ComponentKinds;
        }

        var kinds = 0;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            kinds |= components[i] switch
            {
                Canvas or CanvasGroup or RectMask2D or Mask => ScopeKinds,
                Graphic => GraphicKind,
                _ => 0,
            };
        }

        obj.ComponentKinds = kinds;
        obj.ComponentKindsStamp = stamp;
        return kinds;
    }

    private void TryHit(Graphic graphic, RectTransform rect)
    {
        if (!RectTransformUtility.TryIntersect(rect, walkRay, walkCamera is not null, out var world, out var distance, out var forward))
        {
            return;
        }

        if (walkIgnoreReversed && Vector3.Dot(forward, walkRay.Direction) <= 0f)
        {
            return;
        }

        var local = rect.InverseTransformPoint(world);
        if (!rect.Rect.Contains(new Vector2(local.X, local.Y)) || !graphic.IsRaycastLocationValid(walkPoint, walkCamera))
        {
            return;
        }

        var hit = new RaycastResult(graphic.SceneObject, graphic, walkCanvas, walkCamera, walkPoint, world, distance, walkCanvas!.SortingOrder, walkDepth);
        walkFound = true;
        walkTop = hit;
        walkResults?.Add(hit);
    }

    private bool ContainsPoint(RectTransform rect)
    {
        if (!RectTransformUtility.TryIntersect(rect, walkRay, walkCamera is not null, out var world, out _))
        {
            return false;
        }

        var local = rect.InverseTransformPoint(world);
        return rect.Rect.Contains(new Vector2(local.X, local.Y));
    }
}
