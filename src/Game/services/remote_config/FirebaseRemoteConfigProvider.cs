using System.Globalization;
using Platform.Hosting;
using Platform.Sdk;
using Platform.Sdk.RemoteConfig;
using Platform.Scenes;
using UlvaneEngine.Debugging;

namespace UlvaneEngine.RemoteConfig;

/// <summary>
/// The provider over the platform's remote-configuration service: defaults, one fetch with a cache
/// expiration of zero, activation of the fetched values and typed reads. Every completion of the service
/// is continued on the main thread. Remote values are outside the program's control: one that does not
/// read as the asked type gives a warning and the parameter's authored default.
/// </summary>
public class FirebaseRemoteConfigProvider : RemoteConfigProvider
{
    // "u": the universal sortable form, the same on every device.
    private const string TimeFormat = "u";

    // The defaults last handed over, for the reads that must fall back on them; empty when none were.
    private Dictionary<string, object> defaults = new(StringComparer.Ordinal);

    /// <summary>The service; the host's, unless a test gives another.</summary>
    protected virtual IRemoteConfigSdk Sdk => Host.Current.Sdk.RemoteConfig;

    /// <summary>The service's active value as a bool; an unreadable value gives the authored bool default (else false) and a warning.</summary>
    public override bool GetBooleanParameterValue(string parameterName)
    {
        var value = Sdk.GetValue(parameterName);
        if (value.TryGetBoolean(out var flag))
        {
            return flag;
        }

        var fallback = defaults.TryGetValue(parameterName, out var authored) && authored is bool b && b;
        WarnUnreadable(parameterName, value.StringValue, "true or false", fallback ? "true" : "false", authored is bool);
        return fallback;
    }

    /// <summary>The service's active value as text: the activated fetched value, else the default, else the empty text.</summary>
    public override string GetStringParameterValue(string parameterName) => Sdk.GetValue(parameterName).StringValue;

    /// <summary>The service's active value as a 64-bit integer (invariant digits); an unreadable value gives the authored default (else 0) and a warning.</summary>
    public override long GetLongParameterValue(string parameterName)
    {
        var value = Sdk.GetValue(parameterName);
        if (value.TryGetLong(out var number))
        {
            return number;
        }

        var hasDefault = defaults.TryGetValue(parameterName, out var authored) && authored is long;
        var fallback = hasDefault ? (long)authored! : 0L;
        WarnUnreadable(parameterName, value.StringValue, "a whole number", fallback.ToString(CultureInfo.InvariantCulture), hasDefault);
        return fallback;
    }

    /// <summary>
    /// The service's active value as a double (invariant format); an unreadable or non-finite value gives the
    /// authored default (a double or a whole number; else 0) and a warning.
    /// </summary>
    public override double GetDoubleParameterValue(string parameterName)
    {
        var value = Sdk.GetValue(parameterName);
        if (value.TryGetDouble(out var number) && double.IsFinite(number))
        {
            return number;
        }

        var authored = defaults.GetValueOrDefault(parameterName);
        var hasDefault = authored is double or long;
        var fallback = authored switch
        {
            double d => d,
            long l => l,
            _ => 0d,
        };
        WarnUnreadable(parameterName, value.StringValue, "a finite number", fallback.ToString("R", CultureInfo.InvariantCulture), hasDefault);
        return fallback;
    }

    /// <summary>
    /// Builds the map of the authored defaults and hands it to the service; once the service has taken them
    /// (on the main thread) writes "RemoteConfig configured and ready!" and raises the initialised notification.
    /// </summary>
    /// <exception cref="InvalidOperationException">The authored defaults name a parameter twice; nothing is handed over.</exception>
    protected override void InitializeInternal()
    {
        var map = (defaultRemoteConfigs ?? new DefaultRemoteConfigs()).ToDictionary();
        defaults = map;

        // The service keeps its own copy: ours stays what was authored.
        Sdk.SetDefaultsAsync(new Dictionary<string, object>(map, StringComparer.Ordinal)).ContinueWithOnMainThread(DefaultsTaken);
    }

