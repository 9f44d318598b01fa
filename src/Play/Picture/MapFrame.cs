namespace Play.Picture;

/// <summary>
/// Where the level's map stands in a picture: the square of <see cref="SizePixels"/> at (<see cref="Left"/>,
/// <see cref="Top"/>) shows the world from (<see cref="MinX"/>, <see cref="MinZ"/>) on at <see cref="PixelsPerMetre"/>,
/// x to the right and z up.
/// </summary>
internal readonly record struct MapFrame(float Left, float Top, float SizePixels, float MinX, float MinZ, float PixelsPerMetre)
{
    public float MaxZ => MinZ + (SizePixels / PixelsPerMetre);

    public float MaxX => MinX + (SizePixels / PixelsPerMetre);

    /// <summary>The picture's pixel at world point (x, z); a point beyond the map is put on its edge.</summary>
    public (float X, float Y) ToPixel(float x, float z)
        => (Left + ((Math.Clamp(x, MinX, MaxX) - MinX) * PixelsPerMetre), Top + ((MaxZ - Math.Clamp(z, MinZ, MaxZ)) * PixelsPerMetre));
}
