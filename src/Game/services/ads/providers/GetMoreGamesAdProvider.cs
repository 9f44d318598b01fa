using Platform.Hosting;
using UlvaneEngine.Core.Settings;

namespace UlvaneEngine.Ads;

/// <summary>
/// The more-games (cross-promotion) provider: its ad is a web page, the settings' "ruv_link", opened in
/// the browser. The show ends as soon as the page has been handed over; the game does not wait for the
/// player to come back. Main thread.
/// </summary>
public class GetMoreGamesAdProvider : AdProvider
{
    /// <summary>Settings key of the page address.</summary>
    public const string SettingsKeyUrl = "ruv_link";

    private SettingsContainer.SettingChangedHandler? onUrlChanged;

    /// <summary>The page to open: the settings' value, followed as it changes; empty until set up, or without the setting.</summary>
    public string Url { get; private set; } = string.Empty;

    /// <summary>Always true.</summary>
    public override bool IsSdkAvailable() => true;

    /// <summary>Follows the setting "ruv_link": <see cref="Url"/> takes its value now and at every change.</summary>
    public void LoadSettings()
    {
        onUrlChanged ??= (_, newValue) => Url = newValue ?? string.Empty;
        SettingsManager.Settings?.Subscribe(SettingsKeyUrl, onUrlChanged);
    }

    /// <inheritdoc/>
    protected override void InitializeInternal() => LoadSettings();

    /// <summary>Answers <see cref="InitializationResult.Successful"/> at once: there is no SDK to start.</summary>
    protected override void InitializeSdkInternal(Action<InitializationResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(InitializationResult.Successful);
    }

    /// <summary>Any placement, while there is a page address.</summary>
    protected override bool CanShowAdInternal(AdPlacement adPlacement) => Url.Length > 0;

    /// <summary>
    /// Opened, the page handed to the browser, closed, back to back. An address gone since the command was
    /// built opens nothing and closes the show at once.
    /// </summary>
    protected override void ShowAdInternal(AdShowCommand showCommand)
    {
        if (!CanShowAdInternal(showCommand.AdPlacement!))
        {
            // The base has counted and opened the show: it must still end.
            OnAdClosedInternal();
            return;
        }

        OnAdOpeningInternal();
        Application.OpenUrl(Url);
        OnAdClosedInternal();
    }

    /// <summary>Nothing: a page needs no loading.</summary>
    protected override void CacheAdInternal(AdPlacement adPlacement)
    {
    }

    /// <summary>Always true.</summary>
    protected override bool IsAdCachedInternal(AdPlacement adPlacement) => true;
}
