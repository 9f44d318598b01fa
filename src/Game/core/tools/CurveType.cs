namespace UlvaneEngine.Tools;

/// <summary>The shapes of <see cref="CurveTools.GetCurveValue"/> over t = 0 .. 1, all half or whole sine waves between 0 and 1.</summary>
public enum CurveType
{
    /// <summary>0, up to 1 at t = 0.5, back to 0.</summary>
    RiseFall = 0,

    /// <summary>1, down to 0 at t = 0.5, back to 1.</summary>
    FallRise = 1,

    /// <summary>0 up to 1.</summary>
    Rise = 2,

    /// <summary>1 down to 0.</summary>
    Fall = 3,
}
