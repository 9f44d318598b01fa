/*
 * Boots a host on the shipped scene list, without naming a content root, and checks the starting
 * balances, currency names and experience curve a new player gets. It then changes the profile,
 * saves it, and boots a second host on the same preference file to see the values return.
 */
using Platform.Content;
using Platform.Hosting;
using Quarvel.Profile;
using Quarvel.Shop;
using TestKit;
using UlvaneEngine.Core;

namespace Game.Tests.Progression;

/// <summary>The profile and shop managers as the game ships them.</summary>
public sealed class ShippedProgressionTests : HostTestBase
{
    /// <summary>
    /// Both hosts get this one path. As a field initialiser it is set before the base constructor
    /// runs, which may already ask for the options.
    /// </summary>
    private readonly string preferencesPath = TempFiles.NewPath("prefs.json");

    protected override HostOptions CreateOptions() => new() { PreferencesPath = preferencesPath, Scenes = SceneBuildList.Load() };

    [Fact]
    public void TheShippedProfileStartsANewPlayerAndKeepsWhatWasSavedForTheNextRun()
    {
        Boot(Host);
        var profile = PlayerProfile.Instance!;
        var config = profile.XPConfiguration;

        Assert.Equal((1, 100), (config.MinLevel, config.MaxLevel));
        for (var level = 1; level < config.MaxLevel; level++)
        {
            Assert.True(config.GetXP(level + 1) > config.GetXP(level), $"level {level + 1} needs no more than level {level}");
        }

        Assert.Equal((0, 1, 1000, 200), (profile.XP, profile.Level, profile.Dollars, profile.VCAmount));
        Assert.Equal("dollars", Manager<ShopManager>.Instance!.GetCurrencyNamePlural(CurrencyType.Dollars));
        Assert.Equal("diamonds", Manager<ShopManager>.Instance!.GetCurrencyNamePlural(CurrencyType.VC));

        profile.XP = config.GetXP(12) + 5;
        profile.Dollars = 2500;
        profile.Save();
        Assert.Empty(Host.Log.AtLeast(LogLevel.Warning));

        using var nextRun = new Host(CreateOptions());
        Boot(nextRun);
        // The instance is static, so it must be read again after the second boot to get the new
        // run's profile.
        var loaded = PlayerProfile.Instance!;
        // Five points past the threshold of level 12 is still level 12. Rising from level 1 is 11
        // level-ups at 5 diamonds each: 200 + 55 = 255.
        Assert.Equal((12, config.GetXP(12) + 5, 2500, 200 + (11 * 5)), (loaded.Level, loaded.XP, loaded.Dollars, loaded.VCAmount));
        Assert.Empty(nextRun.Log.AtLeast(LogLevel.Warning));
    }

    private static void Boot(Host host)
    {
        host.LoadFirstScene();
        UlvaneCore.Kickstart();
    }
}
