using Platform.Hosting;
using Play.Driving;
using Quarvel.GameModes;
using Quarvel.Gui.Menus;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Menus;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;

namespace Play.Tests;

/// <summary>
/// The shipped endless mission played as <c>--derby ENDLESS_001</c> on a new profile: the built-in player,
/// driving or idle, goes through the first-time tutorial to GO and from each wave's result on to the next wave.
/// </summary>
public sealed class EndlessMatchTests : MatchTestBase
{
    [Theory]
    [InlineData(PlayerDriverMode.Attack)]
    [InlineData(PlayerDriverMode.Idle)]
    public void TheBuiltInPlayerGoesThroughTheTutorialAndFromAWavesResultToTheNextWave(PlayerDriverMode mode)
    {
        using var host = new Host(CreateOptions(1));
        var match = Start(host, "ENDLESS_001");
        var endless = Assert.IsType<EndlessGameMode>(match.Mode);
        Assert.False(endless.TutorialCompleted);
        using var driver = new PlayerDriver(host, mode);

        host.StepUntil(() => endless.IsCountdownFinished && endless.SpawnedAi.Count == 3, 1500, "GO after the tutorial");
        Assert.True(endless.TutorialCompleted);
        Assert.Equal(1, endless.CurrentWave);

        // The wave wrecked as the player's hits would: its result comes, and the built-in player taps it on.
        foreach (var ai in endless.SpawnedAi.ToArray())
        {
            ((Vehicle)ai.Car!).VehicleDamage!.Health = 0f;
            endless.OnCarBroke(new DamageInformation { Receiver = ai.Car, Inflicter = endless.PlayerCar });
        }

        host.StepUntil(() => Manager<MenuManager>.Instance?.ActiveMenu is EndlessWaveResultMenu, 1500, "the wave's result");
        host.StepUntil(() => endless.CurrentWave == 2 && endless.SpawnedAi.Count == 3, 1500, "the second wave");
        Assert.False(endless.HasFinished);
        Assert.Empty(host.Log.AtLeast(LogLevel.Error));
    }
}
