using System.Globalization;
using Platform.Hosting;
using Platform.Input;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;
using UlvaneEngine.Core;

namespace UlvaneEngine.Graphics;

/// <summary>
/// The display: measures the frame rate, sets the engine's target frame rate from a minimum, a maximum
/// and a limit switch, follows the screen's size and orientation, and gives the render area (the part of
/// the screen cameras and the interface use) from the screen's safe area. Announces changes through two
/// static events. Persistent; main thread only.
/// </summary>
public class GraphicsManager : Manager<GraphicsManager>
{
    /// <summary>Seconds of unscaled time per frame-rate measurement.</summary>
    public const float FrameRateUpdateInterval = 0.5f;

    /// <summary>A maximum frame rate of this means no cap (the platform's own rate).</summary>
    public const int NoFrameRateCap = -1;

    /// <summary>Device orientations that have a screen orientation; face up, face down and undetermined have none.</summary>
    public static readonly IReadOnlyDictionary<DeviceOrientation, ScreenOrientation> OrientationMappings = new Dictionary<DeviceOrientation, ScreenOrientation>
    {
        [DeviceOrientation.Portrait] = ScreenOrientation.Portrait,
        [DeviceOrientation.PortraitUpsideDown] = ScreenOrientation.PortraitUpsideDown,
        [DeviceOrientation.LandscapeLeft] = ScreenOrientation.LandscapeLeft,
        [DeviceOrientation.LandscapeRight] = ScreenOrientation.LandscapeRight,
    };

    private static readonly Vector2 DefaultAnchorMin = Vector2.Zero;
    private static readonly Vector2 DefaultAnchorMax = Vector2.One;

    private static Action? screenSizeChanged;
    private static Action? renderAreaChanged;

    private int frameCount;
    private float currentFrameCountTime;

    [Authored]
    private int minFps = 5;

    [Authored]
    private int maxFps = 60;

    [Authored]
    private bool limitFps = true;

    [Authored]
    private bool isPostConsent;

    private bool isWaitingForOrientationMatch;
    private ScreenOrientation targetScreenOrientation;
    private ScreenOrientation nativeScreenOrientation;
    private int prevScreenWidth;
    private int prevScreenHeight;

    // The events are static: a new host starts without the listeners of the last one.
    static GraphicsManager() => Host.Started += static _ =>
    {
        screenSizeChanged = null;
        renderAreaChanged = null;
    };

    /// <summary>Raised after the screen's size changed (right after <see cref="OnRenderAreaChanged"/>), in the manager's frame step.</summary>
    public static event Action? OnScreenSizeChanged
    {
        add => screenSizeChanged += value;
        remove => screenSizeChanged -= value;
    }

    /// <summary>
    /// Raised when the render area may have changed: at the manager's first frame, after every screen-size
    /// change, when the native screen orientation changes, and on <see cref="InvalidateRenderArea"/>.
    /// </summary>
    public static event Action? OnRenderAreaChanged
    {
        add => renderAreaChanged += value;
        remove => renderAreaChanged -= value;
    }

    /// <summary>The last measured frame rate in frames per second; 0 until the first half second has passed.</summary>
    [NotAuthored]
    public float Fps { get; set; }

    /// <summary>How the render area follows the safe area.</summary>
    public ScreenSafeAreaSettings SafeAreaSettings { get; set; } = new();

    /// <summary>The lowest target frame rate; setting it calls <see cref="SetMinFps"/>.</summary>
    [NotAuthored]
    public int MinFps
    {
        get => minFps;
        set => SetMinFps(value);
    }

    /// <summary>The target frame rate when limited, −1 for no cap; setting it calls <see cref="SetMaxFps"/>.</summary>
    [NotAuthored]
    public int MaxFps
    {
        get => maxFps;
        set => SetMaxFps(value, false);
    }

    /// <summary>Whether the frame rate is held to <see cref="MaxFps"/>; setting it calls <see cref="SetLimitFps"/>.</summary>
    [NotAuthored]
    public bool LimitFps
    {
        get => limitFps;
        set => SetLimitFps(value);
    }

    /// <summary>The template setting: hold the manager back until personalisation consent.</summary>
    public override bool IsPostConsent
    {
        get => isPostConsent;
        set => isPostConsent = value;
    }

    public override bool IsPersistentManager => true;

