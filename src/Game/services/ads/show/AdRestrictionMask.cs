namespace UlvaneEngine.Ads;

/// <summary>Which restrictions a show request honours.</summary>
[Flags]
public enum AdRestrictionMask : byte
{
    /// <summary>No check.</summary>
    None = 0,

    /// <summary>Refuse while ads are disabled (<see cref="AdManager.GetAreAdsEnabled"/> false).</summary>
    AdBlocker = 1,

    /// <summary>Honour the minimum time between shows.</summary>
    Interval = 2,

    /// <summary>Honour the maximum number of shows per run.</summary>
    Cap = 4,

    /// <summary>Every restriction.</summary>
    All = 255,
}
