namespace Platform.Sdk.Attribution;

/// <summary>An ad-revenue report: which mediation source earned how much, from which network, unit and placement.</summary>
public sealed class AttributionAdRevenue
{
    /// <summary>Makes a report for <paramref name="source"/>, for example "applovin_max_sdk".</summary>
    public AttributionAdRevenue(string source)
    {
        Source = source ?? string.Empty;
    }

    /// <summary>The mediation source.</summary>
    public string Source { get; }

    /// <summary>The revenue, when set.</summary>
    public double? Revenue { get; private set; }

    /// <summary>The revenue's currency (ISO 4217 code), when set.</summary>
    public string? Currency { get; private set; }

    /// <summary>The network that served the ad.</summary>
    public string? AdRevenueNetwork { get; set; }

    /// <summary>The ad unit.</summary>
    public string? AdRevenueUnit { get; set; }

    /// <summary>The placement.</summary>
    public string? AdRevenuePlacement { get; set; }

    /// <summary>How many impressions the report covers, when known.</summary>
    public int? AdImpressionsCount { get; set; }

    /// <summary>Sets the revenue and its currency.</summary>
    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }
}
