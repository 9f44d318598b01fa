using System.Globalization;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Components;
using Camera = Platform.Rendering.Camera;

namespace Game.Tests.GameUi;

/// <summary>
/// Whether what a player must see or touch lies on the screen: a screen-space element's rectangle within its
/// canvas's area (the render area, through the canvas scaler), a world-space element's bounds within the GUI
/// camera's viewport, and a control that a touch at its centre reaches. Each check gives null when it holds,
/// else where the element lies and why a player could not use it.
/// </summary>
internal static class ScreenFit
{
    // Rounding of the screen mapping; a pixel is far beyond it.
    private const float Tolerance = 0.01f;

    private static Camera GuiCamera => Manager<GuiManager>.Instance?.GuiCamera ?? throw new InvalidOperationException("No GUI camera.");

    /// <summary>Where a world-space element (its bounds and, for a control, its collider) reaches beyond the GUI camera's viewport, or null.</summary>
    public static string? OffScreen(GuiComponent element)
    {
        var bounds = element.Bounds;
        if (element.GetComponent<Collider>() is { } collider)
        {
            bounds.Encapsulate(collider.Bounds);
        }

        return OffScreen(bounds);
    }

    /// <summary>Where a box in the world-space GUI reaches beyond the GUI camera's viewport, or null.</summary>
    public static string? OffScreen(Bounds bounds)
    {
        var camera = GuiCamera;
        var min = camera.WorldToScreenPoint(bounds.Min);
        var max = camera.WorldToScreenPoint(bounds.Max);
        return OffScreen(Rect.MinMaxRect(min.X, min.Y, max.X, max.Y), camera.PixelRect);
    }

    /// <summary>Where a screen-space element's rectangle reaches beyond its canvas's area, or null.</summary>
    public static string? OffScreen(RectTransform rect)
    {
        Canvas.ForceUpdateCanvases();
        var canvas = rect.Canvas ?? throw new InvalidOperationException($"\"{rect.Name}\" is under no canvas.");
        return OffScreen(rect.GetScreenRect(), canvas.PixelRect);
    }

    /// <summary>
    /// Every control under <paramref name="root"/> that is shown but lies beyond the screen or that a touch at
    /// its centre does not reach, one line each: world-space elements with a collider (pressed through the GUI
    /// camera's ray, which a screen-space element on top would stop) and screen-space touch targets (a control
    /// that cannot be pressed now, such as a locked one, only for where it lies). A control inside a scrolling
    /// view is reached by scrolling; the view itself is checked instead.
    /// </summary>
    public static List<string> FindUnusableControls(SceneObject root, UiDriver driver)
    {
        var found = new List<string>();
        var seen = new HashSet<SceneObject>();
        foreach (var component in root.GetComponentsInChildren<Component>())
        {
            var obj = component.SceneObject;
            if (!obj.ActiveInHierarchy || seen.Contains(obj))
            {
                continue;
            }

            string? problem;
            if (component is GuiComponent element && obj.GetComponent<Collider>() is not null)
            {
                problem = OffScreen(element) ?? Unreachable(element, driver);
            }
            else if (component is (IPointerDownHandler or IPointerClickHandler) and not FallthroughPlane && obj.Transform is RectTransform rect)
            {
                if (ScrollingViewOf(rect) is { } view)
                {
                    obj = view.SceneObject;
                    if (seen.Contains(obj))
                    {
                        continue;
                    }

                    rect = view;
                }

                var selectable = obj.GetComponent<Selectable>();
                problem = OffScreen(rect) ?? (selectable is { } s && !s.IsInteractable() ? null : driver.FindTapProblem(rect, out _));
            }
            else
            {
                continue;
            }

            seen.Add(obj);
            if (problem is not null)
            {
                found.Add(Describe(obj, root) + ": " + problem);
            }
        }

        return found;
    }

