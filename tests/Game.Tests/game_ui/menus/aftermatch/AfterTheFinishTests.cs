using System.Globalization;
using Platform.Mathematics;
using Quarvel.GameModes;
using Quarvel.Gui.Menus;
using Quarvel.Profile;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Game.Tests.GameUi.Menus.AfterMatch;

/// <summary>
/// A derby in the shipped arena whose end is followed, in the same frame or behind the menus, by more
/// wrecks and hits: the result the finish made (the loss cause, the place, the rewards paid) is the one the
/// after-match menus show, and nothing that happens after it changes it.
/// </summary>
public sealed class AfterTheFinishTests : MatchMenuTestBase
{
    public enum Aftermath
    {
        // The last bot and the player's car, both on their last health, crash head-on: both are wrecked in one contact.
        WinnerWreckedInTheSameCrash,

        // The player wrecked the last bot; then the winner's rear wheels break off.
        WinnersRearWheelsBreakBehindTheMenus,

        // The player's car is wrecked; its wreck then slides hard into a bot's flank.
        PlayersWreckSlidesIntoABot,

        // As before, and the bot it slides into was on its last health: the wreck wrecks it.
        PlayersWreckWrecksABot,
    }

    // Rows: what follows the finish; the player's place, the loss cause, and the mission's money for that place plus the crash money.
    public static TheoryData<Aftermath, int, GameOverCause, int> Aftermaths => new()
    {
        { Aftermath.WinnerWreckedInTheSameCrash, 1, GameOverCause.None, 800 + 100 },
        { Aftermath.WinnersRearWheelsBreakBehindTheMenus, 1, GameOverCause.None, 800 + 100 },
        { Aftermath.PlayersWreckSlidesIntoABot, 3, GameOverCause.PlayerWrecked, 300 },
        { Aftermath.PlayersWreckWrecksABot, 3, GameOverCause.PlayerWrecked, 300 },
    };

    [Theory]
    [MemberData(nameof(Aftermaths))]
    public void WhatFollowsTheFinishDoesNotChangeTheResultThePlayerIsPaidAndShown(Aftermath aftermath, int place, GameOverCause cause, int paid)
    {
        var isPlayerWrecked = aftermath is Aftermath.PlayersWreckSlidesIntoABot or Aftermath.PlayersWreckWrecksABot;
        Boot(NewMission(opponents: isPlayerWrecked ? 2 : 1));
        Host.StepUntil(() => Mode.IsCountdownFinished, 400, "GO");
        var mode = Mode;
        var player = mode.PlayerCar!;
        var bots = mode.SpawnedCars.Where(c => !ReferenceEquals(c, player)).ToArray();
        var dollars = PlayerProfile.Instance!.Dollars;

        switch (aftermath)
        {
            case Aftermath.WinnerWreckedInTheSameCrash:
                Damage(bots[0]).Health = 1.5f;
                Damage(player).Health = 1.5f;
                Launch(bots[0], new Vector3(-4f, 0f, 0f), Vector3.Right * 12f);
                Launch(player, new Vector3(4f, 0f, 0f), Vector3.Left * 12f);
                Host.StepUntil(() => Damage(player).IsBroken, 100, "the crash");
                Assert.True(Damage(bots[0]).IsBroken);
                break;
            case Aftermath.WinnersRearWheelsBreakBehindTheMenus:
                Damage(bots[0]).Health = 1.5f;
                Launch(bots[0], new Vector3(-4f, 0f, 0f), Vector3.Right * 2f);
                Launch(player, new Vector3(4f, 0f, 0f), Vector3.Left * 12f);
                Host.StepUntil(() => mode.HasFinished, 100, "the crash");
                Host.StepFrames(5);
                var wheels = player.SceneObject.GetComponentsInChildren<WheelPart>();
                wheels.Single(w => w.WheelData!.Index == 2).Break();
                wheels.Single(w => w.WheelData!.Index == 3).Break();
                break;
            case Aftermath.PlayersWreckSlidesIntoABot:
            case Aftermath.PlayersWreckWrecksABot:
                if (aftermath == Aftermath.PlayersWreckWrecksABot)
                {
                    Damage(bots[1]).Health = 1.5f;
                }

                var isHit = false;
                Damage(bots[1]).OnDamagedByVehicle += _ => isHit = true;
                Damage(player).Break();
                Assert.True(mode.HasFinished);

                // Into the bot's flank at its body's height, not its wheels: a hit that would pay while the match ran.
                Launch(bots[1], new Vector3(-4f, 0f, 0f), Vector3.Zero, Vector3.Forward);
                Launch(player, new Vector3(4f, 0.2f, 0f), Vector3.Left * 15f);
                Host.StepUntil(() => isHit, 100, "the wreck to hit the bot");
                Assert.Equal(aftermath == Aftermath.PlayersWreckWrecksABot, Damage(bots[1]).IsBroken);
                break;
        }

        Host.StepFrames(50);
        Assert.True(mode.HasFinished);
        Assert.Equal(cause, mode.GameOverCause);
        Assert.Equal(place, mode.FindPositionInRankings(player));
        Assert.Equal(paid, mode.Rewards.MoneyPaid);
        Assert.Equal(dollars + paid, PlayerProfile.Instance.Dollars);
        Assert.DoesNotContain("Player car immobilized, disqualifying.", Host.Log.Messages());

        var end = Assert.IsType<EndPositionMenu>(Menus.ActiveMenu);
        Assert.Equal(Math.Clamp(4 - place, 0, 3), end.StarsBar!.Segments);
        StepUntilShown(end);
        TapWorld(end.ButtonNext!);
        CloseMessageBoxes();
        var results = Assert.IsType<GeneralGameOverMenu>(Menus.ActiveMenu);
        Assert.Equal(place.ToString(CultureInfo.InvariantCulture), results.TextPosition!.Text);
        var shown = int.Parse(results.TextRankMoney!.Text, CultureInfo.InvariantCulture) + int.Parse(results.TextCrashMoney!.Text, CultureInfo.InvariantCulture);
        Assert.Equal(paid, shown);
        Assert.Equal("Player", results.RankingEntries[place - 1].Text);
    }

    private static VehicleDamage Damage(AdvancedCar car) => ((Vehicle)car).VehicleDamage!;

    // Puts a car at a point of the arena's middle, raised by at.Y over the height it stands at, heading along its velocity (or facing).
    private static void Launch(AdvancedCar car, Vector3 at, Vector3 velocity, Vector3? facing = null)
    {
        var body = car.Rigidbody!;
        body.Position = new Vector3(at.X, body.Position.Y + at.Y, at.Z);
        body.Rotation = Quaternion.LookRotation(facing ?? velocity.Normalized);
        body.Velocity = velocity;
        body.AngularVelocity = Vector3.Zero;
    }
}
