/*
 * Holds the mutable screen values that the static Screen class reads and writes through the
 * current host, seeded from the host's options.
 */
using Platform.Mathematics;

namespace Platform.Hosting;

/// <summary>The screen's state in one host.</summary>
internal sealed class ScreenState
{
    public ScreenState(HostOptions options)
    {
        Width = Math.Max(1, options.ScreenWidth);
        Height = Math.Max(1, options.ScreenHeight);
        SafeArea = options.SafeArea;
        Dpi = options.ScreenDpi;
        // Compares the clamped sizes, so a square screen starts as landscape.
        Orientation = Width >= Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
    }

    public int Width;

    public int Height;

    public Rect? SafeArea;

    public float Dpi;

    public ScreenOrientation Orientation;

    public int SleepTimeout = Screen.SystemSleepTimeout;
}
