using System.Globalization;
using Platform.Hosting;

namespace TestKit;

/// <summary>
/// Base of tests that need a running host: a fresh one per test, disposed afterwards, under a
/// comma-decimal culture so culture-sensitive parsing and formatting show up as failures.
/// </summary>
public abstract class HostTestBase : IDisposable
{
    private readonly CultureInfo previousCulture = CultureInfo.CurrentCulture;
    private readonly CultureInfo previousUiCulture = CultureInfo.CurrentUICulture;

    protected HostTestBase()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("de-DE");
        Host = new Host(CreateOptions());
    }

    protected Host Host { get; }

    /// <summary>The host's options; override to add scenes or change the screen.</summary>
    protected virtual HostOptions CreateOptions() => new() { PreferencesPath = TempFiles.NewPath("prefs.json") };

    /// <summary>The messages of the log at warning level or above.</summary>
    protected string[] Problems() => Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.ToString());

    public virtual void Dispose()
    {
        Host.Dispose();
        CultureInfo.CurrentCulture = previousCulture;
        CultureInfo.CurrentUICulture = previousUiCulture;
        GC.SuppressFinalize(this);
    }
}