    /// <summary>Asks the service afresh (cache expiration zero; its own throttling still applies); the end is handled by <see cref="FetchComplete"/>.</summary>
    protected override void FetchInternal() => Sdk.FetchAsync(TimeSpan.Zero).ContinueWithOnMainThread(FetchComplete);

    /// <summary>
    /// The fetch task has ended (main thread): one line on the task's state, then the service's last-fetch
    /// status decides the outcome whatever that state was. A success is reported <see cref="FetchStatus.Fetched"/>
    /// only once its values are active, so a listener that reads a parameter on the notification reads the
    /// fetched value.
    /// </summary>
    protected void FetchComplete(Task fetchTask)
    {
        ArgumentNullException.ThrowIfNull(fetchTask);
        if (!this.IsAlive())
        {
            return;
        }

        try
        {
            if (fetchTask.IsCanceled)
            {
                UeDebug.Log("Fetch canceled.");
            }
            else if (fetchTask.IsFaulted)
            {
                UeDebug.Log("Fetch encountered an error.");
            }
            else if (fetchTask.IsCompletedSuccessfully)
            {
                UeDebug.Log("Fetch completed successfully!");
            }

            var info = Sdk.Info;
            switch (info.LastFetchStatus)
            {
                case LastFetchStatus.Pending:
                    UeDebug.Log("Latest Fetch call still pending.");
                    ReportFetchStatus(FetchStatus.Pending);
                    break;

                case LastFetchStatus.Failure:
                    if (info.LastFetchFailureReason == FetchFailureReason.Throttled)
                    {
                        UeDebug.Log("Fetch throttled until " + info.ThrottledEndTime.ToString(TimeFormat, CultureInfo.InvariantCulture));
                    }
                    else if (info.LastFetchFailureReason == FetchFailureReason.Error)
                    {
                        UeDebug.Log("Fetch failed for unknown reason");
                    }

                    ReportFetchStatus(FetchStatus.Failed);
                    break;

                case LastFetchStatus.Success:
                    Sdk.ActivateAsync().ContinueWithOnMainThread(ActivationComplete);
                    break;

                default:
                    // The service knows of no fetch: nothing to report; the time limit ends the wait.
                    break;
            }
        }
        catch (Exception ex)
        {
            BvDebug.LogException(ex, this);
        }
    }

    private void DefaultsTaken(Task task)
    {
        if (!this.IsAlive())
        {
            return;
        }

        if (!task.IsCompletedSuccessfully)
        {
            BvDebug.LogError(RemoteConfigManager.Lc, "The service did not take the defaults: " + Reason(task), this);
            return;
        }

        UeDebug.Log("RemoteConfig configured and ready!");
        RaiseInitialized();
    }

    private void ActivationComplete(Task<bool> activation)
    {
        if (!this.IsAlive())
        {
            return;
        }

        try
        {
            if (!activation.IsCompletedSuccessfully)
            {
                BvDebug.LogError(RemoteConfigManager.Lc, "Activating the fetched values failed: " + Reason(activation) + " The values at hand stay active.", this);
                ReportFetchStatus(FetchStatus.Failed);
                return;
            }

            UeDebug.LogFormat("Remote data loaded and ready (last fetch time {0}).", Sdk.Info.FetchTime.ToString(TimeFormat, CultureInfo.InvariantCulture));
            ReportFetchStatus(FetchStatus.Fetched);
        }
        catch (Exception ex)
        {
            BvDebug.LogException(ex, this);
        }
    }

    private static string Reason(Task task) =>
        task.IsCanceled ? "the task was cancelled." : task.Exception?.GetBaseException().Message ?? "unknown.";

    private void WarnUnreadable(string parameterName, string text, string expected, string fallback, bool isAuthoredDefault) =>
        BvDebug.LogWarning(
            RemoteConfigManager.Lc,
            "Remote parameter \"" + parameterName + "\" is \"" + text + "\", not " + expected + "; "
                + (isAuthoredDefault ? "its default " + fallback : fallback) + " is used.",
            this);
}
