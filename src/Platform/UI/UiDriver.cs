using System.Globalization;
using System.Text;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Presses what a person would press, for tests and the player program: taps on screen points, on UI
/// elements at their screen centres, on world points through a camera, drags and the back key, all through
/// the host's scripted input, stepping the frames they take (a tap is down in one frame and up in the next,
/// so when it returns the click has happened and the frame's ticks have seen it). Tapping an element first
/// checks that a person could: it must be active, on screen, not faded out, interactable, and the top-most
/// target at its centre; otherwise the tap fails with the reason (and what covers the element). The "step
/// until" helpers stop at a frame limit with what they waited for. Between frames, on the main thread.
/// </summary>
public sealed class UiDriver
{
    /// <summary>The frame limit of the "step until" helpers unless one is given: ten seconds at 60 frames per second.</summary>
    public const int DefaultMaxFrames = 600;

    private readonly List<RaycastResult> hits = new(8);

    /// <summary>A driver for <paramref name="host"/> (the current host when null).</summary>
    public UiDriver(Host? host = null)
    {
        Host = host ?? Host.Current;
    }

    public Host Host { get; }

    /// <summary>The finger taps and drags use (0 unless set).</summary>
    public int FingerId { get; set; }

    /// <summary>Taps a screen point (pixels from the bottom left): the finger touches in the next frame and lifts in the one after; both frames are stepped.</summary>
    public void TapScreen(Vector2 screenPoint)
    {
        EnsurePoint(screenPoint);
        Host.Input.Tap(screenPoint, FingerId);
        Host.StepFrames(2);
    }

    /// <summary>
    /// Taps a UI element (a rect transform or a component on one) at its screen centre and returns the point
    /// tapped.
    /// </summary>
    /// <exception cref="UiDriverException">A person could not tap it: the message says why.</exception>
    public Vector2 Tap(Component element)
    {
        var problem = FindTapProblem(element, out var point);
        if (problem is not null)
        {
            throw new UiDriverException($"Cannot tap {Describe(element)}: {problem}.");
        }

        TapScreen(point);
        return point;
    }

    /// <summary>Taps the UI element of a scene object at its screen centre; see <see cref="Tap(Component)"/>.</summary>
    public Vector2 Tap(SceneObject element)
    {
        ArgumentNullException.ThrowIfNull(element);
        return Tap(element.Transform);
    }

    /// <summary>Taps the world point that <paramref name="camera"/> shows (a world-space GUI element pressed through the GUI camera's ray).</summary>
    /// <exception cref="UiDriverException">The point is behind the camera or outside its viewport.</exception>
    public Vector2 TapWorldPoint(Camera camera, Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var screen = camera.WorldToScreenPoint(worldPoint);
        var point = new Vector2(screen.X, screen.Y);
        if (screen.Z <= 0f)
        {
            throw new UiDriverException($"Cannot tap world point {worldPoint}: it is behind camera \"{camera.Name}\".");
        }

        if (!camera.PixelRect.Contains(point))
        {
            throw new UiDriverException($"Cannot tap world point {worldPoint}: it lies at {Format(point)}, outside the viewport {camera.PixelRect} of camera \"{camera.Name}\".");
        }

        TapScreen(point);
        return point;
    }

    /// <summary>Drags a finger from one screen point to another in a straight line over <paramref name="moveFrames"/> frames, and lifts it; every frame is stepped.</summary>
    public void Drag(Vector2 from, Vector2 to, int moveFrames)
    {
        EnsurePoint(from);
        EnsurePoint(to);
        Host.Input.Drag(from, to, moveFrames, FingerId);
        Host.StepFrames(moveFrames + 2);
    }

    /// <summary>Drags from a UI element's screen centre by <paramref name="by"/> pixels; the element must be tappable at its centre.</summary>
    /// <exception cref="UiDriverException">A person could not put a finger on it.</exception>
    public void Drag(Component element, Vector2 by, int moveFrames)
    {
        var problem = FindTapProblem(element, out var point);
        if (problem is not null)
        {
            throw new UiDriverException($"Cannot drag {Describe(element)}: {problem}.");
        }

        Drag(point, point + by, moveFrames);
    }

    /// <summary>Presses and releases the device's back key (Escape); both frames are stepped.</summary>
    public void PressBack()
    {
        Host.Input.PressBack();
        Host.StepFrames(2);
    }

