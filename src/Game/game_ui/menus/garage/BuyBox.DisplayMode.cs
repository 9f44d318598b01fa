/*
 * Keys the buy box's layout dictionary, so SetDisplayMode shows only the matching root.
 */
namespace Quarvel.Gui.Garage;

public partial class BuyBox
{
    /// <summary>The buy box's layouts.</summary>
    public enum DisplayMode
    {
        None = 0,
        LargeHorizontal = 1,
        LargeVertical = 2,
        Small = 3,
    }
}
