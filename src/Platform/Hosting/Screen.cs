using Platform.Mathematics;

namespace Platform.Hosting;

/// <summary>The device's screen: size in pixels (never 0), safe area, orientation and sleep time-out. Main thread only.</summary>
public static class Screen
{
    /// <summary>The screen never sleeps.</summary>
    public const int NeverSleep = -1;

    /// <summary>The device's own sleep setting applies.</summary>
    public const int SystemSleepTimeout = -2;

    private static ScreenState State => Host.Current.Display;

    public static int Width => State.Width;

    public static int Height => State.Height;

    public static float Dpi => State.Dpi;

    /// <summary>The part of the screen not covered by notches and rounded corners, in pixels from the bottom left.</summary>
    public static Rect SafeArea => State.SafeArea ?? new Rect(0, 0, State.Width, State.Height);

    public static ScreenOrientation Orientation
    {
        get => State.Orientation;
        set => State.Orientation = value;
    }

    /// <summary>The sleep time-out: <see cref="NeverSleep"/>, <see cref="SystemSleepTimeout"/>, or seconds.</summary>
    public static int SleepTimeout
    {
        get => State.SleepTimeout;
        set => State.SleepTimeout = value;
    }

    /// <summary>Changes the screen size (a rotation, or a test); sizes below 1 pixel are taken as 1.</summary>
    public static void SetResolution(int width, int height)
    {
        State.Width = Math.Max(1, width);
        State.Height = Math.Max(1, height);
    }

    /// <summary>Sets the safe area (null for the whole screen).</summary>
    public static void SetSafeArea(Rect? area) => State.SafeArea = area;
}
