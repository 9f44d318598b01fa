using Platform.Sdk.Browser;

namespace Platform.Sdk.CrossPromotion;

/// <summary>
/// The cross-promotion service's stand-in: answers requests for items as the <see cref="Script"/> says,
/// opens a tapped item through the browser, and records calls and events as SDK "crosspromo".
/// </summary>
public sealed class StandInCrossPromotionSdk : ICrossPromotionSdk
{
    /// <summary>The SDK's name in the call record and the log.</summary>
    public const string SdkName = "crosspromo";

    private readonly SdkRuntime runtime;
    private readonly IBrowser browser;
    private readonly Lock gate = new();
    private IReadOnlyList<CrossPromotionItem> items = [];
    private SdkDelivery? pending;

    /// <summary>Makes the stand-in on <paramref name="runtime"/>; tapped items open in <paramref name="browser"/>.</summary>
    public StandInCrossPromotionSdk(SdkRuntime runtime, IBrowser browser, CrossPromotionScript? script = null)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        this.browser = browser ?? throw new ArgumentNullException(nameof(browser));
        Script = script ?? new CrossPromotionScript();
    }

    /// <inheritdoc/>
    public event Action<IReadOnlyList<CrossPromotionItem>>? Displayed;

    /// <inheritdoc/>
    public event Action<string>? LoadingFailed;

    /// <summary>What the stand-in does; change it on the main thread between frames.</summary>
    public CrossPromotionScript Script { get; }

    /// <inheritdoc/>
    public bool IsDisplaying
    {
        get
        {
            lock (gate)
            {
                return items.Count > 0;
            }
        }
    }

    /// <inheritdoc/>
    public IReadOnlyList<CrossPromotionItem> Items
    {
        get
        {
            lock (gate)
            {
                return items;
            }
        }
    }

    /// <inheritdoc/>
    public void ShowItems()
    {
        runtime.RecordCall(SdkName, nameof(ShowItems));
        var outcome = Script.Outcome;
        var served = Script.Items.ToList();
        var reason = Script.FailureReason;
        if (outcome == CrossPromotionOutcome.Displays && served.Count == 0)
        {
            outcome = CrossPromotionOutcome.FailsToLoad;
            reason = "No cross-promotion items are available.";
        }

        lock (gate)
        {
            // A new request replaces the one still out.
            pending?.Cancel();
            pending = null;
        }

        if (outcome == CrossPromotionOutcome.NeverAnswers)
        {
            return;
        }

        var delivery = runtime.Schedule(SdkName + (outcome == CrossPromotionOutcome.Displays ? ".OnDisplayed" : ".OnLoadingFailed"), Script.Latency, Script.CallbackThread, () =>
        {
            lock (gate)
            {
                pending = null;
                items = outcome == CrossPromotionOutcome.Displays ? served : [];
            }

            if (outcome == CrossPromotionOutcome.Displays)
            {
                runtime.RecordCallback(SdkName, "OnDisplayed", SdkArgument.Number("items", served.Count));
                Displayed?.Invoke(served);
                return;
            }

            runtime.RecordCallback(SdkName, "OnLoadingFailed", SdkArgument.Text("reason", reason));
            LoadingFailed?.Invoke(reason);
        });
        lock (gate)
        {
            pending = delivery;
        }
    }

    /// <inheritdoc/>
    public void Hide()
    {
        runtime.RecordCall(SdkName, nameof(Hide));
        lock (gate)
        {
            pending?.Cancel();
            pending = null;
            items = [];
        }
    }

    /// <inheritdoc/>
    public void OpenItem(CrossPromotionItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        runtime.RecordCall(SdkName, nameof(OpenItem), SdkArgument.Text("id", item.Id));
        bool isShown;
        lock (gate)
        {
            isShown = items.Contains(item);
        }

        if (!isShown)
        {
            runtime.Log(SdkLogLevel.Warning, SdkName, $"Item \"{item.Id}\" is not on show; nothing is opened.");
            return;
        }

        browser.OpenUrl(item.Url);
    }
}
