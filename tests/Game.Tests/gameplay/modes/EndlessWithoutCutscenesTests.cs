/*
 * Loads the shipped arena, switches off its two cutscene objects while the scene is being
 * populated, and plays from wave 1 into wave 2. The mode then finds neither cutscene, warns about
 * each, and goes straight to its fights. The test compares the opponents before and after GO, and
 * then follows the second wave's cars for four seconds.
 */
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;

namespace Game.Tests.Gameplay.Modes;

/// <summary>The shipped endless arena with its two cutscene objects switched off before the mode looks for them.</summary>
public sealed class EndlessWithoutCutscenesTests : EndlessModeTestBase
{
    private static readonly string[] Cutscenes = ["SpawnOpponentCutscene", "OpponentDestroyedCutscene"];

    [Fact]
    public void TheWavesStillPlayTheirOpponentsDriveAndTheMissingCutscenesAreReported()
    {
        Boot();
        Host.StepFrames(2);
        var mode = Mode;
        Assert.Null(mode.SpawnOpponentCutscene);
        Assert.Null(mode.OpponentDestroyedCutscene);
        var warnings = Host.Log.AtLeast(LogLevel.Warning).Select(e => e.Message).ToArray();
        // The quotes around the name make the match exact, and there must be one warning for each
        // cutscene, not several.
        Assert.All(Cutscenes, name => Assert.Single(warnings, w => w.Contains('"' + name + '"', StringComparison.Ordinal)));

        // Wave 1 fights from its start; its opponents wait for GO with the player.
        Assert.Equal(3, mode.SpawnedAi.Count);
        Assert.False(mode.IsCutsceneModeEnabled);
        Assert.All(mode.SpawnedAi, ai => Assert.False(ai.Enabled));
        Host.StepUntil(() => mode.IsCountdownFinished, 300, "GO");
        Assert.All(mode.SpawnedAi, ai => Assert.True(ai.Enabled));

        // The cars are copied to an array because SpawnedAi holds the next wave's opponents by the
        // time these are checked.
        var firstWave = mode.SpawnedAi.Select(ai => ai.Car!).ToArray();
        WreckWaveByPlayer(mode);
        PassWaveResultMenu();

        // Wave 2 follows the result at once, and all three of its opponents drive.
        Assert.Equal(2, mode.CurrentWave);
        Host.StepFrame();
        Assert.All(firstWave, car => Assert.False(car.IsAlive()));
        var secondWave = mode.SpawnedAi.ToArray();
        Assert.Equal(3, secondWave.Length);
        Assert.All(secondWave, ai => Assert.True(ai.Enabled));
        Assert.False(mode.IsCutsceneModeEnabled);
        Assert.False(Damage(mode.PlayerCar!).IsInvincible);
        var starts = secondWave.Select(ai => ai.Car!.Rigidbody!.Position).ToArray();
        Host.StepSeconds(4f);
        // Each car is measured from its own start, paired by its index in secondWave, so one car
        // standing still fails even if the others move.
        Assert.All(secondWave, ai => Assert.True(Vector3.Distance(ai.Car!.Rigidbody!.Position, starts[Array.IndexOf(secondWave, ai)]) > 1f, ai.SceneObject.Name + " did not drive"));
        Assert.Equal(0, mode.WaveResult.Score);
        // The wave has run for one frame and the 4 s stepped above, so its clock reads about 4 s;
        // time carried over from wave 1 would push it out of the range.
        Assert.InRange(mode.WaveResult.ElapsedTime, 3.9f, 4.1f);
    }

    protected override SceneSource CreateArenaScene() => new CodeSceneSource("EndlessArena", scene =>
    {
        new DocumentSceneSource("EndlessArena", "Scenes/EndlessArena").Populate(scene);
        var roots = new List<SceneObject>();
        scene.GetRootObjects(roots);
        // Only root objects are searched, so the cutscenes must stay at the top level of the scene
        // for this to find them.
        foreach (var root in roots.Where(r => Cutscenes.Contains(r.Name)))
        {
            root.SetActive(false);
        }
    });
}
