/*
 * Checks how a derby match is set up and started: which cars spawn where, how the bot count is
 * limited, how the HUD reacts to menus and when the countdown lets the cars go. Each test builds a
 * mission with NewMission, some from a ModeTemplate they adjust first, then calls Boot and reads
 * the result through Mode. Spawning happens within Boot, so changes to the template or the driver
 * list must come before it. Warnings are compared as whole log messages, so rewording one in the
 * game means changing it here too.
 */
using Game.Tests.GameUi.Hud.Fixtures;
using Platform.Hosting;
using Platform.Scenes;
using Quarvel.AI.Agents.Derby.Destruction;
using Quarvel.GameModes;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Managers;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Gui.Hud;
using UlvaneEngine.Gui.Menus;

namespace Game.Tests.Gameplay.Modes;

public sealed class DerbySetUpTests : DerbyModeTestBase
{
    [Fact]
    public void TheShippedMissionSetsUpBotsOnTheFirstSpawnPointsAndThePlayerOnTheNext()
    {
        // Three opponents and the player make four cars: bots 0 to 2 stand on spawn points 0 to 2
        // and the player on point 3.
        Boot(NewMission(opponents: 3));
        var mode = Mode;

        Assert.Same(mode, DerbyGameMode.Instance);
        Assert.Equal(3, mode.BotCarCount);
        Assert.Equal(4, mode.SpawnedCars.Count);
        // The lists are compared element by element, so the remaining cars must also keep the
        // spawn order.
        Assert.Equal(mode.SpawnedCars, mode.RemainingCars);
        Assert.Equal(["Rusty", "Vex", "Bolt"], mode.AiCars.Select(ai => ai.DriverProfile!.Name));
        for (var i = 0; i < 4; i++)
        {
            var expected = mode.SpawnPoints[i].Position + new Platform.Mathematics.Vector3(0f, 0f, 0f);
            Assert.True(Platform.Mathematics.Vector3.Distance(expected, mode.SpawnedCars[i].Transform.Position) < 0.5f, $"car {i} is not on spawn point {i}");
        }

        var player = mode.PlayerCar!;
        Assert.Same(player, mode.SpawnedCars[3]);
        Assert.Equal("Player", player.SceneObject.Name);
        Assert.Same(player, Manager<WorldManager>.Instance!.MainPlayer!.Controllable);
        Assert.All(mode.SpawnedCars, car => Assert.True(mode.ContactTimers.ContainsKey(car)));
        // The first driver holds three relationships; adding the driver itself gives the four cars
        // of the match.
        Assert.Equal(4, mode.AiCars[0].Relationships.Count + 1);
    }

    // Rows: the menu event the removed derby must no longer hear, and the HUD's state it would have turned over.
    [Theory]
    [InlineData("opened", true)]
    [InlineData("closed", false)]
    public void TheHudFollowsTheMenuStackWhileTheModeRunsAndNotOnceAnotherModeTookItsPlace(string menuEvent, bool hudShownBefore)
    {
        Boot(NewMission(opponents: 1));
        Steps(1);
        var menus = Manager<MenuManager>.Instance!;
        var hud = Manager<HudManager>.Instance!;
        hud.IsHudEnabled = true;
        Assert.NotNull(menus.ActivatePauseMenu());
        Assert.False(hud.IsHudEnabled, "a menu opened over the match");
        menus.DeactivateMenu();
        Assert.True(hud.IsHudEnabled, "the last menu closed");

        // One scene runs one mode: the derby is removed at the frame's end, and the scene's menus stay.
        Manager<GameModeManager>.Instance!.SetGameMode(SceneObject.CreateTemplate("Free").AddComponent<HudGameMode>(), autoStart: true);
        Steps(1);
        Assert.Null(DerbyGameMode.Instance);
        // The flag starts at the opposite of what the derby's handler would set: shown before an
        // opening, which would hide the HUD, and hidden before a closing, which would show it. A
        // handler still attached therefore flips it.
        hud.IsHudEnabled = hudShownBefore;
        Assert.NotNull(menus.ActivatePauseMenu());
        switch (menuEvent)
        {
            // This row leaves the menu open, because closing it would turn the HUD back on and
            // mask a handler that had hidden it.
            case "opened":
                break;
            case "closed":
                menus.DeactivateMenu();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(menuEvent), menuEvent, "no such row");
        }

