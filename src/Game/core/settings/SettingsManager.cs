using System.Xml.Linq;
using Platform.Content;
using Platform.Hosting;
using UlvaneEngine.Core.Settings.Parsers;
using UlvaneEngine.Debugging;

namespace UlvaneEngine.Core.Settings;

/// <summary>
/// The persistent manager of the string settings read once, at its creation step, from the text
/// "Settings" at the top of the resources. Readers go through <see cref="Settings"/>; a missing or
/// malformed text leaves the settings empty (readers get their fallbacks) and never stops the start-up.
/// Main thread only.
/// </summary>
public class SettingsManager : Manager<SettingsManager>
{
    /// <summary>The text resource read, at the top of the resources (outside both resource folders).</summary>
    public const string SettingsFileName = "Settings";

    private readonly SettingsContainer settings = new();
    private XDocument? settingsDocument;

    // A new host starts a new run: the settings are loaded again.
    static SettingsManager() => Host.Started += static _ =>
    {
        HasFinishedLoading = false;
        OnFinishedLoading = null;
    };

    /// <summary>Raised once, when loading has ended, whether it succeeded or not.</summary>
    public static event Action? OnFinishedLoading;

    /// <summary>
    /// The settings of the settings manager; null when there is none (no template, or the application is
    /// shutting down). Asking before the manager's turn in the core's start-up initialises it, so a reader
    /// always sees the loaded settings.
    /// </summary>
    public static SettingsContainer? Settings => Instance?.settings;

    /// <summary>The settings manager's <see cref="EnableLogging"/>; false without a manager.</summary>
    public static bool IsLoggingEnabled => Instance?.EnableLogging ?? false;

    /// <summary>False until loading has ended once in this run; never goes back.</summary>
    public static bool HasFinishedLoading { get; set; }

    /// <summary>Template setting: writes the size of the settings text and the number of settings read.</summary>
    public bool EnableLogging { get; set; }

    public override bool IsPersistentManager => true;

    /// <summary>Loads the settings unless loading has already ended in this run (a second manager, a later scene).</summary>
    public void LoadSettings()
    {
        if (!HasFinishedLoading)
        {
            LoadOffline();
        }
    }

    /// <summary>Loads the text "Settings"; without it the settings stay empty, with a warning.</summary>
    public void LoadOffline()
    {
        var text = Resources.Load<TextAsset>(SettingsFileName);
        if (text is null)
        {
            // Written at every verbosity: a build without its settings has no SDK keys or links, and that
            // must show in the log.
            BvDebug.LogWarning(RemoteSettingsLog.Lc, "Can't load offline settings because no settings file could be found.", this);
            OnFinishedLoadingInternal();
            return;
        }

        LoadOffline(text);
    }

    /// <summary>Parses <paramref name="offlineSettings"/> into the settings, with an error when that fails, then ends loading.</summary>
    public void LoadOffline(TextAsset offlineSettings)
    {
        ArgumentNullException.ThrowIfNull(offlineSettings);
        if (!ParseSettings(offlineSettings))
        {
            // The text is the line's context: the line names no file of its own.
            LogError("Failed to load offline settings.", offlineSettings);
        }

        OnFinishedLoadingInternal();
    }

    /// <summary>
    /// Parses <paramref name="text"/> as a settings document and adds its settings. False for an empty text,
    /// a document that is not a settings document, one without "properties", or one that is not XML or is
    /// beyond the XML limits (an error names the fault and its place); settings added before a failure stay.
    /// </summary>
    public bool ParseSettings(string text) => ParseSettings(new TextAsset(SettingsFileName, text ?? string.Empty));

    /// <summary>As <see cref="ParseSettings(string)"/> for a loaded text, whose errors name its file.</summary>
    internal bool ParseSettings(TextAsset file)
    {
        var text = file.Text;
        if (IsLoggingEnabled)
        {
            Log("Online settings: " + text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), this);
        }

        if (text.Length == 0)
        {
            // Said here: the caller's own line names neither the file nor why.
            LogError(file.File + ": the settings file is empty; it needs a \"settings\" root with its \"properties\".", file);
            return false;
        }

        try
        {
            settingsDocument = XmlText.Load(file);
            return new SettingsParser(settings).TryParse(settingsDocument);
        }
        catch (Exception ex)
        {
            LogErrorFormat("Could not parse settings due to an unexpected \"{0}\".", ex.Message);
            return false;
        }
    }

    /// <summary>The creation step: loads the settings.</summary>
    protected override void AwakeManager()
    {
        base.AwakeManager();
        LoadSettings();
    }

    /// <summary>Ends loading once: sets <see cref="HasFinishedLoading"/> and raises <see cref="OnFinishedLoading"/>.</summary>
    protected virtual void OnFinishedLoadingInternal()
    {
        if (HasFinishedLoading)
        {
            return;
        }

        HasFinishedLoading = true;
        var handlers = OnFinishedLoading;
        if (handlers is null)
        {
            return;
        }

        // One by one: a failing listener must not keep the others from hearing, nor fail the manager's start.
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler();
            }
            catch (Exception ex)
            {
                BvDebug.LogException(ex, this);
            }
        }
    }
}
