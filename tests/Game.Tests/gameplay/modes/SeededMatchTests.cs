using Platform.Content;
using Platform.Mathematics;
using Platform.Timing;
using Quarvel.Missions;
using UlvaneEngine.Gameplay.Mission;

namespace Game.Tests.Gameplay.Modes;

/// <summary>
/// Seeded matches of the shipped derby missions in the shipped arena, the drivers on and the player's car
/// left alone: every match ends, the drivers finishing each other (or the stall rule finishing those that can
/// no longer fight). The player program's match runner plays hundreds of these; the attacking player's are in
/// the player program's tests, with its built-in player.
/// </summary>
public sealed class SeededMatchTests : DerbyModeTestBase
{
    // A driver still wearing the idle car down goes on, the stall rule leaving a fight alone: about one idle
    // match in a hundred passes 300 s, so another machine's maths library can take any seed there (the longest
    // of 480 seeded idle matches, with this one's last bits and with them changed, took 376 s). Ten minutes is
    // the bound.
    private const float MatchTimeLimit = 600f;

    // One seed per mission; each of these once ran past 300 s.
    [Theory]
    [InlineData("DERBY_001", 18)]
    [InlineData("DERBY_002", 1)]
    [InlineData("DERBY_003", 4)]
    [InlineData("DERBY_004", 18)]
    public void AMatchWithThePlayerIdleEndsWithinTenMinutes(string missionId, int seed)
    {
        var database = Resources.Load<MissionDatabase>("Assets/Gameplay/MissionDatabase")!;
        var mission = (DerbyMission)database.Missions.Single(m => m.ID == missionId);
        RandomSource.InitState(seed);
        Boot(mission);
        var mode = Mode;

        Host.StepUntil(() => mode.HasFinished || Time.GameTime >= MatchTimeLimit, (int)(MatchTimeLimit / 0.02f) + 10, "the match to end or the limit");

        Assert.True(
            mode.HasFinished,
            $"{missionId}, seed {seed}: {mode.RemainingCars.Count} cars still in the match after {MatchTimeLimit} s: "
            + string.Join(", ", mode.RemainingCars.Select(c => c.Name + " at " + c.Transform.Position)));
        Assert.InRange(mode.FinishGameTime, 3f, MatchTimeLimit);
        Assert.NotNull(mode.Winner);
        Assert.InRange(mode.FindPositionInRankings(mode.PlayerCar), 1, mode.SpawnedCars.Count);
    }
}
