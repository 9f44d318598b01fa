namespace Quarvel.Gui.Hud;

public partial class CollisionFeedbackDisplay
{
    /// <summary>The phases of the banner's display sequence (names only; no field holds one).</summary>
    public new enum State
    {
        /// <summary>Sliding down onto the screen.</summary>
        MoveIn = 0,

        /// <summary>Showing a message.</summary>
        Idle = 1,

        /// <summary>Sliding back up above the screen.</summary>
        MoveOut = 2,
    }
}
