namespace Play.Picture;

/// <summary>
/// Where a plot stands in a picture: the box from (<see cref="Left"/>, <see cref="Top"/>) to (<see cref="Right"/>,
/// <see cref="Top"/> + <see cref="Height"/>) shows the game seconds since GO from <see cref="From"/> to
/// <see cref="To"/> across and 0 to <see cref="Highest"/> up.
/// </summary>
internal readonly record struct PlotFrame(float Left, float Right, float Top, float Height, float From, float To, float Highest)
{
    public float Bottom => Top + Height;

    /// <summary>The picture's pixel of <paramref name="value"/> at <paramref name="seconds"/> since GO; a value beyond the axis is put on its end.</summary>
    public (float X, float Y) ToPixel(float seconds, float value)
        => (Left + ((seconds - From) / (To - From) * (Right - Left)), Bottom - (Math.Clamp(value / Highest, 0, 1) * Height));
}
