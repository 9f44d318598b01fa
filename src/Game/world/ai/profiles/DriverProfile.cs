using Platform.Rendering;
using Platform.Scenes;
using Quarvel.Cars.DerbyCar.Tuning;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Quarvel.AI.Profiles;

/// <summary>
/// One computer driver, on an authored template object that the driver database references: who drives,
/// in which car, with which skins and marker, how aggressively, and the levels the car is spawned with
/// (the driver's difficulty replaces them later).
/// </summary>
public class DriverProfile : Component
{
    /// <summary>The driver's name: given to the car's object and shown when the car is wrecked.</summary>
    public new string Name = string.Empty;

    /// <summary>The car's template; the game modes spawn a derby car from it.</summary>
    public AdvancedCar? CarTemplate;

    /// <summary>Optional skin of the car's body renderers.</summary>
    public Material? SkinBody;

    /// <summary>Optional skin of the car's wheel renderers.</summary>
    public Material? SkinWheels;

    /// <summary>Optional skin of the car's driver renderers.</summary>
    public Material? SkinDriver;

    /// <summary>The sprite of the driver's health marker in the HUD.</summary>
    public Sprite? IndicatorSprite;

    public AggressivenessLevel Aggressiveness;

    /// <summary>The levels the car is spawned with.</summary>
    public UpgradeLevels Levels;
}
