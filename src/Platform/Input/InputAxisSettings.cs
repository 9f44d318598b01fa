namespace Platform.Input;

/// <summary>
/// A named keyboard axis: two keys (and two alternatives) pull it to -1 and +1. The smoothed value moves
/// towards the pressed direction at <see cref="Sensitivity"/> units per second and back to 0 at
/// <see cref="Gravity"/> units per second, on unscaled time; with <see cref="Snap"/>, pressing the
/// opposite direction first drops the value to 0.
/// </summary>
public sealed record InputAxisSettings(
    string Name,
    Key NegativeKey,
    Key PositiveKey,
    Key AltNegativeKey = Key.None,
    Key AltPositiveKey = Key.None,
    float Gravity = 3f,
    float Sensitivity = 3f,
    bool Snap = true);
