namespace Quarvel.Gui.Garage;

public partial class Carousel
{
    /// <summary>Handler of a newly selected page, with its 0-based index.</summary>
    public delegate void PageSelectedDelegate(int pageIndex);
}
