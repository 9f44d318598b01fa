/*
 * Backs the static Application class, so each new host starts from defaults.
 */
namespace Platform.Hosting;

/// <summary>The application's state in one host.</summary>
internal sealed class ApplicationState(Host host)
{
    public int TargetFrameRate = -1;

    public LoadingPriority BackgroundLoadingPriority = LoadingPriority.Normal;

    /// <summary>
    /// Set before the quit hooks run, so a nested Quit returns early.
    /// </summary>
    public bool IsQuitting;

    public bool IsPaused;

    public Host Host { get; } = host;
}
