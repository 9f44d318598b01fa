using Game.Tests.Content;
using Platform.Hosting;
using Quarvel.GameModes;

namespace Game.Tests.Gameplay.Modes;

/// <summary>The shipped race track with a race mode whose checkpoint ring is a single checkpoint, the one past the start line.</summary>
public sealed class OneCheckpointRaceTests : RaceModeTestBase
{
    private static string Content => ShippedContentVariant.Get(
        "race ring of one checkpoint",
        ("Assets/GameModes/DerbyRace", template =>
        {
            var ring = ShippedContentVariant.ObjectNamed(template, "Checkpoints")["children"]!.AsArray();
            var last = ring[^1]!;
            ring.Clear();
            ring.Add(last);
        }));

    [Fact]
    public void EachPassIsOneLapAndProgressIsTheLapsSoThePositionsFollowThemWhileTheBotsDrive()
    {
        Boot(laps: 5, opponents: 2);
        var mode = RunningMode<DerbyRaceGameMode>();
        Host.StepUntil(() => mode.IsCountdownFinished, 400, "GO");
        var checkpoint = Assert.Single(mode.Checkpoints);
        var player = mode.PlayerCar!;
        var bot = mode.SpawnedCars.First(c => c != player);

        // The grid stands just behind the line: in 5 s the bots pass it once at most, however many colliders each car has.
        Host.StepSeconds(5f);
        Assert.All(mode.RaceInfos.Where(i => i.Car != player), info => Assert.InRange(info.Lap, 0, 1));
        AssertProgressIsLaps(mode);

        // The player passes twice: two laps, ahead of both bots.
        PassThrough(player, checkpoint);
        PassThrough(player, checkpoint);
        Assert.Equal(2, mode.GetRaceInfo(player)!.Lap);
        AssertProgressIsLaps(mode);
        Assert.Same(mode.GetRaceInfo(player), mode.RaceInfos[0]);
        Assert.Equal("1", mode.HudDerby!.TextRacePosition!.Text);

        // A bot passes until it has three: the player is second.
        while (mode.GetRaceInfo(bot)!.Lap < 3)
        {
            PassThrough(bot, checkpoint);
        }

        AssertProgressIsLaps(mode);
        Assert.Same(mode.GetRaceInfo(bot), mode.RaceInfos[0]);
        Assert.Equal("2", mode.HudDerby.TextRacePosition.Text);
        Assert.False(mode.HasFinished);

        // With one checkpoint the player's lap time never shows.
        Assert.False(mode.IsShowingPlayerLapTime);
    }

    // Into the checkpoint, a second there, and out again 25 m behind it.
    private void PassThrough(UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.AdvancedCar car, Checkpoint checkpoint)
    {
        DriveInto(car, checkpoint);
        Host.StepSeconds(1f);
        var body = car.Rigidbody!;
        body.Position = checkpoint.Transform.Position - (checkpoint.Transform.Forward * 25f) + new Platform.Mathematics.Vector3(0f, -0.9f, 0f);
        body.Velocity = Platform.Mathematics.Vector3.Zero;
        Host.StepSeconds(1f);
    }

    // A ring of one checkpoint has no segment to share out: progress is the laps alone, the records run from
    // most laps to fewest, and the player's position counts the cars with more laps.
    private static void AssertProgressIsLaps(DerbyRaceGameMode mode)
    {
        Assert.All(mode.RaceInfos, info => Assert.Equal((info.Lap, (float)info.Lap, 0f), (info.Lap, info.CheckpointProgress, info.CheckpointProgressCurrent)));
        Assert.Equal(mode.RaceInfos.Select(i => i.Lap).OrderByDescending(l => l), mode.RaceInfos.Select(i => i.Lap));
        var playerLaps = mode.GetRaceInfo(mode.PlayerCar!)!.Lap;
        var ahead = mode.RaceInfos.Count(i => i.Lap > playerLaps);
        Assert.InRange(int.Parse(mode.HudDerby!.TextRacePosition!.Text, System.Globalization.CultureInfo.InvariantCulture), ahead + 1, ahead + mode.RaceInfos.Count(i => i.Lap == playerLaps));
    }

    protected override HostOptions CreateOptions()
    {
        var options = base.CreateOptions();
        return new HostOptions { PreferencesPath = options.PreferencesPath, FrameDelta = options.FrameDelta, Scenes = options.Scenes, ContentRoot = Content };
    }
}
