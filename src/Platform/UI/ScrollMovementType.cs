namespace Platform.UI;

/// <summary>What a scroll rect does when its content is moved past the edges of its viewport.</summary>
public enum ScrollMovementType
{
    /// <summary>The content goes wherever it is dragged or flung.</summary>
    Unrestricted = 0,

    /// <summary>The content can be pulled past an edge with growing resistance and springs back when let go.</summary>
    Elastic = 1,

    /// <summary>The content stops at the edges.</summary>
    Clamped = 2,
}
