using SkiaSharp;

namespace Play.Picture;

/// <summary>
/// The pictures' typeface, carried in the program: Skia's self-contained Linux build reads no system font (its
/// default typeface has no glyphs), so text would be missing on a machine with fonts and on one without.
/// </summary>
internal static class PictureTypeface
{
    private const string ResourceName = "Play.Picture.DejaVuSans-Latin.ttf";

    private static readonly Lazy<SKTypeface> Loaded = new(Load);

    public static SKTypeface Typeface => Loaded.Value;

    private static SKTypeface Load()
    {
        using var stream = typeof(PictureTypeface).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("The program's typeface " + ResourceName + " is missing.");
        using var data = SKData.Create(stream);
        return SKTypeface.FromData(data) ?? throw new InvalidOperationException("The program's typeface " + ResourceName + " could not be read.");
    }
}
