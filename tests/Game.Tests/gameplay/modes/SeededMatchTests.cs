using Game.Tests.Gameplay.Modes.Fixtures;
using Platform.Content;
using Platform.Mathematics;
using Platform.Timing;
using Quarvel.GameModes;
using Quarvel.Missions;
using UlvaneEngine.Gameplay.Mission;

namespace Game.Tests.Gameplay.Modes;

/// <summary>
/// Seeded matches of the shipped derby missions in the shipped arena, the drivers on and the player's car
/// left alone or driven at the nearest opponent through the keyboard: every match ends within 300 s of game
/// time. The long run of this (hundreds of seeds) is the match runner's; these few keep it honest in CI.
/// </summary>
public sealed class SeededMatchTests : DerbyModeTestBase
{
    private const float MatchTimeLimit = 300f;

    // One match per mission, the player idle or attacking in turn; each of these seeds once ran past 300 s.
    public static TheoryData<string, int, bool> Matches => new()
    {
        { "DERBY_001", 18, false },
        { "DERBY_002", 9, true },
        { "DERBY_003", 4, false },
        { "DERBY_004", 5, true },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void TheMatchEndsWithinFiveMinutes(string missionId, int seed, bool isPlayerAttacking)
    {
        var database = Resources.Load<MissionDatabase>("Assets/Gameplay/MissionDatabase")!;
        var mission = (DerbyMission)database.Missions.Single(m => m.ID == missionId);
        RandomSource.InitState(seed);
        Boot(mission);
        var mode = Mode;
        var attacker = isPlayerAttacking ? new KeyboardAttacker(Host, mode) : null;

        while (!mode.HasFinished && Time.GameTime < MatchTimeLimit)
        {
            attacker?.BeforeFrame();
            Host.StepFrame();
        }

        attacker?.Release();
        Assert.True(
            mode.HasFinished,
            $"{missionId}, seed {seed}: {mode.RemainingCars.Count} cars still in the match after {MatchTimeLimit} s: "
            + string.Join(", ", mode.RemainingCars.Select(c => c.Name + " at " + c.Transform.Position)));
        Assert.InRange(mode.FinishGameTime, 3f, Time.GameTime);
        Assert.NotNull(mode.Winner);
        Assert.InRange(mode.FindPositionInRankings(mode.PlayerCar), 1, mode.SpawnedCars.Count);
    }
}
