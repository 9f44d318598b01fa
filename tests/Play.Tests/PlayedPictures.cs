using Play.Picture;
using SkiaSharp;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Play.Tests;

/// <summary>Matches played and drawn once for all the tests of a class that look at their pictures, by name.</summary>
public sealed class PlayedPictures : IDisposable
{
    private readonly Dictionary<string, PlayedPicture> drawn = [];

    internal PlayedPicture Of(string name, Func<PlayedPicture> play)
    {
        if (!drawn.TryGetValue(name, out var picture))
        {
            picture = play();
            drawn[name] = picture;
        }

        return picture;
    }

    public void Dispose()
    {
        foreach (var picture in drawn.Values)
        {
            picture.Picture.Dispose();
        }
    }
}

/// <summary>A played match's level and samples, the picture drawn of it (decoded) and where its parts stand, its GO time and its cars at the start.</summary>
internal sealed record PlayedPicture(LevelOutline Level, MatchSampler Samples, PictureLayout Layout, SKBitmap Picture, float GoTime, IReadOnlyList<AdvancedCar> Spawned);
