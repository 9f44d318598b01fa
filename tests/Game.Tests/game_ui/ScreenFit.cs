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

    // A picture hides what lies under it from this opacity on.
    private const float Opaque = 0.5f;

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
        return OffScreen(rect.GetScreenRect(), ScreenOf(rect));
    }

    /// <summary>
    /// Every control under <paramref name="root"/> that is shown but lies beyond the screen or that a touch at
    /// its centre does not reach, one line each: world-space elements with a collider (pressed through the GUI
    /// camera's ray, which a screen-space element on top would stop) and screen-space touch targets. A control
    /// that cannot be pressed now (a locked one, a greyed one whose collider is off) is checked only for where
    /// it lies. A control inside a scrolling view is reached by scrolling; the view itself is checked instead.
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
            if (component is GuiComponent element && obj.GetComponent<Collider>() is { } collider)
            {
                problem = OffScreen(element) ?? (collider.Enabled ? Unreachable(element, driver) : null);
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
    /// reaches beyond the screen, one line each; the subtrees of <paramref name="except"/> are left out. A text
    /// is measured as <see cref="FindOffScreenTexts"/> measures it.
    /// </summary>
    public static List<string> FindOffScreenDisplays(SceneObject root, params SceneObject?[] except) => FindOffScreen(root, withPictures: true, except);

    /// <summary>
    /// Every shown text under <paramref name="root"/> whose box reaches beyond the screen (the render area, which
    /// keeps clear of a notch), one line each. A text's box is the host's own measure of it, as
    /// <see cref="FindTextsOverControls"/> takes it: a text mesh's lines as its line feeds break them, a label's
    /// lines wrapped at its rectangle's width; what a scrolling view clips away is not shown.
    /// </summary>
    public static List<string> FindOffScreenTexts(SceneObject root) => FindOffScreen(root, withPictures: false, []);

    /// <summary>
    /// Every shown text under <paramref name="root"/> that lies over a control it does not belong to, one line
    /// for each text and control. A text's box is the host's own measure of it: a text mesh's estimated bounds
    /// through the GUI camera; a label's estimated lines, wrapped at its rectangle's width and placed in it by
    /// its alignment. Controls are found as <see cref="FindUnusableControls"/> finds them, locked ones too: a
    /// world-space element with a collider, its box the collider and the pictures it shows; a screen-space
    /// touch target, its box its rectangle. A text belongs to a control when it is on the control's own object or
    /// under it (a button's label); over any other control it is a fault whichever is drawn on top, for a text
    /// on a button is misread as its label and a button drawn over a text hides it. The two are apart where
    /// their boxes only touch, or where a picture of neither, drawn between them, covers all of their overlap:
    /// the panel a text stands on hides the buttons under the panel, the button a label names hides the
    /// backdrop it lies on. Screen-space elements are drawn over the world-space GUI, the world-space GUI from
    /// the far to the near, and each in the order of the hierarchy; what a scrolling view clips away is not
    /// shown.
    /// </summary>
    public static List<string> FindTextsOverControls(SceneObject root)
    {
        var (texts, controls, pictures) = Gather(root);
        var found = new List<string>();
        foreach (var text in texts)
        {
            foreach (var control in controls)
            {
                if (!text.Object.Transform.IsChildOf(control.Object.Transform)
                    && Overlap(text.Box, control.Box) is { } overlap
                    && !pictures.Any(p => Separates(p, text, control, overlap)))
                {
                    found.Add($"{Describe(text.Object, root)} \"{text.Content}\" at {Format(text.Box)} lies over {Describe(control.Object, root)} at {Format(control.Box)}");
                }
            }
        }

        return found;
    }

    /// <summary>
    /// Every two shown texts under <paramref name="root"/> that lie over each other, one line for each pair:
    /// where they overlap, both are hard to read whichever is drawn on top. A text's box is the host's own
    /// measure of it, as <see cref="FindTextsOverControls"/> takes it, and the two are apart, as there, where
    /// their boxes only touch or where a picture of neither, drawn between them, covers all of their overlap.
    /// The shipped menus draw no text on another on purpose (no shadow or outline copies), so any overlap (the
    /// next line of a list, the factor beside a name) is a fault.
    /// </summary>
    public static List<string> FindTextsOverTexts(SceneObject root)
    {
        var (texts, _, pictures) = Gather(root);
        var found = new List<string>();
        for (var i = 0; i < texts.Count; i++)
        {
            for (var j = i + 1; j < texts.Count; j++)
            {
                var (a, b) = (texts[i], texts[j]);
                if (Overlap(a.Box, b.Box) is { } overlap
                    && !pictures.Any(p => Separates(p, a, b, overlap)))
                {
                    found.Add($"{Describe(a.Object, root)} \"{a.Content}\" at {Format(a.Box)} lies over {Describe(b.Object, root)} \"{b.Content}\" at {Format(b.Box)}");
                }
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

    private static List<string> FindOffScreen(SceneObject root, bool withPictures, SceneObject?[] except)
    {
        Canvas.ForceUpdateCanvases();
        var found = new List<string>();
        foreach (var component in root.GetComponentsInChildren<Component>())
        {
            var obj = component.SceneObject;
            if (!obj.ActiveInHierarchy || IsUnder(obj, except))
            {
                continue;
            }

            string? problem = null;
            if (ShownText(component) is { } text)
            {
                problem = Clip(text.Box, obj) is { } shown ? OffScreen(shown, ScreenOf(component)) : null;
            }
            else if (withPictures)
            {
                problem = component switch
                {
                    SpriteRenderer { Sprite: not null } sprite => OffScreen(sprite.Bounds),
                    Graphic graphic when graphic is not Label && graphic.Transform is RectTransform rect && rect.Rect.Width > 0f && rect.Rect.Height > 0f && ScrollingViewOf(rect) is null => OffScreen(rect),
                    _ => null,
                };
            }

            if (problem is not null)
            {
                found.Add(Describe(obj, root) + $" ({component.GetType().Name}): " + problem);
            }
        }

        return found;
    }

    // A shown text's box on the screen, in pixels, by the host's own measure, and what it says; null for a
    // component that is no text or shows none.
    private static (Rect Box, string Content)? ShownText(Component component) => component switch
    {
        TextMesh { Text.Length: > 0, Color.A: > 0f } text when component.SceneObject.GetComponent<MeshRenderer>() is not { Enabled: false } => (ScreenBox(text.Bounds), text.Text),
        Label { Enabled: true, PlainText.Length: > 0 } label when label.VisibleColor.A > 0f => (TextBox(label), label.PlainText),
        _ => null,
    };

    // The pixels a component is shown within: its canvas's area for a screen-space element, the GUI camera's
    // viewport for the world-space GUI.
    private static Rect ScreenOf(Component component)
        => component.Transform is RectTransform rect
            ? (rect.Canvas ?? throw new InvalidOperationException($"\"{rect.Name}\" is under no canvas.")).PixelRect
            : GuiCamera.PixelRect;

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

    // Every shown text, control and opaque picture under a root, with its box on the screen and its place in
    // the drawing order, as the checks of texts over controls and over texts see them.
    private static (List<Drawn> Texts, List<Drawn> Controls, List<Drawn> Pictures) Gather(SceneObject root)
    {
        Canvas.ForceUpdateCanvases();
        var texts = new List<Drawn>();
        var controls = new List<Drawn>();
        var pictures = new List<Drawn>();
        var seen = new HashSet<SceneObject>();
        var index = 0;
        foreach (var component in root.GetComponentsInChildren<Component>())
        {
            var obj = component.SceneObject;
            index++;
            if (!obj.ActiveInHierarchy)
            {
                continue;
            }

            var (list, box, content) = component switch
            {
                _ when ShownText(component) is { } text => (texts, text.Box, text.Content),
                GuiComponent when obj.GetComponent<Collider>() is { } collider && seen.Add(obj) => (controls, ControlBox(collider), null),
                (IPointerDownHandler or IPointerClickHandler) and not FallthroughPlane when obj.Transform is RectTransform rect && seen.Add(obj) => (controls, rect.GetScreenRect(), null),
                SpriteRenderer { Enabled: true, Sprite: not null, Color.A: >= Opaque } sprite => (pictures, ScreenBox(sprite.Bounds), null),
                Graphic { Enabled: true } graphic when graphic is not Label && graphic.VisibleColor.A >= Opaque => (pictures, graphic.RectTransform.GetScreenRect(), null),
                _ => (null, default(Rect), null),
            };
            if (list is not null && Clip(box, obj) is { } shown)
            {
                list.Add(new Drawn(obj, shown, DrawOrder(obj, index), content));
            }
        }

        return (texts, controls, pictures);
    }

    // Whether a picture, part of neither of two shown things, drawn after the lower one and not after the
    // upper one, covers all of their overlap.
    private static bool Separates(Drawn picture, Drawn one, Drawn other, Rect overlap)
    {
        if (picture.Object.Transform.IsChildOf(one.Object.Transform) || picture.Object.Transform.IsChildOf(other.Object.Transform))
        {
            return false;
        }

        var (lower, upper) = one.Order.CompareTo(other.Order) < 0 ? (one, other) : (other, one);
        return picture.Order.CompareTo(lower.Order) > 0 && picture.Order.CompareTo(upper.Order) <= 0
            && picture.Box.XMin <= overlap.XMin + Tolerance && picture.Box.YMin <= overlap.YMin + Tolerance
            && picture.Box.XMax >= overlap.XMax - Tolerance && picture.Box.YMax >= overlap.YMax - Tolerance;
    }

    // Where two boxes overlap, or null when they are apart or only touch.
    private static Rect? Overlap(Rect a, Rect b)
    {
        var overlap = Rect.MinMaxRect(MathF.Max(a.XMin, b.XMin), MathF.Max(a.YMin, b.YMin), MathF.Min(a.XMax, b.XMax), MathF.Min(a.YMax, b.YMax));
        return overlap.Width > Tolerance && overlap.Height > Tolerance ? overlap : null;
    }

    // The part of a box that the scrolling views above the element leave shown, or null.
    private static Rect? Clip(Rect box, SceneObject obj)
    {
        Rect? shown = box;
        for (var t = obj.Transform.Parent; t is not null && shown is { } area; t = t.Parent)
        {
            if (t is RectTransform view && (view.SceneObject.GetComponent<RectMask2D>() is not null || view.SceneObject.GetComponent<Mask>() is not null))
            {
                shown = Overlap(area, view.GetScreenRect());
            }
        }

        return shown;
    }

    // Screen-space elements over the world-space GUI, the world-space GUI from the far to the near, each in
    // the order of the hierarchy.
    private static (int Space, float Nearness, int Index) DrawOrder(SceneObject obj, int index)
        => obj.Transform is RectTransform ? (1, 0f, index) : (0, -GuiCamera.WorldToScreenPoint(obj.Transform.Position).Z, index);

    // A world-space control's box: its collider and the pictures it shows (its face, a frame, an overlay).
    private static Rect ControlBox(Collider collider)
    {
        var bounds = collider.Bounds;
        foreach (var picture in collider.SceneObject.GetComponentsInChildren<SpriteRenderer>())
        {
            if (picture is { Enabled: true, Sprite: not null })
            {
                bounds.Encapsulate(picture.Bounds);
            }
        }

        return ScreenBox(bounds);
    }

    // A box in the world-space GUI on the screen, in pixels.
    private static Rect ScreenBox(Bounds bounds)
    {
        var camera = GuiCamera;
        var min = camera.WorldToScreenPoint(bounds.Min);
        var max = camera.WorldToScreenPoint(bounds.Max);
        return Rect.MinMaxRect(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Max(min.X, max.X), MathF.Max(min.Y, max.Y));
    }

    // A label's lines on the screen, in pixels: as wide as its longest line or its rectangle, whichever is less
    // (a longer line wraps; nothing wraps in a rectangle narrower than a character), as high as its wrapped
    // lines, placed in the rectangle by its alignment.
    private static Rect TextBox(Label label)
    {
        var rect = label.RectTransform.Rect;
        var screen = label.RectTransform.GetScreenRect();
        var canvasScale = label.Canvas?.ScaleFactor ?? 1f;
        var scaleX = rect.Width > 0f ? screen.Width / rect.Width : canvasScale;
        var scaleY = rect.Height > 0f ? screen.Height / rect.Height : canvasScale;
        var wraps = rect.Width >= Label.CharacterAspect * label.FontSize;
        var width = (wraps ? MathF.Min(label.PreferredWidth, rect.Width) : label.PreferredWidth) * scaleX;
        var height = label.PreferredHeight * scaleY;
        var column = (int)label.Alignment % 3;
        var row = (int)label.Alignment / 3;
        var left = screen.XMin + (column * (screen.Width - width) * 0.5f);
        var top = screen.YMax - (row * (screen.Height - height) * 0.5f);
        return Rect.MinMaxRect(left, top - height, left + width, top);
    }

    private static string Format(Rect box) => string.Create(CultureInfo.InvariantCulture, $"x {box.XMin:0.#}..{box.XMax:0.#}, y {box.YMin:0.#}..{box.YMax:0.#}");

    private static string Format(Vector2 point) => string.Create(CultureInfo.InvariantCulture, $"({point.X:0.#}, {point.Y:0.#})");

    // A text, a control or a picture as shown: where on the screen, and its place in the drawing order.
    private readonly record struct Drawn(SceneObject Object, Rect Box, (int Space, float Nearness, int Index) Order, string? Content);
}