    /// <summary>Swaps the flags <paramref name="in1"/> and <paramref name="in2"/> of <paramref name="mask"/>.</summary>
    public static void SwapClippingEdges(ref ScreenEdge mask, ScreenEdge in1, ScreenEdge in2)
    {
        var had1 = (mask & in1) != 0;
        var had2 = (mask & in2) != 0;
        mask &= ~(in1 | in2);
        if (had1)
        {
            mask |= in2;
        }

        if (had2)
        {
            mask |= in1;
        }
    }

    /// <summary>Stores a new minimum and raises the maximum to it when it is lower (a maximum of no cap stays uncapped).</summary>
    public void SetMinFps(int newMinFps)
    {
        if (newMinFps == minFps)
        {
            return;
        }

        minFps = newMinFps;

        // "No cap" is not a number to compare: raising it to the minimum would cap an uncapped rate.
        SetMaxFps(maxFps == NoFrameRateCap ? NoFrameRateCap : Math.Max(minFps, maxFps), false);
    }

    /// <summary>
    /// Stores −1 (no cap) or the larger of <paramref name="newMaxFps"/> and the minimum, and sets the engine's
    /// target frame rate to it; nothing when it is unchanged unless <paramref name="forceUpdate"/>.
    /// </summary>
    public void SetMaxFps(int newMaxFps, bool forceUpdate)
    {
        if (newMaxFps == maxFps && !forceUpdate)
        {
            return;
        }

        maxFps = newMaxFps == NoFrameRateCap ? NoFrameRateCap : Math.Max(newMaxFps, minFps);
        Application.TargetFrameRate = maxFps;
    }

    /// <summary>Stores the switch and sets the engine's target frame rate to the maximum when on, to the platform's own rate (−1) when off.</summary>
    public void SetLimitFps(bool newLimitFps)
    {
        limitFps = newLimitFps;
        Application.TargetFrameRate = limitFps ? maxFps : NoFrameRateCap;
    }

    /// <summary>
    /// The render area's corners in normalized screen units ((0, 0) bottom left, (1, 1) top right): the safe
    /// area, reaching the screen's edge at every edge that is not a clipping edge in the current orientation.
    /// The whole screen, with a warning, when the safe area or the screen's size is unusable.
    /// </summary>
    public void GetRenderArea(out Vector2 anchorMin, out Vector2 anchorMax)
    {
        var settings = SafeAreaSettings;
        if (settings.RenderOutsideSafeArea)
        {
            anchorMin = DefaultAnchorMin;
            anchorMax = DefaultAnchorMax;
            return;
        }

        var area = settings.TestSafeArea && Application.IsEditor ? settings.TestingSafeArea : Screen.SafeArea;
        ComputeRenderArea(area, Screen.Width, Screen.Height, GetAdjustedClippingEdges(), out anchorMin, out anchorMax);
    }

    /// <summary>The render area as a normalized rectangle (the form of a camera's viewport rectangle).</summary>
    public Rect GetRenderArea()
    {
        GetRenderArea(out var anchorMin, out var anchorMax);
        return new Rect(anchorMin.X, anchorMin.Y, anchorMax.X - anchorMin.X, anchorMax.Y - anchorMin.Y);
    }

    /// <summary>The clipping edges for the screen's current orientation: top and bottom swapped upside down, left and right swapped in landscape right.</summary>
    public ScreenEdge GetAdjustedClippingEdges() => AdjustClippingEdges(SafeAreaSettings.ClippingEdges, Screen.Orientation);

    /// <summary>Raises <see cref="OnRenderAreaChanged"/>.</summary>
    public void InvalidateRenderArea() => renderAreaChanged?.Invoke();

    /// <summary>The clipping edges as they apply in <paramref name="orientation"/>.</summary>
    internal static ScreenEdge AdjustClippingEdges(ScreenEdge clippingEdges, ScreenOrientation orientation)
    {
        var edges = clippingEdges;
        if (orientation == ScreenOrientation.PortraitUpsideDown)
        {
            SwapClippingEdges(ref edges, ScreenEdge.Top, ScreenEdge.Bottom);
        }
        else if (orientation == ScreenOrientation.LandscapeRight)
        {
            SwapClippingEdges(ref edges, ScreenEdge.Left, ScreenEdge.Right);
        }

        return edges;
    }

