namespace Platform.UI;

/// <summary>How an image draws its sprite in its rectangle.</summary>
public enum ImageType
{
    Simple = 0,

    /// <summary>Nine-sliced: corners keep their size, edges and centre stretch.</summary>
    Sliced = 1,

    Tiled = 2,

    /// <summary>Only the fill amount of the rectangle is drawn, by the fill method.</summary>
    Filled = 3,
}
