using Quarvel.GameModes;
using Quarvel.Gui.Components;
using Quarvel.Gui.Garage;
using Quarvel.Gui.Menus;
using Quarvel.Missions;
using Quarvel.Shop;
using UlvaneEngine.Gameplay.Mission;

namespace Game.Tests.Playthrough;

/// <summary>
/// The career as it ships, from the splash with a fresh profile: main menu, mission map, car selection, boost
/// shop, a destruction derby won by breaking the bots, the after-match menus in their order, home, and the
/// rewards still there after a restart.
/// </summary>
public sealed class CareerPathTests : PlaythroughTestBase
{
    [Fact]
    public void AFreshProfileWinsTheFirstDerbyFromTheMainMenuAndKeepsItsRewardsAcrossARestart()
    {
        var mainMenu = BootToMainMenu();
        var startDollars = Profile.Dollars;
        var startXp = Profile.XP;

        // Career: the map opens with the first unplayed mission selected and its details shown.
        Tap(mainMenu.StartButton!);
        var map = StepUntilActive<MissionSelectMenu>();
        Current.StepFrames(2);
        Assert.Same(map, MissionSelectMenu.Instance);
        Assert.Equal(7, map.MissionSlots.Length);
        Assert.Equal("DERBY_001", map.SelectedMission?.ID);
        var details = map.MissionDetailsPopupBox!;
        Assert.Equal("Scrapyard Brawl", details.MissionNameText!.Text);
        Assert.Equal("-", details.LapsText!.Text);
        Assert.Equal("800", details.EarningsText!.Text);
        Assert.Equal("Day", details.ConditionsText!.Text);
        Assert.Equal("0", details.EntryFeeText!.Text);
        Assert.True(map.MissionSlotGroups[0].MissionSlots.All(s => s.IsUnlocked));
        Assert.True(map.MissionSlotGroups.Skip(1).SelectMany(g => g.MissionSlots).All(s => !s.IsUnlocked));

        Tap(details.StartButton!);
        var cars = StepUntilActive<CarSelectionMenu>();
        Assert.Equal("DERBY_001", MissionManager.Mission?.ID);
        Assert.True(cars.ShowNextButton);

        TapWorld(cars.ButtonNext!);
        var shop = StepUntilActive<BoostShopMenu>();
        TapWorld(shop.ButtonStart!);

        // The match: the derby arena through the loading scene, the bots broken once the countdown is over.
        StepUntilScene("DerbyArena", 1800);
        Current.StepUntil(() => DerbyGameMode.Instance?.IsCountdownFinished == true, 900, "the countdown to end");
        var mode = Mode;
        Assert.NotNull(mode.PlayerCar);
        foreach (var bot in mode.SpawnedCars.Where(c => !ReferenceEquals(c, mode.PlayerCar)).ToArray())
        {
            bot.VehicleDamage!.Break();
        }

        var end = StepUntilActive<EndPositionMenu>(900);
        Assert.Equal(1, mode.FindPositionInRankings(mode.PlayerCar));
        var rewards = mode.Rewards;
        Assert.Equal(800, rewards.CompletionMoney);
        TapWorld(end.ButtonNext!);
        Current.StepUntil(() => Menus.GetMenu<GeneralGameOverMenu>() is not null, 120, "the results");
        CloseMessageBoxes();
        var results = StepUntilActive<GeneralGameOverMenu>();
        Assert.Equal("1", results.TextPosition!.Text);
        var adButton = Assert.IsType<CurrencyRewardedAdButton>(results.RewardedAdButton);
        Assert.Same(results.RewardedAdButtonRoot, adButton.Transform.Parent);
        Assert.Equal([CurrencyType.Dollars, CurrencyType.VC], adButton.SupportedCurrencyTypes);

        TapWorld(results.ButtonHome!);
        StepUntilScene("MainMenu", 1800);
        StepUntilActive<QvMainMenu>();
        var wonDollars = startDollars + rewards.CompletionMoney + rewards.CrashMoney;
        Assert.Equal(wonDollars, Profile.Dollars);
        Assert.Equal(1, ((DerbyMission)MissionDatabaseMission("DERBY_001")).GetHighestPositionInRankings());

        // A new host on the same profile file: the money, the experience and the best place are kept.
        var xpAfterMatch = Profile.XP;
        Assert.True(xpAfterMatch > startXp || Profile.Level > 1);
        var again = Restart();
        Assert.Equal(wonDollars, Profile.Dollars);
        Assert.Equal(xpAfterMatch, Profile.XP);

        // The map now shows three stars on the won mission.
        Tap(again.StartButton!);
        map = StepUntilActive<MissionSelectMenu>();
        Current.StepFrames(2);
        var won = map.MissionSlots.Single(s => s.Mission!.ID == "DERBY_001");
        Assert.NotNull(won.StarsInstance);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(won.StarsInstance!.GetChild(i).SceneObject.ActiveSelf));
        Assert.Equal("DERBY_002", map.SelectedMission?.ID);
        Assert.Empty(Warnings());
    }

    private static Mission MissionDatabaseMission(string id) =>
        Platform.Content.Resources.Load<MissionDatabase>("Assets/Gameplay/MissionDatabase")!.Missions.Single(m => m.ID == id);
}
