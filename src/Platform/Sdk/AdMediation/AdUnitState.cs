namespace Platform.Sdk.AdMediation;

/// <summary>The stand-in's state of one ad unit; guarded by the stand-in's lock.</summary>
internal sealed class AdUnitState(string adUnitId)
{
    public string AdUnitId { get; } = adUnitId;

    public AdUnitStatus Status { get; set; }

    public AdInfo? Ad { get; set; }

    public bool IsDisplayed { get; set; }

    public SdkDelivery? RewardDelivery { get; set; }

    public SdkDelivery? HiddenDelivery { get; set; }
}
