using Platform.Rendering;
using Platform.Scenes;

namespace Quarvel.Gui.Garage;

public partial class BuyBox
{
    /// <summary>One authored layout: its mode, the root shown for it, and its optional texts.</summary>
    public class BuyBoxDisplay
    {
        public DisplayMode DisplayMode;

        public Transform? Root;

        public TextMesh? TextName;

        public TextMesh? TextPrice;

        public TextMesh? TextPaywall;
    }
}
