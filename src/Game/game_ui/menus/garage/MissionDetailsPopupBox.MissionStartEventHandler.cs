using Quarvel.Missions;

namespace Quarvel.Gui.Garage;

public partial class MissionDetailsPopupBox
{
    /// <summary>Handler of the start button with the mission the box shows.</summary>
    public delegate void MissionStartEventHandler(DerbyMission mission);
}