    /// <summary>Steps until <paramref name="condition"/> holds and returns the frames stepped.</summary>
    /// <exception cref="StepLimitExceededException">It did not within <paramref name="maxFrames"/> frames.</exception>
    public int StepUntil(Func<bool> condition, int maxFrames, string waitingFor) => Host.StepUntil(condition, maxFrames, waitingFor);

    /// <summary>Steps until the element could be tapped (see <see cref="FindTapProblem"/>) and returns the frames stepped.</summary>
    /// <exception cref="StepLimitExceededException">It could not within <paramref name="maxFrames"/> frames; the message says why.</exception>
    public int StepUntilTappable(Component element, int maxFrames = DefaultMaxFrames)
    {
        try
        {
            return Host.StepUntil(() => FindTapProblem(element, out _) is null, maxFrames, $"{Describe(element)} to be tappable");
        }
        catch (StepLimitExceededException ex)
        {
            throw new StepLimitExceededException($"{ex.Message} Last reason: {FindTapProblem(element, out _)}.");
        }
    }

    /// <summary>Steps until the element is visible on screen (see <see cref="FindVisibilityProblem"/>) and returns the frames stepped.</summary>
    /// <exception cref="StepLimitExceededException">It was not within <paramref name="maxFrames"/> frames; the message says why.</exception>
    public int StepUntilVisible(Component element, int maxFrames = DefaultMaxFrames)
    {
        try
        {
            return Host.StepUntil(() => FindVisibilityProblem(element, out _) is null, maxFrames, $"{Describe(element)} to be visible");
        }
        catch (StepLimitExceededException ex)
        {
            throw new StepLimitExceededException($"{ex.Message} Last reason: {FindVisibilityProblem(element, out _)}.");
        }
    }

