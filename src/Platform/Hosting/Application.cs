using Platform.Scenes;

namespace Platform.Hosting;

/// <summary>The application as the platform sees it: command line, build flags, quitting, pausing, URLs. Main thread only.</summary>
public static class Application
{
    private static ApplicationState State => Host.Current.App;

    /// <summary>The command-line arguments, without the program's name.</summary>
    public static IReadOnlyList<string> CommandLineArgs => Host.Current.Options.CommandLine;

    public static bool IsDevelopmentBuild => Host.Current.Options.IsDevelopmentBuild;

    /// <summary>Always false: the game never runs inside the engine's editor here.</summary>
    public static bool IsEditor => false;

    public static RuntimePlatform Platform => Host.Current.Options.Platform;

    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>The application's version string.</summary>
    public static string Version => Host.Current.Options.ApplicationVersion;

    /// <summary>The frame rate the application asks for; -1 is the platform's default.</summary>
    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }

    /// <summary>The priority of asynchronous loads; recorded only.</summary>
    public static LoadingPriority BackgroundLoadingPriority
    {
        get => State.BackgroundLoadingPriority;
        set => State.BackgroundLoadingPriority = value;
    }

    /// <summary>True once <see cref="Quit"/> has been called.</summary>
    public static bool IsQuitting => State.IsQuitting;

    /// <summary>True while the application is in the background.</summary>
    public static bool IsPaused => State.IsPaused;

    /// <summary>The URLs opened so far, oldest first.</summary>
    public static IReadOnlyList<string> OpenedUrls => Host.Current.Sdk.Browser.OpenedUrls;

    /// <summary>Raised when the application starts quitting, after the behaviours' <c>OnAppQuitting</c>.</summary>
    public static event Action? Quitting
    {
        add => quitting += value;
        remove => quitting -= value;
    }

    private static event Action? quitting;

    /// <summary>
    /// Asks the application to quit: every behaviour gets <c>OnAppQuitting</c>, the preference store is
    /// flushed, then the host stops being stepped by the player program. Asking again does nothing.
    /// </summary>
    public static void Quit()
    {
        var state = State;
        if (state.IsQuitting)
        {
            return;
        }

        state.IsQuitting = true;
        state.Host.Lifecycle.BroadcastToAll(static b => b.OnAppQuitting());
        try
        {
            quitting?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }

        // As engines of this kind do, what was written to the preference store is flushed on the way out.
        state.Host.Preferences.Flush();
        state.Host.IsQuitRequested = true;
    }

    /// <summary>Sends the application to the background (or brings it back): behaviours get <c>OnAppPaused</c>.</summary>
    public static void SetPaused(bool paused)
    {
        var state = State;
        if (state.IsPaused == paused)
        {
            return;
        }

        state.IsPaused = paused;
        state.Host.Lifecycle.BroadcastToAll(paused ? PauseHook : ResumeHook);
    }

    private static readonly Action<Behaviour> PauseHook = static b => b.OnAppPaused(true);
    private static readonly Action<Behaviour> ResumeHook = static b => b.OnAppPaused(false);

    /// <summary>Opens a URL in the browser (the browser stand-in records it; nothing is fetched).</summary>
    public static void OpenUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        Host.Current.Sdk.Browser.OpenUrl(url);
    }
}