    /// <summary>
    /// Every shown picture and text under <paramref name="root"/> (sprites, text meshes, images, labels) that
    /// reaches beyond the screen, one line each; the subtrees of <paramref name="except"/> are left out.
    /// </summary>
    public static List<string> FindOffScreenDisplays(SceneObject root, params SceneObject?[] except)
    {
        var found = new List<string>();
        foreach (var component in root.GetComponentsInChildren<Component>())
        {
            var obj = component.SceneObject;
            if (!obj.ActiveInHierarchy || IsUnder(obj, except))
            {
                continue;
            }

            var problem = component switch
            {
                SpriteRenderer { Sprite: not null } sprite => OffScreen(sprite.Bounds),
                TextMesh { Text.Length: > 0 } text => OffScreen(text.Bounds),
                Graphic graphic when graphic.Transform is RectTransform rect && rect.Rect.Width > 0f && rect.Rect.Height > 0f && ScrollingViewOf(rect) is null => OffScreen(rect),
                _ => null,
            };
            if (problem is not null)
            {
                found.Add(Describe(obj, root) + $" ({component.GetType().Name}): " + problem);
            }
        }

        return found;
    }

    /// <summary>
    /// Why a touch at a world-space control's centre would not press it, or null: a screen-space element on top
    /// takes the touch, or the GUI camera's ray meets another element first.
    /// </summary>
    public static string? Unreachable(GuiComponent element, UiDriver driver)
    {
        var screen = GuiCamera.WorldToScreenPoint(element.Transform.Position);
        var point = new Vector2(screen.X, screen.Y);
        var hits = driver.HitsAt(point);
        if (hits.Count > 0 && hits[0].Object is { } top && top.GetComponent<FallthroughPlane>() is null)
        {
            return $"a touch at its centre {Format(point)} goes to the screen-space {UiDriver.Describe(top)} on top";
        }

        var pressed = Manager<GuiManager>.Instance!.GetComponentByRay(GuiCamera.ScreenPointToRay(screen with { Z = 0f }));
        return ReferenceEquals(pressed, element) ? null : $"a touch at its centre {Format(point)} presses {UiDriver.Describe(pressed)}";
    }

    // The masked view a screen-space element scrolls in, or null.
    private static RectTransform? ScrollingViewOf(RectTransform rect)
    {
        for (var t = rect.Parent; t is not null; t = t.Parent)
        {
            if (t is RectTransform view && (view.SceneObject.GetComponent<RectMask2D>() is not null || view.SceneObject.GetComponent<Mask>() is not null))
            {
                return view;
            }
        }

        return null;
    }

    private static string? OffScreen(Rect area, Rect screen)
    {
        var isInside = area.XMin >= screen.XMin - Tolerance && area.YMin >= screen.YMin - Tolerance
            && area.XMax <= screen.XMax + Tolerance && area.YMax <= screen.YMax + Tolerance;
        return isInside ? null : string.Create(CultureInfo.InvariantCulture, $"x {area.XMin:0.#}..{area.XMax:0.#}, y {area.YMin:0.#}..{area.YMax:0.#} is not within the screen's x {screen.XMin:0.#}..{screen.XMax:0.#}, y {screen.YMin:0.#}..{screen.YMax:0.#}");
    }

    private static bool IsUnder(SceneObject obj, SceneObject?[] roots)
    {
        foreach (var root in roots)
        {
            if (root is not null && obj.Transform.IsChildOf(root.Transform))
            {
                return true;
            }
        }

        return false;
    }

    private static string Describe(SceneObject obj, SceneObject root)
    {
        var path = obj.Name;
        for (var t = obj.Transform.Parent; t is not null && t.SceneObject != root; t = t.Parent)
        {
            path = t.SceneObject.Name + "/" + path;
        }

        return root.Name + "/" + path;
    }

    private static string Format(Vector2 point) => string.Create(CultureInfo.InvariantCulture, $"({point.X:0.#}, {point.Y:0.#})");
}
