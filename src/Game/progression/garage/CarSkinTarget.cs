namespace Quarvel.Garage;

/// <summary>Which part of a car a skin dresses.</summary>
public enum CarSkinTarget
{
    Body = 0,
    Wheels = 1,
    Driver = 2,
}
