/*
 * Cuts the endless mode's spawn points to two through the content root given in CreateOptions,
 * then plays wave 1 and waits for wave 2. The mode has to report the shortage once, put its single
 * opponent on the second point and still go on to the next wave when that car is wrecked.
 */
using Game.Tests.Content;
using Platform.Hosting;
using Platform.Mathematics;

namespace Game.Tests.Gameplay.Modes;

/// <summary>The shipped endless arena with an endless mode that has only two spawn points: the player's and one opponent's.</summary>
public sealed class EndlessWithTwoSpawnPointsTests : EndlessModeTestBase
{
    private static string Content => ShippedContentVariant.Get(
        "endless mode with two spawn points",
        ("Assets/GameModes/Endless", template =>
        {
            var points = ShippedContentVariant.ComponentOfType(template, "Quarvel.GameModes.EndlessGameMode")["SpawnPoints"]!.AsArray();
            while (points.Count > 2)
            {
                // Removal from the end leaves points 0 and 1, so the opponent is expected at index
                // 1.
                points.RemoveAt(points.Count - 1);
            }
        }));

    [Fact]
    public void EachWaveHasOneOpponentOnTheSecondPointAndTheWavesGoOn()
    {
        var mode = BootIntoFightWith(opponents: 1);
        Assert.Equal(2, mode.SpawnPoints.Length);
        Assert.Single(LogLines("The endless mode needs 4 spawn points (the player's and three opponents'), found 2. Waves will have fewer opponents."));
        var opponent = Assert.Single(mode.SpawnedAi);
        Assert.Equal("OpponentCar1", opponent.SceneObject.Name);
        // The position is read before any further step, as both the spawn check and the later
        // driving check measure from it.
        var start = opponent.Car!.Rigidbody!.Position;
        Assert.True(Vector3.Distance(start, mode.SpawnPoints[1].Position) < 3f, "the opponent does not start on spawn point 1");

        // The one opponent drives, and wrecking it wins the wave.
        Host.StepSeconds(3f);
        Assert.True(Vector3.Distance(opponent.Car.Rigidbody.Position, start) > 1f, "the opponent did not drive");
        WreckWaveByPlayer(mode);
        PassWaveResultMenu();
        Host.StepUntil(() => mode.CurrentWave == 2 && !mode.IsCutsceneModeEnabled && mode.SpawnedAi.Count == 1, 900, "wave 2's fight");
        Assert.Equal("OpponentCar1", Assert.Single(mode.SpawnedAi).SceneObject.Name);
        Assert.Empty(Host.Log.AtLeast(LogLevel.Error));
    }

    protected override HostOptions CreateOptions()
    {
        var options = base.CreateOptions();
        // Only the content root differs from the base. A setting the base gains later has to be
        // copied here as well to reach this test.
        return new HostOptions { PreferencesPath = options.PreferencesPath, FrameDelta = options.FrameDelta, Scenes = options.Scenes, ContentRoot = Content };
    }

    private Quarvel.GameModes.EndlessGameMode BootIntoFightWith(int opponents)
    {
        Boot();
        // The opponent count is part of the wait, so a wave that spawns another number of cars
        // times out here instead of failing later.
        Host.StepUntil(() => Mode.IsStarted && !Mode.IsCutsceneModeEnabled && Mode.IsCountdownFinished && Mode.SpawnedAi.Count == opponents, 600, "the first wave's fight");
        return Mode;
    }
}
