/*
 * Checks how a manager turns a difficulty into race settings: two records, a minimum and a
 * maximum, are blended by the difficulty and the result is handed out as an object of its own. Two
 * tests build their manager through NewManager, so their numbers do not depend on shipped data.
 * Another leaves the database out to reach the fallback, and the last reads AIManager.Instance,
 * which must already exist when its body runs.
 */
using Game.Tests.World.AI.Fixtures;
using Platform.Hosting;
using Platform.Scenes;
using Quarvel.AI;
using Quarvel.AI.Agents.Derby.Racing;
using Quarvel.Cars.DerbyCar;

namespace Game.Tests.World.AI;

/// <summary>The AI manager's race settings by difficulty and the shipped driver data.</summary>
public sealed class AIManagerTests : AiArenaTestBase
{
    /// <summary>
    /// Halfway gives 1000 + 0.5 × 800 = 1400 and 0.06 − 0.5 × 0.02 = 0.05. The rows at 1.5 and −2
    /// repeat the values of 1 and 0, so a difficulty outside the range is clamped and not
    /// extrapolated.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1400f, 0.05f)]
    [InlineData(0f, 1000f, 0.06f)]
    [InlineData(1f, 1800f, 0.04f)]
    [InlineData(1.5f, 1800f, 0.04f)]
    [InlineData(-2f, 1000f, 0.06f)]
    public void TheSettingsAreInterpolatedByTheDifficultyClampedToTheRange(float difficulty, float brakeAt, float motorReduction)
    {
        var manager = NewManager(new RaceCarAISettings { BrakeAtAggro = 1000f, MotorReductionPer100Aggro = 0.06f }, new RaceCarAISettings { BrakeAtAggro = 1800f, MotorReductionPer100Aggro = 0.04f });

        var settings = manager.GetRaceCarAISettings(difficulty);

        Assert.Equal(brakeAt, settings.BrakeAtAggro, 3);
        Assert.Equal(motorReduction, settings.MotorReductionPer100Aggro, 5);
        // Neither record sets this field, so both ends hold the default and the blend has to
        // return it unchanged.
        Assert.Equal(10f, settings.NodeReachDistance);
    }

    [Fact]
    public void EachCallGivesTheCallerARecordOfItsOwn()
    {
        var manager = NewManager(new RaceCarAISettings(), new RaceCarAISettings { EtaResponseTime = 5f });
        var first = manager.GetRaceCarAISettings(0.5f);
        var second = manager.GetRaceCarAISettings(0.5f);

        first.EtaResponseTime = 1f;

        Assert.NotSame(first, second);
        // The maximum is 5 and the untouched minimum keeps its default of 7, so the midpoint is 6.
        // It must still be 6 after the first record was changed, and the database's own maximum
        // must not have been written through either.
        Assert.Equal(6f, second.EtaResponseTime, 4);
        Assert.Equal(5f, manager.RaceCarAISettingsDatabase!.MaximumSettings.EtaResponseTime);
    }

    [Fact]
    public void WithoutADatabaseTheDefaultsComeWithAWarning()
    {
        var manager = new SceneObject("Bare").AddComponent<AIManager>();

        var settings = manager.GetRaceCarAISettings(0.7f);

        Assert.Equal(new RaceCarAISettings().BrakeAtAggro, settings.BrakeAtAggro);
        Assert.Contains(Host.Log.AtLeast(LogLevel.Warning), e => e.Message.Contains("No RaceCarAISettingsDatabase", StringComparison.Ordinal));
    }

    [Fact]
    public void TheShippedManagerHasDriversInDerbyCarsForEveryBotOfADerbyAndASettingsRange()
    {
        var manager = AIManager.Instance;
        Assert.NotNull(manager);
        var profiles = manager.DriverDatabase!.DriverProfiles;

        Assert.True(profiles.Count >= 5, $"{profiles.Count} profiles");
        // Equal counts before and after Distinct mean that no two profiles share a name.
        Assert.Equal(profiles.Count, profiles.Select(p => p.Name).Distinct().Count());
        Assert.All(profiles, p =>
        {
            Assert.False(string.IsNullOrWhiteSpace(p.Name));
            Assert.IsType<DerbyCar>(p.CarTemplate);
            Assert.NotNull(p.IndicatorSprite);
            Assert.InRange(p.Levels.Armor, 0, 15);
        });

        // Compares the two ends of the shipped range by direction only, so the data can be retuned
        // freely as long as minimum and maximum are not swapped.
        var low = manager.GetRaceCarAISettings(0f);
        var high = manager.GetRaceCarAISettings(1f);
        Assert.True(low.BrakeAtAggro < high.BrakeAtAggro);
        Assert.True(low.EtaResponseTime > high.EtaResponseTime);
        Assert.Empty(Problems());
    }

    /// <summary>
    /// The database is assigned after the component is added, which is early enough because the
    /// tests read it only through later calls.
    /// </summary>
    private static AIManager NewManager(RaceCarAISettings minimum, RaceCarAISettings maximum)
    {
        var manager = new SceneObject("Race settings").AddComponent<AIManager>();
        manager.RaceCarAISettingsDatabase = new RaceCarAISettingsDatabase { MinimumSettings = minimum, MaximumSettings = maximum };
        return manager;
    }
}
