using System.Globalization;
using Platform.Hosting;
using Play.Driving;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.GameModes;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using TestKit;

namespace Play.Tests;

/// <summary>
/// Seeded matches of the shipped missions, the player's car driven at the nearest opponent (or the next
/// checkpoint) by the built-in player, with every body looked at right after each physics step, before the
/// match's rules could put a thrown car back: nothing moves faster than a derby can make it, and no car
/// leaves the level. Then one host playing match after match through the pause menu's restart.
/// </summary>
public sealed class MatchPhysicsTests : MatchTestBase
{
    // 200 km/h for a car, 100 m/s for anything; a derby car tops out near 130 km/h on the flat.
    private const float CarCeiling = 200f / 3.6f;
    private const float BodyCeiling = 100f;
    private const double MatchSeconds = 60;

    // Speed a car gains in one step: a crash into a standing car at a derby car's top speed gives about half that.
    private const float CarGainCeiling = 40f;

    // Each derby with a few seeds, and a race; those the first reports named among them. What a seed plays
    // hangs on the last bits of the machine's maths library, so every row asserts only what any match holds.
    public static TheoryData<string, int> Matches => new()
    {
        { "DERBY_001", 4 },
        { "DERBY_001", 7 },
        { "DERBY_002", 1 },
        { "DERBY_002", 5 },
        { "DERBY_003", 2 },
        { "DERBY_003", 3 },
        { "DERBY_004", 1 },
        { "DERBY_004", 6 },
        { "RACE_002", 1 },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void NoBodyPassesThePlausibleCeilingAndEveryCarStaysInTheLevel(string missionId, int seed)
    {
        using var host = new Host(CreateOptions(seed));
        var match = Start(host, missionId);
        using var driver = new PlayerDriver(host, PlayerDriverMode.Attack);
        using var watch = new PhysicsWatch(host);
        string? fault = null;
        var speeds = new Dictionary<AdvancedCar, float>(ReferenceEqualityComparer.Instance);
        watch.Stepped += () => fault ??= FindCarFault(match.Mode, speeds);

        var start = Time.FixedTime;
        var result = match.PlayToEnd(MatchSeconds);

        // Every step of the match was looked at, from its set-up past GO to its end or the cut, however
        // soon the seed's match ends.
        var where = $"{missionId}, seed {seed}";
        Assert.True(match.GoTime is not null && (result.Ended || result.SecondsToEnd >= MatchSeconds), $"{where}: stopped {result.SecondsToEnd:0.0} s after GO");
        Assert.Equal((long)MathF.Round((Time.FixedTime - start) / Time.FixedDeltaTime), watch.Steps);
        Assert.True(fault is null, $"{where}: {fault}");
        Assert.True(watch.FirstNonFinite is null, $"{where}: not finite: {watch.FirstNonFinite}");
        Assert.True(watch.Fastest.Value <= BodyCeiling, $"{where}: fastest {watch.Fastest}");
        Assert.True(watch.SpeedCaps + watch.NonFiniteResets == 0, $"{where}: {watch.FirstSafety}");
        Assert.Empty(host.Log.AtLeast(LogLevel.Error));
    }

    [Fact]
    public void TwentyMatchesInARowThroughThePauseMenusRestartStayFinite()
    {
        using var host = new Host(CreateOptions(3));
        var series = MatchSeries.Start(host, "DERBY_001", out var error) ?? throw new InvalidOperationException(error);
        using var driver = new PlayerDriver(host, PlayerDriverMode.Attack);
        using var watch = new PhysicsWatch(host);
        for (var match = 1; match <= 20; match++)
        {
            series.Play(20);
            Assert.True(watch.FirstNonFinite is null, $"match {match}: not finite: {watch.FirstNonFinite}");
            Assert.True(watch.Fastest.Value <= BodyCeiling, $"match {match}: fastest {watch.Fastest}");
            Assert.True(watch.NonFiniteResets == 0, $"match {match}: {watch.FirstSafety}");
            if (match < 20)
            {
                series.Restart();
            }
        }

        Assert.Equal(20, series.Matches);
        Assert.Empty(host.Log.AtLeast(LogLevel.Error));
    }

    // The first car too fast, leaping, or out of the level, told with the game time; null while all is well.
    private static string? FindCarFault(DerbyGameMode mode, Dictionary<AdvancedCar, float> speeds)
    {
        foreach (var car in mode.SpawnedCars)
        {
            var body = car.OrNull()?.Rigidbody.OrNull();
            if (body is null)
            {
                continue;
            }

            var speed = body.Velocity.Magnitude;
            if (!(speed <= CarCeiling))
            {
                return string.Create(CultureInfo.InvariantCulture, $"car \"{car.Name}\" at {speed * 3.6f:0} km/h at {Platform.Timing.Time.GameTime:0.00} s");
            }

            var before = speeds.GetValueOrDefault(car!);
            speeds[car!] = speed;
            if (speed - before > CarGainCeiling)
            {
                return string.Create(CultureInfo.InvariantCulture, $"car \"{car!.Name}\" leapt from {before:0.0} to {speed:0.0} m/s in one step at {Platform.Timing.Time.GameTime:0.00} s");
            }

            if (DerbyGameMode.HasLeftLevel(car!.Transform.Position))
            {
                return string.Create(CultureInfo.InvariantCulture, $"car \"{car.Name}\" out of the level at {car.Transform.Position} at {Platform.Timing.Time.GameTime:0.00} s");
            }
        }

        return null;
    }
}
