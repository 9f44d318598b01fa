using Quarvel.Input.Touch;
using UlvaneEngine.Input;

namespace Quarvel.Input;

/// <summary>
/// The game's input manager, made from the game's template in place of the framework's: lookups of
/// <see cref="InputManager"/> answer with it. Besides the framework's gyroscope, multi-touch and continue
/// key it carries the touch scheme a new profile starts with and the bounds of the steer sensitivity.
/// Main thread only.
/// </summary>
public class QvInputManager : InputManager
{
    /// <summary>Lowest steer sensitivity a setting may take, in steering units per second.</summary>
    public const float MinSteerSensitivity = 1f;

    /// <summary>Highest steer sensitivity a setting may take, in steering units per second.</summary>
    public const float MaxSteerSensitivity = 10f;

    /// <summary>The profile's touch scheme when none is stored or the stored one cannot be read (template setting).</summary>
    public TouchInputMode DefaultInputMode = TouchInputMode.ArrowPedals;

    /// <summary>The steer sensitivity default of an input setting, in steering units per second (template setting).</summary>
    public float DefaultSteerSensitivity = 5f;
}
