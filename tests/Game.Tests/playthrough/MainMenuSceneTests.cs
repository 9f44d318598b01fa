/*
 * Boots to the main menu and checks the mission running behind it, which must have five cars and a
 * camera but no player car, then steps three seconds to see that the cars drive.
 */
using Platform.Mathematics;
using Quarvel.GameModes;
using UlvaneEngine.Gameplay.Mission;

namespace Game.Tests.Playthrough;

/// <summary>The shipped main-menu scene behind its menus: the background race of bots, filmed by its rigs.</summary>
public sealed class MainMenuSceneTests : PlaythroughTestBase
{
    [Fact]
    public void TheMainMenuRunsItsBackgroundRaceOfFiveBotsWithoutAPlayer()
    {
        BootToMainMenu();

        Assert.Equal("MENU_RACE", MissionManager.Mission?.ID);
        var race = Assert.IsType<DerbyRaceMenuGameMode>(DerbyGameMode.Instance);
        Assert.Equal(5, race.SpawnedCars.Count);
        Assert.Null(race.PlayerCar);
        Assert.NotNull(race.CurrentCamera);
        // ToArray stores the positions now; a lazy query would read them after the stepping and
        // give distances of zero.
        var starts = race.SpawnedCars.Select(c => c.Transform.Position).ToArray();

        Current.StepSeconds(3f);

        Assert.All(race.SpawnedCars.Zip(starts), pair => Assert.True(Vector3.Distance(pair.First.Transform.Position, pair.Second) > 1f, pair.First.Name + " did not move."));
        Assert.False(race.HasFinished);
        Assert.Empty(Warnings());
    }
}
