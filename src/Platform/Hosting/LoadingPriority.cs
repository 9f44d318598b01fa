namespace Platform.Hosting;

/// <summary>The priority of background (asynchronous) loading.</summary>
public enum LoadingPriority
{
    Low = 0,
    BelowNormal = 1,
    Normal = 2,
    High = 4,
}
