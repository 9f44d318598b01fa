using UlvaneEngine.Input.UI.Components;

namespace Quarvel.World;

/// <summary>
/// The on-screen driving buttons the player controller's touch step reads, one per control of the two
/// touch schemes (a missing button reads as not held). The car HUD part holds them in a match.
/// </summary>
internal readonly record struct TouchDrivingButtons(
    UiInputButton? Nitro,
    UiInputButton? ArrowLeft,
    UiInputButton? ArrowRight,
    UiInputButton? PedalAccel,
    UiInputButton? PedalReverse,
    UiInputButton? PedalAccelGyro,
    UiInputButton? PedalReverseGyro);
