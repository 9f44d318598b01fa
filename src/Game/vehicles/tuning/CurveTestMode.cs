namespace Quarvel.Cars.DerbyCar.Tuning;

/// <summary>Which end of a preset curve a tester looks at; authored only, the tuning never reads it.</summary>
public enum CurveTestMode
{
    LowEnd = 0,
    HighEnd = 1,
    Both = 2,
}
