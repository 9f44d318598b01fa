using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Sdk.CrossPromotion;

/// <summary>
/// The cross-promotion service's widget, a screen-space component on a UI rectangle: while it is active it
/// asks the service for items and reports, in its own frame step on the main thread, when they are on show
/// (<see cref="onDisplayAd"/>) or could not be loaded (<see cref="onLoadingFailed"/>); deactivated, it takes
/// them off show. The service's answers may come on any thread.
/// </summary>
public sealed class CrossPromoUi : Behaviour
{
    /// <summary>Whether the widget asks for items each time it is activated.</summary>
    public bool ShowOnActivate = true;

    private readonly Lock gate = new();
    private ICrossPromotionSdk? service;
    private Action<IReadOnlyList<CrossPromotionItem>>? displayed;
    private Action<string>? loadingFailed;
    private bool hasPendingDisplay;
    private string? pendingFailure;

    /// <summary>Raised in the widget's frame step after the service put items on show. Main thread.</summary>
    public event Action? onDisplayAd;

    /// <summary>Raised in the widget's frame step with the reason after the service failed to load items. Main thread.</summary>
    public event Action<string>? onLoadingFailed;

    /// <summary>The items on show (empty when none).</summary>
    public IReadOnlyList<CrossPromotionItem> Items => service?.Items ?? [];

    /// <summary>Asks the service for items; the answer is reported by the events. Main thread, while the host runs.</summary>
    public void ShowItems()
    {
        Bind();
        service?.ShowItems();
    }

    /// <summary>Opens a shown item's page. Main thread.</summary>
    public void OpenItem(CrossPromotionItem item) => service?.OpenItem(item);

    protected internal override void OnActivated()
    {
        if (ShowOnActivate)
        {
            ShowItems();
        }
    }

    protected internal override void OnDeactivated()
    {
        var bound = service;
        Unbind();
        bound?.Hide();
    }

    protected internal override void Tick()
    {
        bool display;
        string? failure;
        lock (gate)
        {
            display = hasPendingDisplay;
            failure = pendingFailure;
            hasPendingDisplay = false;
            pendingFailure = null;
        }

        if (display)
        {
            onDisplayAd?.Invoke();
        }

        if (failure is not null)
        {
            onLoadingFailed?.Invoke(failure);
        }
    }

    protected internal override void OnTeardown() => Unbind();

    private void Bind()
    {
        if (service is not null || Host.CurrentOrNull is not { } host)
        {
            return;
        }

        service = host.Sdk.CrossPromotion;
        service.Displayed += displayed ??= OnDisplayed;
        service.LoadingFailed += loadingFailed ??= OnLoadingFailed;
    }

    private void Unbind()
    {
        if (service is null)
        {
            return;
        }

        service.Displayed -= displayed;
        service.LoadingFailed -= loadingFailed;
        service = null;
    }

    private void OnDisplayed(IReadOnlyList<CrossPromotionItem> items)
    {
        lock (gate)
        {
            hasPendingDisplay = true;
            pendingFailure = null;
        }
    }

    private void OnLoadingFailed(string reason)
    {
        lock (gate)
        {
            hasPendingDisplay = false;
            pendingFailure = reason ?? string.Empty;
        }
    }
}
