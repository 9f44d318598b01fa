namespace Quarvel.Gui.Hud;

public partial class DerbyHudPart
{
    /// <summary>Which details of a match the derby HUD shows.</summary>
    public enum DisplayMode
    {
        /// <summary>Laps, race position and the lap time.</summary>
        Race = 0,

        /// <summary>The number of cars still in the match.</summary>
        Destruction = 1,

        /// <summary>The wave number.</summary>
        Endless = 2,
    }
}
