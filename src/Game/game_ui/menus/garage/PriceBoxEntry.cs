using System.Globalization;
using Platform.Rendering;
using Platform.Scenes;

namespace Quarvel.Gui.Garage;

/// <summary>One currency's line of a price box: the root shown or hidden, the price text, and the button that buys in that currency.</summary>
public class PriceBoxEntry
{
    public Transform? Root;

    public TextMesh? TextMesh;

    public UlvaneEngine.Gui.Components.Button? Button;

    /// <summary>Writes the price as a plain decimal number (no grouping, no currency sign).</summary>
    public void SetPrice(int price)
    {
        var text = TextMesh.OrNull();
        if (text is not null)
        {
            text.Text = price.ToString(CultureInfo.InvariantCulture);
        }
    }
}
