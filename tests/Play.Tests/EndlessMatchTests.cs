using System.Globalization;
using System.Text.RegularExpressions;
using Platform.Hosting;
using Play.Driving;
using Play.Picture;
using Quarvel.GameModes;
using Quarvel.Gui.Menus;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Menus;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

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

    // A fresh profile has no consent answer and --derby asks for none, so no ad provider starts: the wave's ad
    // is refused with a warning that the account tells as routine, apart from the warnings and errors.
    [Fact]
    public void AWavesAdRefusedBeforeAnyConsentAnswerIsToldAsRoutine()
    {
        using var host = new Host(CreateOptions(1));
        var ads = new HeldBackAds();
        var told = new List<string>();
        host.Log.Written += entry =>
        {
            if (ads.Follow(entry) is { } line)
            {
                told.Add(line);
            }
        };
        var match = Start(host, "ENDLESS_001");
        var endless = Assert.IsType<EndlessGameMode>(match.Mode);
        using var driver = new PlayerDriver(host, PlayerDriverMode.Idle);
        host.StepUntil(() => endless.IsCountdownFinished && endless.SpawnedAi.Count == 3, 1500, "GO after the tutorial");
        foreach (var ai in endless.SpawnedAi.ToArray())
        {
            ((Vehicle)ai.Car!).VehicleDamage!.Health = 0f;
            endless.OnCarBroke(new DamageInformation { Receiver = ai.Car, Inflicter = endless.PlayerCar });
        }

        host.StepUntil(() => endless.CurrentWave == 2, 1500, "the second wave");
        var warnings = host.Log.AtLeast(LogLevel.Warning);
        Assert.Contains(warnings, w => w.Message.Contains("ProvidersNotReady", StringComparison.Ordinal));
        Assert.Equal(["Ad not shown: no ad provider has started, as none does before the player answers the consent question."], told);
        Assert.Equal(
            string.Create(CultureInfo.InvariantCulture, $"{warnings.Length - 1} warnings or errors, and 1 routine warning(s): an ad not shown before the player's consent answer"),
            ads.Problems(warnings.Length));
    }

    // Rows: what ends the run 4 s after GO (nothing, a wreck, both rear wheels broken), then the account's line,
    // the runner's row and the picture's title: the wave reached, the score and how the run ended.
    [Theory]
    [InlineData("nothing", "the run was cut off 6 s after GO, the player's car still going", "no", "-")]
    [InlineData("wreck", "the player's car was wrecked 4.0 s after GO", "yes", "PlayerWrecked")]
    [InlineData("rear wheels", "the player's car lost both rear wheels 4.0 s after GO", "yes", "PlayerRearWheelsGone")]
    public void TheAccountTheRowAndThePictureSayTheWaveReachedTheScoreAndHowTheRunEnded(string end, string how, string ended, string cause)
    {
        using var host = new Host(CreateOptions(1));
        var match = Start(host, "ENDLESS_001");
        using var recorder = PictureRecorder.Start(match, 6);
        using var driver = new PlayerDriver(host, PlayerDriverMode.Attack);
        match.PlayToEnd(4, driver);
        var car = match.Mode.PlayerCar!;
        switch (end)
        {
            case "nothing":
                break;
            case "wreck":
                ((Vehicle)car).VehicleDamage!.Break();
                break;
            case "rear wheels":
                car.WheelData[2].Collider!.SceneObject.GetComponent<WheelPart>()!.Break();
                car.WheelData[3].Collider!.SceneObject.GetComponent<WheelPart>()!.Break();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(end), end, "no such row");
        }

        var result = match.PlayToEnd(6, driver);

        var score = ((EndlessGameMode)match.Mode).ScoreTracker.Score;
        Assert.Equal((1, score), (result.WaveReached, result.Score));
        var told = $"wave 1 reached, score {score.ToString("N0", CultureInfo.InvariantCulture)}; {how}.";
        Assert.Equal("Endless: " + told, DerbySession.EndlessAccount(result, 1, 6));
        var title = recorder.Write(TempFiles.NewPath("endless.png"), result, PictureRecorder.DriverText(PlayerDriverMode.Attack)).Title;
        Assert.Equal("The player's car driven by the built-in player; " + told, title[1]);
        Assert.Matches($@"^\s+1  {ended} +[\d.]+ s  1 +{Regex.Escape(score.ToString("N0", CultureInfo.InvariantCulture))}  +-?\d+  {cause}$", MatchRunner.Row(result));
    }
}
