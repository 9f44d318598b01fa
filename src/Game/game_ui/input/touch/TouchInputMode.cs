namespace Quarvel.Input.Touch;

/// <summary>
/// The two touch control schemes. The profile stores the scheme by name ("AccelerometerSliders",
/// "ArrowPedals"), so the names are part of the saved data; the values are what the car HUD compares.
/// </summary>
public enum TouchInputMode
{
    /// <summary>Steering by tilting the device; accelerate and reverse with the two pedal buttons of the tilt layout.</summary>
    AccelerometerSliders = 0,

    /// <summary>Steering with the left and right arrow buttons; accelerate and reverse with the two pedal buttons.</summary>
    ArrowPedals = 1,
}
