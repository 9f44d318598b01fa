using System.Collections;
using System.Globalization;
using Platform.Scenes;
using UlvaneEngine.Debugging;

namespace UlvaneEngine.RemoteConfig;

/// <summary>
/// A source of remote parameters, authored on the remote-configuration manager's template: it hands the
/// authored defaults to its service, fetches once, answers typed reads and reports the fetch's outcome
/// through <see cref="OnFetched"/>. Main thread only: the service's completions are continued there.
/// </summary>
public abstract class RemoteConfigProvider : Behaviour
{
    /// <summary>The default value of <see cref="FetchTimeout"/>, in seconds.</summary>
    public const float DefaultFetchTimeout = 10f;

    /// <summary>The authored default values.</summary>
    public DefaultRemoteConfigs defaultRemoteConfigs = new();

    /// <summary>
    /// Seconds of real time after the fetch starts by which it must have reported <see cref="FetchStatus.Fetched"/>
    /// or <see cref="FetchStatus.Failed"/>; past it <see cref="FetchStatus.Failed"/> is reported and the game goes
    /// on with the values at hand. The splash waits for one of the two without a limit of its own, and a fetch
    /// that never ends or stays pending would otherwise hold it for ever. 0 or less: no limit.
    /// </summary>
    public float FetchTimeout = DefaultFetchTimeout;

    private Routine? fetchTimeoutRoutine;

    /// <summary>Raised on the main thread once the service has taken the defaults. Nothing in the game subscribes.</summary>
    public event Action? OnInitialized;

    /// <summary>
    /// The fetch notification: raised on the main thread with each reported outcome, for the handlers bound at
    /// that moment, in binding order. A handler that throws is logged and the others still run.
    /// </summary>
    public event Action<FetchStatus>? OnFetched;

    /// <summary>
    /// The latest outcome reported through <see cref="OnFetched"/>; <see cref="FetchStatus.None"/> until the first.
    /// The notification does not replay an outcome to a handler bound after it, so a listener that binds late
    /// (the splash, after its wait for the ad providers) reads this right after binding to learn that the
    /// fetch is already over.
    /// </summary>
    public FetchStatus FetchStatus { get; private set; }

    /// <summary>True once <see cref="FetchStatus.Fetched"/> or <see cref="FetchStatus.Failed"/> has been reported.</summary>
    public bool IsFetchOver => FetchStatus is FetchStatus.Fetched or FetchStatus.Failed;

    /// <summary>Hands the defaults to the service (<see cref="InitializeInternal"/>); an exception is logged, not passed on.</summary>
    public void Initialize()
    {
        try
        {
            InitializeInternal();
        }
        catch (Exception ex)
        {
            BvDebug.LogException(ex, this);
        }
    }

    /// <summary>
    /// Starts the fetch (<see cref="FetchInternal"/>) and its time limit. A fetch that cannot even start is
    /// logged and reported <see cref="FetchStatus.Failed"/> at once, since no outcome would ever follow.
    /// </summary>
    public void Fetch()
    {
        try
        {
            FetchInternal();
        }
        catch (Exception ex)
        {
            BvDebug.LogException(ex, this);
            ReportFetchStatus(FetchStatus.Failed);
            return;
        }

        StartFetchTimeout();
    }

    /// <summary>Appends <paramref name="onFetched"/> to the fetch notification; bound twice, it is called twice.</summary>
    public void BindOnFetched(Action<FetchStatus> onFetched) => OnFetched += onFetched;

    /// <summary>Removes the last binding of <paramref name="onFetched"/>; nothing when it is not bound.</summary>
    public void UnBindOnFetched(Action<FetchStatus> onFetched) => OnFetched -= onFetched;

    /// <summary>Hands the authored defaults to the service.</summary>
    protected abstract void InitializeInternal();

    /// <summary>Starts the one fetch of the run; its outcome is reported through <see cref="ReportFetchStatus"/>.</summary>
    protected abstract void FetchInternal();

    /// <summary>The parameter's active value as a bool.</summary>
    public abstract bool GetBooleanParameterValue(string parameterName);

    /// <summary>The parameter's active value as text (its default until fetched values are activated).</summary>
    public abstract string GetStringParameterValue(string parameterName);

    /// <summary>The parameter's active value as a signed 64-bit integer.</summary>
    public abstract long GetLongParameterValue(string parameterName);

    /// <summary>The parameter's active value as a double.</summary>
    public abstract double GetDoubleParameterValue(string parameterName);

    /// <summary>Raises <see cref="OnInitialized"/>; a handler that throws is logged.</summary>
    protected void RaiseInitialized() => OnInitialized.SafeInvoke();

    /// <summary>Records <paramref name="status"/> as <see cref="FetchStatus"/> (a final one is not replaced by a pending one) and raises the fetch notification with it.</summary>
    protected void ReportFetchStatus(FetchStatus status)
    {
        // A pending word that comes after the fetch was already given up on does not reopen it: a listener
        // that binds late reads FetchStatus to know whether to wait.
        if (status != FetchStatus.Pending || !IsFetchOver)
        {
            FetchStatus = status;
        }

        if (IsFetchOver && fetchTimeoutRoutine is not null)
        {
            StopRoutine(fetchTimeoutRoutine);
            fetchTimeoutRoutine = null;
        }

        OnFetched.SafeInvoke(status);
    }

    private void StartFetchTimeout()
    {
        if (FetchTimeout <= 0f || IsFetchOver)
        {
            return;
        }

        if (!SceneObject.ActiveInHierarchy)
        {
            BvDebug.LogWarning(RemoteConfigManager.Lc, "The provider's object is inactive, so the fetch has no time limit.", this);
            return;
        }

        fetchTimeoutRoutine = StartRoutine(WaitForFetchOutcome(FetchTimeout));
    }

    private IEnumerator WaitForFetchOutcome(float seconds)
    {
        yield return new WaitForRealSeconds(seconds);
        fetchTimeoutRoutine = null;
        if (!IsFetchOver)
        {
            BvDebug.LogWarning(
                RemoteConfigManager.Lc,
                "The fetch has given no outcome after " + seconds.ToString(CultureInfo.InvariantCulture) + " seconds; reporting it failed and going on with the values at hand.",
                this);
            ReportFetchStatus(FetchStatus.Failed);
        }
    }
}
