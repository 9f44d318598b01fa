namespace UlvaneEngine.Gui.Components;

public partial class SlidePanel
{
    /// <summary>The state a panel snaps to, without sliding, when it is initialised.</summary>
    public enum SlideStartState
    {
        /// <summary>No snap: the panel starts where it was authored.</summary>
        None = 0,

        /// <summary>Snaps to the hidden position and reports hide finished.</summary>
        Hidden = 1,

        /// <summary>Snaps to the shown position and reports show finished.</summary>
        Visible = 2,
    }
}
