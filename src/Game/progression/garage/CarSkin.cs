using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Components;

namespace Quarvel.Garage;

/// <summary>A skin as a plain record: its ID, its material and the part of the car it dresses.</summary>
public class CarSkin
{
    public string ID = string.Empty;

    /// <summary>The material; none clears the part's skin.</summary>
    public Material? Material;

    public CarSkinTarget Target;

    /// <summary>Puts <see cref="Material"/> on the body, the wheels or the driver of <paramref name="visuals"/> by <see cref="Target"/>; nothing for another target.</summary>
    public void Apply(AdvancedCarVisuals visuals)
    {
        ArgumentNullException.ThrowIfNull(visuals);
        switch (Target)
        {
            case CarSkinTarget.Body:
                visuals.SetBodySkin(Material);
                break;
            case CarSkinTarget.Wheels:
                visuals.SetWheelSkin(Material);
                break;
            case CarSkinTarget.Driver:
                visuals.SetDriverSkin(Material);
                break;
        }
    }

    /// <summary><see cref="Apply(AdvancedCarVisuals)"/> on the car's visuals; nothing for a car without visuals.</summary>
    public void Apply(AdvancedCar car)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (car.VehicleVisuals.OrNull() is { } visuals)
        {
            Apply(visuals);
        }
    }
}