    /// <summary>Steps until the object is active in the hierarchy and returns the frames stepped.</summary>
    /// <exception cref="StepLimitExceededException">It was not within <paramref name="maxFrames"/> frames.</exception>
    public int StepUntilActive(SceneObject obj, int maxFrames = DefaultMaxFrames)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return Host.StepUntil(() => obj.IsAlive() && obj.ActiveInHierarchy, maxFrames, $"\"{obj.Name}\" to be active");
    }

    /// <summary>True when a person could see the element; see <see cref="FindVisibilityProblem"/>.</summary>
    public bool IsVisible(Component element) => FindVisibilityProblem(element, out _) is null;

    /// <summary>
    /// Why a person could not see the element (null when they could), with its screen centre: it is destroyed,
    /// inactive, outside an enabled canvas, faded out by a canvas group, without size, off the screen, or
    /// clipped away by a mask above it. A graphic's own transparency does not hide it: a transparent overlay
    /// that takes touches counts as there.
    /// </summary>
    public string? FindVisibilityProblem(Component element, out Vector2 screenCenter)
    {
        screenCenter = default;
        if (!element.IsAlive())
        {
            return "it has been destroyed";
        }

        if (element.Transform is not RectTransform rect)
        {
            return $"\"{element.Name}\" is not a UI element (it has no rect transform)";
        }

        UiSystem.Current.ForceUpdate();
        var obj = rect.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return obj.ActiveSelf ? $"it is inactive, because {Describe(FirstInactiveAncestor(rect))} is inactive" : "it is inactive";
        }

        for (var t = (Transform)rect; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { Enabled: false } hidden)
            {
                return $"the canvas on {Describe(hidden.SceneObject)} is disabled";
            }
        }

        var canvas = Canvas.FindFor(rect);
        if (canvas is null || !canvas.IsActiveAndEnabled)
        {
            return "it is not under an active canvas";
        }

        if (FindFadingGroup(rect) is { } faded)
        {
            return $"the canvas group on {Describe(faded.SceneObject)} has alpha 0";
        }

        var area = rect.Rect;
        if (area.Width <= 0f || area.Height <= 0f)
        {
            return $"it has no area (its rectangle is {Format(area.Size)})";
        }

        screenCenter = rect.GetScreenCenter();
        var screen = canvas.PixelRect;
        if (!screen.Contains(screenCenter))
        {
            return $"its centre {Format(screenCenter)} is off the screen area {Format(screen)}";
        }

        for (var t = rect.Parent; t is not null; t = t.Parent)
        {
            if (t is RectTransform clip && IsMask(clip) && !RectTransformUtility.RectangleContainsScreenPoint(clip, screenCenter, canvas.EventCamera))
            {
                return $"its centre {Format(screenCenter)} is clipped away by the mask on {Describe(clip.SceneObject)}";
            }
        }

        return null;
    }

    /// <summary>
    /// Why a person could not tap the element at its screen centre (null when they could), with the point:
    /// any reason it is not visible, no running event system, not interactable (its own flag or a canvas group),
    /// a canvas group that lets touches through, nothing that takes a touch at its centre, or another target
    /// on top of it there.
    /// </summary>
    public string? FindTapProblem(Component element, out Vector2 screenPoint)
    {
        var problem = FindVisibilityProblem(element, out screenPoint);
        if (problem is not null)
        {
            return problem;
        }

        var events = EventSystem.Current;
        if (events is null)
        {
            return "no event system is running";
        }

        if (!events.IsActiveAndEnabled || events.GetComponent<StandaloneInputModule>() is { IsActiveAndEnabled: false })
        {
            return "the event system is disabled";
        }

        var rect = (RectTransform)element.Transform;
        var selectable = element as Selectable ?? rect.SceneObject.GetComponent<Selectable>();
        if (selectable is not null && !selectable.IsInteractable())
        {
            return CanvasGroup.FindBlocking(rect, forRaycasts: false) is { } group && selectable.Interactable
                ? $"it is not interactable, because the canvas group on {Describe(group.SceneObject)} is not"
                : "it is not interactable";
        }

        if (CanvasGroup.FindBlocking(rect, forRaycasts: true) is { } passThrough)
        {
            return $"it takes no touches, because the canvas group on {Describe(passThrough.SceneObject)} lets them through";
        }

        if (!events.Raycast(screenPoint, out var top))
        {
            return $"nothing takes a touch at its centre {Format(screenPoint)} (it has no raycast target there)";
        }

        var hitObject = top.Object!;
        if (!hitObject.Transform.IsChildOf(rect))
        {
            return $"it is covered at {Format(screenPoint)} by {Describe(top.Graphic is { } g ? g : hitObject.Transform)}";
        }

        var wanted = HandlerOf(rect.SceneObject);
        var receiving = HandlerOf(hitObject);
        if (wanted is not null && !ReferenceEquals(wanted, receiving))
        {
            return receiving is null
                ? $"a touch at its centre {Format(screenPoint)} reaches no handler"
                : $"a touch at its centre {Format(screenPoint)} goes to {Describe(receiving)}, inside it";
        }

        return null;
    }

    /// <summary>Every UI raycast target under a screen point, top-most first (a view reused by the next call).</summary>
    public IReadOnlyList<RaycastResult> HitsAt(Vector2 screenPoint)
    {
        UiSystem.Current.ForceUpdate();
        UiSystem.Current.Raycaster.RaycastAll(screenPoint, hits);
        return hits;
    }

    /// <summary>The first active component of type <typeparamref name="T"/> named <paramref name="name"/> under an active canvas, or null.</summary>
    public T? Find<T>(string name)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var candidate in EnumerateUi<T>())
        {
            if (string.Equals(candidate.Name, name, StringComparison.Ordinal))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>
    /// The button named <paramref name="nameOrLabel"/>, or whose label reads it (rich-text tags and surrounding
    /// blanks aside); a tappable one is preferred over one that is not. Null when there is none.
    /// </summary>
    public Button? FindButton(string nameOrLabel)
    {
        ArgumentNullException.ThrowIfNull(nameOrLabel);
        Button? fallback = null;
        foreach (var button in EnumerateUi<Button>())
        {
            if (string.Equals(button.Name, nameOrLabel, StringComparison.Ordinal)
                || string.Equals(GetLabel(button)?.Trim(), nameOrLabel.Trim(), StringComparison.Ordinal))
            {
                if (FindTapProblem(button, out _) is null)
                {
                    return button;
                }

                fallback ??= button;
            }
        }

        return fallback;
    }

    /// <summary>Taps the button named or labelled <paramref name="nameOrLabel"/>; see <see cref="FindButton"/> and <see cref="Tap(Component)"/>.</summary>
    /// <exception cref="UiDriverException">There is no such button, or it cannot be tapped.</exception>
    public Button TapButton(string nameOrLabel)
    {
        var button = FindButton(nameOrLabel) ?? throw new UiDriverException($"Cannot tap the button \"{nameOrLabel}\": no active button has that name or label. Tappable now: {DescribeTappable()}.");
        Tap(button);
        return button;
    }

    /// <summary>The selectables a person could tap now, in drawing order.</summary>
    public List<Selectable> GetTappableSelectables()
    {
        var result = new List<Selectable>();
        foreach (var selectable in EnumerateUi<Selectable>())
        {
            if (FindTapProblem(selectable, out _) is null)
            {
                result.Add(selectable);
            }
        }

        return result;
    }

    /// <summary>The plain text of the first active label at or under the element, or null.</summary>
    public static string? GetLabel(Component element)
    {
        ArgumentNullException.ThrowIfNull(element);
        return element.SceneObject.GetComponentInChildren<Label>()?.PlainText;
    }

    /// <summary>A readable name of a UI element: its kind, name and path ("Button \"Play\" (Canvas/Menu/Play)").</summary>
    public static string Describe(Component? element)
    {
        if (element is null)
        {
            return "nothing";
        }

        if (element.IsDestroyed)
        {
            return $"a destroyed {element.GetType().Name}";
        }

        return $"{element.GetType().Name} \"{element.Name}\" ({PathOf(element.SceneObject)})";
    }

    /// <summary>A readable name of a scene object: its name and path.</summary>
    public static string Describe(SceneObject? obj) => obj is null ? "nothing" : obj.IsDestroyed ? "a destroyed object" : $"\"{obj.Name}\" ({PathOf(obj)})";

    private string DescribeTappable()
    {
        var labels = new List<string>();
        foreach (var selectable in GetTappableSelectables())
        {
            labels.Add(GetLabel(selectable) is { Length: > 0 } label ? $"\"{selectable.Name}\" ({label.Trim()})" : $"\"{selectable.Name}\"");
        }

        return labels.Count == 0 ? "nothing" : string.Join(", ", labels);
    }

    private static IEnumerable<T> EnumerateUi<T>()
        where T : Component
    {
        UiSystem.Current.ForceUpdate();
        var found = new List<T>();
        foreach (var canvas in UiSystem.Current.DrawOrder)
        {
            if (canvas.IsRootCanvas && canvas.IsActiveAndEnabled)
            {
                found.AddRange(canvas.SceneObject.GetComponentsInChildren<T>());
            }
        }

        return found;
    }

    private static SceneObject? HandlerOf(SceneObject obj)
        => EventDispatch.GetHandler<IPointerClickHandler>(obj) ?? EventDispatch.GetHandler<IPointerDownHandler>(obj);

    private static bool IsMask(RectTransform rect)
        => rect.SceneObject.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true } || rect.SceneObject.GetComponent<Mask>() is { IsActiveAndEnabled: true };

    private static CanvasGroup? FindFadingGroup(RectTransform rect)
    {
        for (var t = (Transform)rect; t is not null; t = t.Parent)
        {
            var stop = false;
            foreach (var component in t.SceneObject.ComponentList)
            {
                if (component is CanvasGroup group && group.IsEffective)
                {
                    if (group.Alpha <= 0f)
                    {
                        return group;
                    }

                    stop |= group.IgnoreParentGroups;
                }
            }

            if (stop)
            {
                break;
            }
        }

        return null;
    }

    private static SceneObject FirstInactiveAncestor(Transform transform)
    {
        var found = transform.SceneObject;
        for (var t = transform.Parent; t is not null; t = t.Parent)
        {
            if (!t.SceneObject.ActiveSelf)
            {
                found = t.SceneObject;
            }
        }

        return found;
    }

    private static string PathOf(SceneObject obj)
    {
        var builder = new StringBuilder(obj.Name);
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            builder.Insert(0, '/').Insert(0, t.SceneObject.Name);
        }

        return builder.ToString();
    }

    private static void EnsurePoint(Vector2 point)
    {
        if (!point.IsFinite())
        {
            throw new UiDriverException($"Cannot touch the screen at {point}: not a point.");
        }
    }

    private static string Format(Vector2 point) => string.Create(CultureInfo.InvariantCulture, $"({point.X:0.#}, {point.Y:0.#})");

    private static string Format(Rect rect) => string.Create(CultureInfo.InvariantCulture, $"({rect.X:0.#}, {rect.Y:0.#}, {rect.Width:0.#} x {rect.Height:0.#})");
}
