using Quarvel.GameModes;

namespace Play.Picture;

/// <summary>
/// The picture of one match: the level's outline read when the match is set up, the sampler following it from
/// its first frame, and, once it is over, the picture written. Made before the match's first frame.
/// </summary>
internal sealed class PictureRecorder : IDisposable
{
    // Room for the endless mode's waves, each of three new cars.
    private const int EndlessCars = 64;
    private const int MatchCars = 8;

    private readonly DerbyMatch match;
    private readonly double limitSeconds;

    private PictureRecorder(DerbyMatch match, double limitSeconds)
    {
        this.match = match;
        this.limitSeconds = limitSeconds;
        Level = LevelOutline.Read(match.Mode);
        var cars = match.Mode is EndlessGameMode ? EndlessCars : Math.Max(MatchCars, match.Mode.SpawnedCars.Count);
        Sampler = new MatchSampler(match.Host, match.Mode, limitSeconds + DerbyMatch.CountdownAllowanceSeconds + 1, cars);
    }

    public LevelOutline Level { get; }

    public MatchSampler Sampler { get; }

    /// <summary>Starts following <paramref name="match"/>, to be played for up to <paramref name="limitSeconds"/> after GO.</summary>
    public static PictureRecorder Start(DerbyMatch match, double limitSeconds)
    {
        ArgumentNullException.ThrowIfNull(match);
        return new PictureRecorder(match, limitSeconds);
    }

    /// <summary>Stops following and writes the picture of the match as it went to <paramref name="path"/>; returns where its parts stand.</summary>
    public PictureLayout Write(string path, MatchResult result, string playerDriver)
    {
        Sampler.Finish();
        return MatchPicture.Write(path, Level, Sampler, Caption(result, playerDriver));
    }

    /// <summary>What the picture of the match that ended as <paramref name="result"/> says of it besides its samples.</summary>
    public PictureCaption Caption(MatchResult result, string playerDriver)
    {
        ArgumentNullException.ThrowIfNull(result);
        var mission = match.Mission;
        return new PictureCaption(mission.ID, mission.Name, mission.LevelName, result.Seed, playerDriver, result, match.GoTime, limitSeconds);
    }

    /// <summary>"driven by the built-in player" or "left idle".</summary>
    public static string DriverText(Driving.PlayerDriverMode mode) => mode == Driving.PlayerDriverMode.Idle ? "left idle" : "driven by the built-in player";

    public void Dispose() => Sampler.Dispose();
}
