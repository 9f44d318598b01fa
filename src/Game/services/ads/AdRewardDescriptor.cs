namespace UlvaneEngine.Ads;

/// <summary>A reward granted by an ad's network: its kind and amount, as the network reports them.</summary>
public class AdRewardDescriptor
{
    /// <summary>A reward of <paramref name="amount"/> of <paramref name="type"/>.</summary>
    public AdRewardDescriptor(string? type, double amount)
    {
        Type = type ?? string.Empty;
        Amount = amount;
    }

    /// <summary>No kind, amount 0: what a provider grants when its network names no reward.</summary>
    public static AdRewardDescriptor Empty { get; } = new(string.Empty, 0d);

    /// <summary>The network's name of the reward.</summary>
    public string Type { get; }

    /// <summary>The amount.</summary>
    public double Amount { get; }
}
