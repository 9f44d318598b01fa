namespace Quarvel.Input.Touch;

public partial class AccelerationSlider
{
    /// <summary>Which end of the slider is its start (pointer position 0).</summary>
    public enum SlideDirection
    {
        /// <summary>Position 0 at the bottom, 1 at the top.</summary>
        BottomToTop = 0,

        /// <summary>Position 0 at the top, 1 at the bottom.</summary>
        TopToBottom = 1,
    }
}
