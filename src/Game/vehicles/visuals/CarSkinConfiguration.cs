using Platform.Rendering;
using Platform.Scenes;

namespace UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Components;

/// <summary>The three materials of a car's look: body, wheels and driver; each may be none.</summary>
public sealed class CarSkinConfiguration
{
    public Material? Body;

    public Material? Wheels;

    public Material? Driver;

    /// <summary>True when any of the three materials is set (a destroyed one counts as none).</summary>
    public bool HasSkins => Body.IsAlive() || Wheels.IsAlive() || Driver.IsAlive();
}
