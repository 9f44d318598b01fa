namespace Platform.Sdk.Attribution;

/// <summary>An event to track, named by its event token (a secret), optionally with revenue.</summary>
public sealed class AttributionEvent
{
    /// <summary>Makes an event for <paramref name="eventToken"/>.</summary>
    public AttributionEvent(string eventToken)
    {
        EventToken = eventToken ?? string.Empty;
    }

    /// <summary>The event's token: 6 letters or digits.</summary>
    public string EventToken { get; }

    /// <summary>The revenue, when set.</summary>
    public double? Revenue { get; private set; }

    /// <summary>The revenue's currency (ISO 4217 code), when set.</summary>
    public string? Currency { get; private set; }

    /// <summary>Attaches revenue to the event.</summary>
    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }
}