    /// <summary>The render area of <paramref name="safeArea"/> on a screen of <paramref name="width"/> × <paramref name="height"/> pixels with the clipping edges <paramref name="edges"/>.</summary>
    internal static void ComputeRenderArea(Rect safeArea, float width, float height, ScreenEdge edges, out Vector2 anchorMin, out Vector2 anchorMax)
    {
        anchorMin = DefaultAnchorMin;
        anchorMax = DefaultAnchorMax;
        var r = safeArea;
        if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.Width) || !float.IsFinite(r.Height))
        {
            LogWarning("The screen reported an invalid safe area (" + r.ToString() + "); the default render area anchors (0, 0) to (1, 1) are returned.");
            return;
        }

        // A screen without area has no fractions of itself: dividing by its size would give infinities or NaN.
        if (!(width > 0f) || !(height > 0f) || !float.IsFinite(width) || !float.IsFinite(height))
        {
            LogWarning(string.Format(CultureInfo.InvariantCulture, "The screen reported a size of {0} x {1} pixels; the default render area anchors (0, 0) to (1, 1) are returned.", width, height));
            return;
        }

        if ((edges & ScreenEdge.Top) == 0)
        {
            r.Height = height - r.Y;
        }

        if ((edges & ScreenEdge.Bottom) == 0)
        {
            r.Height += r.Y;
            r.Y = 0f;
        }

        if ((edges & ScreenEdge.Right) == 0)
        {
            r.Width = width - r.X;
        }

        if ((edges & ScreenEdge.Left) == 0)
        {
            r.Width += r.X;
            r.X = 0f;
        }

        anchorMin = new Vector2(r.X / width, r.Y / height);
        anchorMax = new Vector2((r.X + r.Width) / width, (r.Y + r.Height) / height);
    }

    protected override void AwakeManager()
    {
        base.AwakeManager();

        // Never removed: the manager lives for the whole run (and a new host clears the event).
        DeviceManager.OnDeviceOrientationChanged += OnDeviceOrientationChanged;
        SetMinFps(minFps);
        SetMaxFps(maxFps, true);
        SetLimitFps(limitFps);
        prevScreenWidth = Screen.Width;
        prevScreenHeight = Screen.Height;
        nativeScreenOrientation = Screen.Orientation;
    }

    protected override void StartManager()
    {
        base.StartManager();
        renderAreaChanged?.Invoke();
    }

    /// <summary>Measures the frame rate, follows the screen's size, and finishes a pending orientation match.</summary>
    protected override void Tick()
    {
        // Unscaled time keeps the measure running while the game is paused.
        currentFrameCountTime += Time.UnscaledDeltaTime;
        if (currentFrameCountTime >= FrameRateUpdateInterval)
        {
            Fps = frameCount / FrameRateUpdateInterval;

            // The time beyond the window is dropped, and this frame is the first of the next window.
            currentFrameCountTime = 0f;
            frameCount = 1;
        }
        else
        {
            frameCount++;
        }

        var width = Screen.Width;
        var height = Screen.Height;
        if (width != prevScreenWidth || height != prevScreenHeight)
        {
            prevScreenWidth = width;
            prevScreenHeight = height;
            renderAreaChanged?.Invoke();
            screenSizeChanged?.Invoke();
        }

        if (isWaitingForOrientationMatch && Screen.Orientation == targetScreenOrientation)
        {
            OnOrientationMatched();
        }
    }

    /// <summary>Follows a turn of the device: the screen's orientation is matched to it now or when the screen follows.</summary>
    protected void OnDeviceOrientationChanged(DeviceOrientation deviceOrientation)
    {
        if (!OrientationMappings.TryGetValue(deviceOrientation, out var target))
        {
            return;
        }

        targetScreenOrientation = target;
        if (Screen.Orientation == target)
        {
            OnOrientationMatched();
            return;
        }

        isWaitingForOrientationMatch = true;
        UeDebug.Log(string.Format(CultureInfo.InvariantCulture, "Waiting for the device orientation ({0}) to match the screen ", deviceOrientation)
            + string.Format(CultureInfo.InvariantCulture, "orientation ({0}).", target));
    }

    private void OnOrientationMatched()
    {
        isWaitingForOrientationMatch = false;
        UeDebug.LogFormat("Device and screen orientations have been matched to {0}. ", targetScreenOrientation);

        // A half turn keeps the screen's size, so the render area is announced here rather than by the size step.
        if (targetScreenOrientation != nativeScreenOrientation && targetScreenOrientation == Screen.Orientation)
        {
            nativeScreenOrientation = targetScreenOrientation;
            renderAreaChanged?.Invoke();
        }
    }
}
