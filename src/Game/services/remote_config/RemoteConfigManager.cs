using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Debugging;

namespace UlvaneEngine.RemoteConfig;

/// <summary>
/// The persistent manager of the remote parameters the publisher can change without a new build. Its
/// creation step (once per run) hands the authored defaults to its provider and starts the one fetch of the
/// run; it then answers typed reads and binds listeners to the fetch notification, all through the
/// provider. Without a provider every read answers false, the empty text or 0. Main thread only.
/// </summary>
public class RemoteConfigManager : Manager<RemoteConfigManager>
{
    /// <summary>The remote configuration's log category: id "rc", tag "RemoteConfig", verbosity <see cref="Verbosity.Full"/>.</summary>
    public static readonly LogCategory Lc = new("rc", "RemoteConfig", null, Verbosity.Full);

    /// <summary>The provider, authored on the manager's template; the splash binds to its fetch notification directly.</summary>
    public RemoteConfigProvider? remoteConfigProvider;

    [Authored]
    private bool isPostConsent;

    public override bool IsPostConsent
    {
        get => isPostConsent;
        set => isPostConsent = value;
    }

    public override bool IsPersistentManager => true;

    /// <summary>The parameter's active value as a bool (false without a provider).</summary>
    public bool GetBooleanParameterValue(string parameterName) => Provider?.GetBooleanParameterValue(parameterName) ?? false;

    /// <summary>The parameter's active value as text: its default until fetched values are activated (the empty text without a provider).</summary>
    public string GetStringParameterValue(string parameterName) => Provider?.GetStringParameterValue(parameterName) ?? string.Empty;

    /// <summary>The parameter's active value as a signed 64-bit integer (0 without a provider).</summary>
    public long GetLongParameterValue(string parameterName) => Provider?.GetLongParameterValue(parameterName) ?? 0L;

    /// <summary>The parameter's active value as a double (0 without a provider).</summary>
    public double GetDoubleParameterValue(string parameterName) => Provider?.GetDoubleParameterValue(parameterName) ?? 0d;

    /// <summary>Binds <paramref name="onFetched"/> to the provider's fetch notification; an outcome already reported is not replayed.</summary>
    public void BindOnFetched(Action<FetchStatus> onFetched) => Provider?.BindOnFetched(onFetched);

    /// <summary>Removes the last binding of <paramref name="onFetched"/> from the provider's fetch notification.</summary>
    public void UnBindOnFetched(Action<FetchStatus> onFetched) => Provider?.UnBindOnFetched(onFetched);

    /// <summary>The creation step: the base step, then the provider's defaults, then the one fetch of the run (it does not wait for the defaults).</summary>
    protected override void AwakeManager()
    {
        base.AwakeManager();
        var provider = Provider;
        if (provider is null)
        {
            BvDebug.LogError(Lc, "No remote configuration provider is set on the manager; remote parameters read as false, the empty text or 0 for this run.", this);
            return;
        }

        BvDebug.Log(Lc, "Initializing...", this);
        provider.Initialize();
        BvDebug.Log(Lc, "Fetching data...", this);
        provider.Fetch();
    }

    private RemoteConfigProvider? Provider => remoteConfigProvider.OrNull();
}
