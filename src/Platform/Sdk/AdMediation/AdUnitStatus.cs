namespace Platform.Sdk.AdMediation;

/// <summary>Where one ad unit of the stand-in is in its load and show cycle.</summary>
public enum AdUnitStatus
{
    /// <summary>No ad: never loaded, failed, or shown and closed.</summary>
    Idle = 0,

    /// <summary>A load is out.</summary>
    Loading = 1,

    /// <summary>A loaded ad waits to be shown.</summary>
    Ready = 2,

    /// <summary>A show was asked and has not ended.</summary>
    Showing = 3,
}
