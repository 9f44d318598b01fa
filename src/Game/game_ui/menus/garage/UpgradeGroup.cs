using Platform.Scenes;
using Quarvel.Garage;

namespace Quarvel.Gui.Garage;

/// <summary>A group of the upgrade panel (authored in the selector's list): its button roots, where its one installation timer stands, and its upgrades.</summary>
public class UpgradeGroup
{
    public string Name = string.Empty;

    /// <summary>The button roots that belong to the group.</summary>
    public List<Transform> Transforms = [];

    /// <summary>Where the group's installation timer is placed.</summary>
    public Transform? TimerRoot;

    /// <summary>The group's upgrades, filled when the buttons are made.</summary>
    [NotAuthored]
    public List<CarUpgrade> Upgrades = [];
}
