using Platform.Content;
using Platform.Mathematics;
using Platform.Timing;
using Quarvel.GameModes;
using Quarvel.Missions;
using UlvaneEngine.Gameplay.Mission;

namespace Game.Tests.Gameplay.Modes;

/// <summary>
/// Seeded matches of the shipped derby missions in the shipped arena, the drivers on and the player's car
/// left alone: every match ends within 300 s of game time, the drivers finishing each other (or the stall
/// rule finishing those that can no longer fight). The player program's match runner plays hundreds of
/// these; the attacking player's are in the player program's tests, with its built-in player.
/// </summary>
public sealed class SeededMatchTests : DerbyModeTestBase
{
    private const float MatchTimeLimit = 300f;

    // One seed per mission; each of these once ran past 300 s.
    [Theory]
    [InlineData("DERBY_001", 18)]
    [InlineData("DERBY_002", 1)]
    [InlineData("DERBY_003", 4)]
    [InlineData("DERBY_004", 18)]
    public void AMatchWithThePlayerIdleEndsWithinFiveMinutes(string missionId, int seed)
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
