/*
 * Plays two waves of the endless mode on content whose driver database is cut to its first two
 * profiles. CreateOptions points the host at that content, so the cut is in place when the first
 * pass of the loop boots the mode. Each pass checks the three opponents and their drivers and then
 * wrecks the wave. The second pass has to leave the result menu before its wave can start.
 */
using Game.Tests.Content;
using Platform.Hosting;

namespace Game.Tests.Gameplay.Modes;

/// <summary>The shipped endless arena with a driver database of only two profiles.</summary>
public sealed class EndlessWithTwoDriversTests : EndlessModeTestBase
{
    private static string Content => ShippedContentVariant.Get(
        "driver database of two profiles",
        ("Assets/AI/DriverDatabase", database =>
        {
            var profiles = database["DriverProfiles"]!.AsArray();
            while (profiles.Count > 2)
            {
                // Taking profiles off the end keeps the first two in their order.
                profiles.RemoveAt(profiles.Count - 1);
            }
        }));

    [Fact]
    public void EveryWaveStillHasThreeOpponentsTheThirdRepeatingADriverAndEachDrives()
    {
        for (var wave = 1; wave <= 2; wave++)
        {
            var mode = wave == 1 ? BootIntoFight() : Mode;
            if (wave == 2)
            {
                PassWaveResultMenu();
                Host.StepUntil(() => mode.CurrentWave == 2 && !mode.IsCutsceneModeEnabled && mode.SpawnedAi.Count == 3, 900, "wave 2's fight");
            }

            var drivers = mode.SpawnedAi.Select(ai => ai.DriverProfile!.Name).ToArray();
            Assert.Equal(["OpponentCar1", "OpponentCar2", "OpponentCar3"], mode.SpawnedAi.Select(ai => ai.SceneObject.Name));
            Assert.Equal(2, drivers.Distinct().Count());
            Assert.All(mode.SpawnedAi, ai => Assert.True(ai.Enabled, ai.SceneObject.Name + " does not drive"));
            // The log adds up over the waves, so one repeat per wave means 1 line in wave 1 and 2
            // in wave 2.
            Assert.Equal(wave, LogLines("Every AI driver profile is already in the wave; an opponent repeats a driver.").Length);
            WreckWaveByPlayer(mode);
        }

        Assert.Empty(Host.Log.AtLeast(LogLevel.Error));
    }

    protected override HostOptions CreateOptions()
    {
        var options = base.CreateOptions();
        return new HostOptions { PreferencesPath = options.PreferencesPath, FrameDelta = options.FrameDelta, Scenes = options.Scenes, ContentRoot = Content };
    }
}
