/*
 * Checks how the results of an endless wave turn into a score multiplier and then into bonus
 * points. The first theory feeds one wave result to the four multiplier kinds, which are shared
 * static instances, and compares their verdicts, single bonuses and combined factor. The second
 * skips wave results and uses multipliers with fixed values to pin down summing, rounding and
 * limits.
 */
using Game.Tests.GameUi.Menus.Endless;
using Quarvel.GameModes;

namespace Game.Tests.Gameplay.Modes;

public sealed class ScoreMultiplierTests
{
    /// <summary>
    /// The order matters: the arrays in the wave rows and the expected display names are matched to
    /// these by index.
    /// </summary>
    private static readonly ScoreMultiplier[] Kinds = [new HealthScoreMultiplier(), new TimeScoreMultiplier(), new BestSmashScoreMultiplier(), new WaveScoreMultiplier()];

    /// <summary>
    /// The combined factor is 1 plus the passed bonuses, so the second row gives 1 + 0.5 + 1 = 2.5.
    /// Its wave kind passes even though its bonus is 0.
    /// </summary>
    public static TheoryData<float, int, float, float, bool[], float[], float> Waves => new()
    {
        // Wave 3, full health, 60 s, best smash 30: 0.5 + 0.5 + 0.3 + 0.5.
        { 1f, 3, 60f, 30f, [true, true, true, true], [0.5f, 0.5f, 0.3f, 0.5f], 2.8f },

        // Wave 1 without a hit: no wave bonus, the smash bonus fails.
        { 1f, 1, 0f, 0f, [true, true, false, true], [0.5f, 1f, 0f, 0f], 2.5f },

        // Exactly two minutes: the time bonus fails; half health, a small hit.
        { 0.5f, 2, 120f, 7.5f, [true, false, true, true], [0.25f, 0f, 0.15f, 0.25f], 1.65f },
    };

    [Theory]
    [MemberData(nameof(Waves))]
    public void EachKindJudgesTheWaveAndTheCombinedFactorAddsThosePassed(float health, int wave, float time, float smash, bool[] passed, float[] bonus, float combined)
    {
        var result = new EndlessWaveResult { HealthLeftNormalized = health, WaveReached = wave, ElapsedTime = time, HighestSmashDamage = smash };
        foreach (var kind in Kinds)
        {
            kind.Result = result;
        }

        Assert.Equal(passed, Kinds.Select(k => k.Passed));
        for (var i = 0; i < Kinds.Length; i++)
        {
            Assert.Equal(bonus[i], Kinds[i].GetMultiplier(), 5);
        }

        Assert.Equal(combined, ScoreMultiplier.GetCombinedMultiplier(Kinds), 5);
    }

    /// <summary>
    /// Bonus points leave out the base 1 of the combined factor. In the first row 1001 x 0.75 =
    /// 750.75 becomes 751, where rounding each part up would give 501 + 251 = 752.
    /// </summary>
    public static TheoryData<string, FixedScoreMultiplier[], int, int, int> Bonuses => new()
    {
        // rule, multipliers, how many count, wave score, bonus
        { "rounded up once over the sum", [new("a", true, 0.5f), new("b", true, 0.25f)], 2, 1001, 751 },
        { "the first lines only, a failed one adding nothing", [new("a", true, 0.5f), new("b", false, 0.4f), new("c", true, 0.25f)], 2, 1001, 501 },
        { "a tenth of 70 is 7", [new("a", true, 0.1f)], 1, 70, 7 },
        { "a bonus that is no number adds nothing", [new("a", true, float.NaN), new("b", true, float.PositiveInfinity), new("c", true, 0.5f)], 3, 10, 5 },
        { "a score beyond a whole number stays at its end", [new("a", true, 1e30f)], 1, 2_000_000_000, int.MaxValue },
        { "no multipliers", [], 0, 1000, 0 },
    };

    [Theory]
    [MemberData(nameof(Bonuses))]
    public void TheBonusIsTheWaveScoreTimesTheSumOfThePassedBonusesRoundedUpOnce(string rule, FixedScoreMultiplier[] multipliers, int count, int waveScore, int bonus)
    {
        _ = rule;
        Assert.Equal(bonus, ScoreMultiplier.GetBonusScore(multipliers, count, waveScore));
        // The overload without a count takes the whole array, so it is comparable only when the
        // row leaves no multiplier out.
        if (count == multipliers.Length)
        {
            Assert.Equal(bonus, ScoreMultiplier.GetBonusScore(multipliers, waveScore));
        }
    }

    [Fact]
    public void TheDisplayNamesAreTheKindsTexts() =>
        Assert.Equal(["Health bonus", "Time bonus", "Best smash bonus", "Round bonus"], Kinds.Select(k => k.ToString()));
}