        Assert.True(hud.IsHudEnabled == hudShownBefore, $"the removed derby's handler turned the HUD over when a menu {menuEvent}");
        Assert.Empty(Host.Log.AtLeast(LogLevel.Error));
    }

    /// <summary>
    /// The columns are spawn points, wanted bots, driver profiles, bots expected and warnings. The
    /// player needs a point too, so 5 bots need 6 points and 4 points leave 3 bots; 2 profiles
    /// leave 2 bots even with points to spare.
    /// </summary>
    [Theory]
    [InlineData(6, 5, 6, 5, new string[0])]
    [InlineData(4, 5, 6, 3, new[] { "Not enough spawn points are available to spawn 5 bots and the player (found 4 spawn points, required 6). Spawning the player and 3 bots." })]
    [InlineData(6, 5, 2, 2, new[] { "GameMode wants to spawn 5 bots, but only 2 AI driver profiles are available. Will only spawn 2 bots." })]
    public void BotsAreCutToTheSpawnPointsAndProfilesWithAWarning(int spawnPoints, int bots, int profiles, int spawnedBots, string[] warnings)
    {
        // The override makes the template's bot count win over the single opponent the mission
        // asks for below.
        var template = ModeTemplate(spawnPoints, m => m.OverrideBotCount = true);
        template.BotCarCount = bots;
        var drivers = Platform.Content.Resources.Load<Quarvel.AI.Profiles.DriverDatabase>("Assets/AI/DriverDatabase")!.DriverProfiles;
        // The loaded list is shortened in place before the mode reads it. This can only cut: a row
        // asking for more profiles than are shipped would leave the list as it is.
        if (profiles < drivers.Count)
        {
            drivers.RemoveRange(profiles, drivers.Count - profiles);
        }

        Boot(NewMission(template, opponents: 1));

        var mode = Mode;
        Assert.Equal(spawnedBots + 1, mode.SpawnedCars.Count);
        // The player comes after the bots that were really spawned, not after those wanted: with 3
        // bots left of 5, the player is on point 3.
        Assert.Same(mode.PlayerCar, mode.SpawnedCars[^1]);
        Assert.True(Platform.Mathematics.Vector3.Distance(mode.SpawnPoints[spawnedBots].Position, mode.PlayerCar!.Transform.Position) < 0.5f);
        foreach (var warning in warnings)
        {
            Assert.Contains(warning, Host.Log.Messages());
        }
    }

    [Fact]
    public void WithOneSpawnPointTheModeSwitchesItselfOffAndSpawnsNothing()
    {
        Boot(NewMission(ModeTemplate(1)));

        Assert.Contains("Not enough spawn points have been configured. A minimum of 2 spawn points is required for derby gameplay. Disabling GameMode.", Host.Log.Messages());
        Assert.Empty(Mode.SpawnedCars);
        Assert.Null(Mode.PlayerCar);
    }

    [Fact]
    public void TheMissionsOpponentsSetTheBotCountUnlessTheModeOverridesIt()
    {
        // The template asks for 1 bot without setting the override, so the mission's 3 replace it
        // and the player makes the fourth car.
        Boot(NewMission(ModeTemplate(6, m => m.BotCarCount = 1), opponents: 3));

        Assert.Equal(3, Mode.BotCarCount);
        Assert.Equal(4, Mode.SpawnedCars.Count);
    }

    [Fact]
    public void TheCountdownHoldsTheCarsUntilGoAtThreeSeconds()
    {
        Boot(NewMission(opponents: 2));
        var mode = Mode;
        var player = Manager<WorldManager>.Instance!.MainPlayer!;

        Assert.True(mode.IsCountdownStarted);
        Assert.False(mode.IsCountdownFinished);
        Assert.False(player.ProcessInput);
        Assert.All(mode.AiCars, ai => Assert.False(ai.Enabled));
        var start = Platform.Timing.Time.GameTime;
        // The 400 frames only stop a countdown that never ends; the timing itself is checked by
        // the range below.
        Host.StepUntil(() => mode.IsCountdownFinished, 400, "GO");
        // Each of the three one-second waits resumes in the frame after it is over: at most a step late each.
        Assert.InRange(Platform.Timing.Time.GameTime - start, 3.0f, 3.07f);
        Assert.True(player.ProcessInput);
        Assert.All(mode.AiCars, ai => Assert.True(ai.Enabled));

        // Starting again after GO must change nothing: the countdown stays finished.
        mode.StartCountdown();
        Assert.True(mode.IsCountdownFinished);
    }

    /// <summary>
    /// The High row expects "Hard" in the key, so the key cannot be made from the enum member's
    /// name. Results are stored under these keys, so a changed spelling would lose touch with them.
    /// </summary>
    [Theory]
    [InlineData(UlvaneEngine.Gameplay.Mission.Difficulty.Low, "DERBY_DESTRUCTIONLowDifficultyBest")]
    [InlineData(UlvaneEngine.Gameplay.Mission.Difficulty.Medium, "DERBY_DESTRUCTIONMediumDifficultyBest")]
    [InlineData(UlvaneEngine.Gameplay.Mission.Difficulty.High, "DERBY_DESTRUCTIONHardDifficultyBest")]
    public void TheBestResultKeyJoinsPrefixDifficultyAndBest(UlvaneEngine.Gameplay.Mission.Difficulty difficulty, string key)
    {
        Boot(NewMission(opponents: 1, difficulty: difficulty));

        Assert.Equal(key, Mode.BestResultKey);
        // Cutting four characters removes "Best", which leaves the shared prefix and difficulty
        // for the "Last" key.
        Assert.Equal(key[..^4] + "Last", Mode.LastResultKey);
    }

    [Fact]
    public void AddingOrRemovingACarTwiceIsRefusedWithAWarning()
    {
        Boot(NewMission(opponents: 1));
        var mode = Mode;
        var bot = mode.SpawnedCars[0];

        // Boot has already added the bot, so this first call is the duplicate. The first removal
        // below succeeds and also takes the car off the remaining list, which is why both later
        // calls are refused. Refusals are logged and do not throw.
        mode.AddCar(bot);
        mode.RemoveCar(bot);
        mode.RemoveCar(bot);
        mode.RemoveCarFromRemaining(bot);

        Assert.Contains($"Not adding car \"{bot.Name}\" because it has already been added.", Host.Log.Messages());
        Assert.Contains($"Can't remove car \"{bot.Name}\" because it has already been removed.", Host.Log.Messages());
        Assert.Contains($"Unable to remove car \"{bot.Name}\" from the remaining cars collection because it does not exist in the remaining cars collection.", Host.Log.Messages());
        Assert.DoesNotContain(bot, mode.SpawnedCars);
        Assert.False(mode.ContactTimers.ContainsKey(bot));
    }

    [Fact]
    public void DriversAreDestructionDriversWithTheMissionsDifficulty()
    {
        Boot(NewMission(opponents: 2));

        Assert.All(Mode.AiCars, ai => Assert.IsType<DestructionDerbyCarAI>(ai));
        // No difficulty is passed to NewMission here, so 0.5 is the value its default leads to.
        Assert.All(Mode.AiCars, ai => Assert.Equal(0.5f, ai.Difficulty));
    }
}
