/*
 * Covers the player profile: loading it from preferences, changing experience, level and
 * currencies, the events those changes raise, and saving. The level follows from the experience
 * through a curve, and setting Level works by raising the experience to what that level needs.
 * Changes reach the disk with Profile.Save, so a Restart shows only what was flushed. Values to be
 * loaded go into Prefs before Boot. On the default curve level 3 starts at 300, level 4 at 600 and
 * level 7 at 2100, and level 10 ends it at 4500.
 */
using Platform.Preferences;
using Quarvel.Shop;

namespace Game.Tests.Progression;

public sealed class PlayerProfileTests : ProgressionTestBase
{
    [Fact]
    public void ANewPlayerStartsAtTheFirstLevelWithTheStartingBalancesWrittenButNotFlushed()
    {
        Boot();

        Assert.Equal(0, Profile.XP);
        Assert.Equal(1, Profile.Level);
        Assert.Equal(1000, Profile.Dollars);
        Assert.Equal(200, Profile.VCAmount);
        Assert.Equal(1000, Prefs.GetInt("PROFILE_DOLLARS"));
        Assert.Equal(200, Prefs.GetInt("tk.vc.amount"));
        // Unlike the two balances, the starting experience is not written.
        Assert.False(Prefs.HasKey("PROFILE_XP"));
        Assert.DoesNotContain(Current.Log.Messages(), m => m.StartsWith("Leveling reward", StringComparison.Ordinal));
        Assert.Empty(Warnings());

        // Nothing was flushed: a kill now leaves an empty file behind.
        Current.Preferences.ReloadFromDisk();
        Assert.False(Prefs.HasKey("PROFILE_DOLLARS"));
        Assert.False(Prefs.HasKey("tk.vc.amount"));
    }

    [Fact]
    public void ASavedProfileIsWhatTheNextRunLoads()
    {
        Boot();
        Profile.XP = 1200;
        Profile.Dollars = 4321;
        // Set after the experience, because the rise to level 5 pays its reward into this same
        // balance.
        Profile.VCAmount = 77;
        Profile.Save();
        Assert.Contains("Player profile saved.", Current.Log.Messages());

        // Written after the flush: the next run never sees it.
        Profile.Dollars = 5;

        Restart();

        Assert.Equal(1200, Profile.XP);
        Assert.Equal(5, Profile.Level);
        Assert.Equal(4321, Profile.Dollars);
        Assert.Equal(77, Profile.VCAmount);
        // Not set in this test, so this is the default.
        Assert.Equal(10f, Profile.SteerSensitivity);
    }

    [Fact]
    public void LoadingAStoredExperienceRaisesTheLevelWithoutPayingAReward()
    {
        Prefs.SetInt("PROFILE_XP", 2500);
        Prefs.SetInt("tk.vc.amount", 40);
        Prefs.Save();

        Boot();

        Assert.Equal(7, Profile.Level);
        Assert.Equal(2500, Profile.XP);
        // Had the load counted as a level-up, six levels at five diamonds would have made this 70.
        Assert.Equal(40, Profile.VCAmount);
        Assert.DoesNotContain(Current.Log.Messages(), m => m.StartsWith("Leveling reward", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(-50, 0, 1)]
    [InlineData(999999, 4500, 10)]
    public void AStoredExperienceOutsideTheCurveIsClampedIntoIt(int stored, int xp, int level)
    {
        // Not flushed: Boot reads the preferences held in memory, so setting the value is enough.
        Prefs.SetInt("PROFILE_XP", stored);

        Boot();

        Assert.Equal(xp, Profile.XP);
        Assert.Equal(level, Profile.Level);
    }

    /// <summary>
    /// A curve key here is a pair of level and experience. A null leaves PROFILE_XP unset, as for a
    /// new player; both that and a stored 10 are lifted to the 50 the first level needs.
    /// </summary>
    public static TheoryData<string, int?, int, int> CurvesWhoseFirstLevelNeedsExperience => new()
    {
        // curve, stored experience, experience loaded, level
        { "[[1, 50], [2, 150], [3, 400]]", null, 50, 1 },
        { "[[1, 50], [2, 150], [3, 400]]", 10, 50, 1 },
        { "[[1, 50], [2, 150], [3, 400]]", 200, 200, 2 },
        { "[[3, 50], [4, 150], [5, 400]]", null, 50, 3 },

        // A curve that falls after its first key still starts at its first level.
        { "[[1, 500], [2, 100]]", null, 100, 1 },
    };

    [Theory]
    [MemberData(nameof(CurvesWhoseFirstLevelNeedsExperience))]
    public void APlayerIsNeverBelowTheCurvesFirstLevel(string curve, int? stored, int xp, int level)
    {
        WriteProfileManager(curve);
        if (stored is { } value)
        {
            Prefs.SetInt("PROFILE_XP", value);
        }

        Boot();

        Assert.Equal((xp, level), (Profile.XP, Profile.Level));
        Assert.DoesNotContain(Current.Log.Messages(), m => m.StartsWith("Leveling reward", StringComparison.Ordinal));

        // The first experience gained counts from there, without a level-up below the first level.
        var levelUps = new List<(int, int)>();
        Profile.OnLeveledUp += (from, to) => levelUps.Add((from, to));
        Profile.XP = xp + 1;
        // Assert.All also passes on an empty list, so a gain too small for a level-up is accepted.
        Assert.All(levelUps, l => Assert.True(l.Item1 >= level, l.ToString()));
    }

    /// <summary>
    /// The expected text fixes the order: during OnLeveledUp the level is already the new one while
    /// XP still reads 700, and OnXpChanged follows with the final value. A jump over several levels
    /// is one event, a lower or equal value raises none, and 99999 is cut to 4500.
    /// </summary>
    [Theory]
    [InlineData(700, 1000, "up 4>5 | level 5 xp 700 | xp 1000")]
    [InlineData(700, 2200, "up 4>7 | level 7 xp 700 | xp 2200")]
    [InlineData(700, 900, "xp 900")]
    [InlineData(700, 500, "")]
    [InlineData(700, 700, "")]
    [InlineData(700, 99999, "up 4>10 | level 10 xp 700 | xp 4500")]
    public void RaisingTheExperienceRaisesOneLevelUpForEveryLevelGainedAtOnce(int start, int set, string expected)
    {
        Boot();
        // Done before subscribing, so the climb to level 4 is not recorded.
        Profile.XP = start;
        var events = new List<string>();
        Profile.OnLeveledUp += (from, to) =>
        {
            events.Add($"up {from}>{to}");
            events.Add($"level {Profile.Level} xp {Profile.XP}");
        };
        Profile.OnXpChanged += xp => events.Add($"xp {xp}");

        Profile.SetXp(set);

        Assert.Equal(expected, string.Join(" | ", events));
        // For 500 this gives max(700, 500) = 700: setting a lower value does not take experience
        // away.
        Assert.Equal(Math.Clamp(Math.Max(start, set), 0, 4500), Profile.XP);
    }

    [Fact]
    public void AtTheTopLevelTheExperienceNoLongerChanges()
    {
        Boot();
        Profile.XP = 4500;
        Assert.Equal(10, Profile.Level);
        var raised = 0;
        Profile.OnXpChanged += _ => raised++;
        Profile.OnLeveledUp += (_, _) => raised++;

        Profile.SetXp(9000);
        // Level 12 lies beyond the curve and the experience is already at its end, so there is
        // nothing left to raise.
        Profile.Level = 12;

        Assert.Equal(4500, Profile.XP);
        Assert.Equal(0, raised);
        // There is no next level to measure against, so the progress reads as full.
        Assert.Equal(1f, Profile.GetLevelProgress());
    }

    /// <summary>
    /// 600 is level 4. Level 2 needs less and is ignored, 7 lifts the experience to its start at
    /// 2100, and 25 stops at the top of the curve.
    /// </summary>
    [Theory]
    [InlineData(2, 600, 4)]
    [InlineData(7, 2100, 7)]
    [InlineData(25, 4500, 10)]
    public void SettingTheLevelOnlyEverRaisesIt(int setLevel, int xp, int level)
    {
        Boot();
        Profile.XP = 600;

        Profile.Level = setLevel;

        Assert.Equal(xp, Profile.XP);
        Assert.Equal(level, Profile.Level);
    }

    /// <summary>
    /// Level 3 spans 300 to 600, so 450 gives 150 / 300 = 0.5 and 525 gives 225 / 300 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(300, 0f)]
    [InlineData(450, 0.5f)]
    [InlineData(525, 0.75f)]
    public void LevelProgressIsTheShareOfTheWayToTheNextLevel(int xp, float progress)
    {
        Boot();
        Profile.XP = xp;

        Assert.Equal(3, Profile.Level);
        Assert.Equal(progress, Profile.GetLevelProgress(), 5);
    }

    [Fact]
    public void DollarsNeverGoBelowZeroOrWrapAroundWhileDiamondsMayGoNegative()
    {
        Boot();
        var dollarEvents = new List<int>();
        var diamondEvents = new List<int>();
        Profile.OnDollarsChanged += dollarEvents.Add;
        Profile.OnVCChanged += diamondEvents.Add;

        // Dollars go to 0 instead of −5, then to 300, then 300 − 1000 stops at 0. Near the top,
        // int.MaxValue − 1 + 10 stops at int.MaxValue, where plain int addition would wrap to a
        // negative number. Diamonds have no such floor: 200 − 250 = −50.
        Profile.SetDollars(-5);
        Profile.AddCurrency(new CurrencyAmount(CurrencyType.Dollars, 300));
        Profile.DeductCurrency(1000, CurrencyType.Dollars);
        Profile.SetDollars(int.MaxValue - 1);
        Profile.AddCurrency(new CurrencyAmount(CurrencyType.Dollars, 10));
        Profile.DeductCurrency(250, CurrencyType.VC);
        // A currency that is neither Dollars nor VC changes no balance and raises no event, so the
        // lists below hold no entry for these two calls.
        Profile.AddCurrency(new CurrencyAmount((CurrencyType)7, 10));
        Profile.DeductCurrency(10, (CurrencyType)7);

        Assert.Equal([0, 300, 0, int.MaxValue - 1, int.MaxValue], dollarEvents);
        Assert.Equal([-50], diamondEvents);
        Assert.Equal(-50, Profile.VCAmount);
        Assert.Equal(-50, Prefs.GetInt("tk.vc.amount"));
        Assert.Equal(int.MaxValue, Prefs.GetInt("PROFILE_DOLLARS"));
    }

    /// <summary>
    /// Holding exactly the price is enough. A currency that is neither Dollars nor VC is refused
    /// even at a price of 0.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Dollars, 1000, true)]
    [InlineData(CurrencyType.Dollars, 1001, false)]
    [InlineData(CurrencyType.VC, 200, true)]
    [InlineData(CurrencyType.VC, 201, false)]
    [InlineData((CurrencyType)2, 0, false)]
    public void AffordabilityComparesThePriceWithTheCurrencyHeld(CurrencyType currency, int price, bool canAfford)
    {
        Boot();

        Assert.Equal(canAfford, Profile.CanAfford(price, currency));
    }

    [Fact]
    public void ResettingTheEventsKeepsOnlyTheSteerSensitivityListeners()
    {
        Boot();
        var heard = new List<string>();
        Profile.OnXpChanged += _ => heard.Add("xp");
        Profile.OnLeveledUp += (_, _) => heard.Add("level");
        Profile.OnVCChanged += _ => heard.Add("vc");
        Profile.OnDollarsChanged += _ => heard.Add("dollars");
        Profile.OnSteerSensitivityChanged += s => heard.Add("sensitivity " + s.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Profile.ResetEvents();
        Profile.XP = 2000;
        Profile.VCAmount = 3;
        Profile.Dollars = 3;
        // The sensitivity is already 10, yet the event is expected: setting the same value still
        // notifies.
        Profile.SteerSensitivity = 10f;
        Profile.SetSteerSensitivity(2.5f);

        Assert.Equal(["sensitivity 10", "sensitivity 2.5"], heard);
    }

    [Fact]
    public void AListenerThatThrowsDoesNotStopTheExperienceFromChanging()
    {
        Boot();
        Profile.OnLeveledUp += (_, _) => throw new InvalidOperationException("listener failed");
        var heard = 0;
        Profile.OnXpChanged += _ => heard++;

        // The exception from the level-up listener ends up in the log as an error. The change
        // carries on, so the level reaches 5 and OnXpChanged is still raised afterwards.
        Profile.XP = 1000;

        Assert.Equal(1000, Profile.XP);
        Assert.Equal(5, Profile.Level);
        Assert.Equal(1, heard);
        Assert.Contains(Current.Log.AtLeast(Platform.Hosting.LogLevel.Error), e => e.Message.Contains("listener failed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("PROFILE_XP", "Unable to read \"PROFILE_XP\": it holds text, not a whole number. Using 0 instead.")]
    [InlineData("PROFILE_DOLLARS", "Unable to read \"PROFILE_DOLLARS\": it holds text, not a whole number. Using the starting dollars instead.")]
    [InlineData("tk.vc.amount", "Unable to read \"tk.vc.amount\": it holds text, not a whole number. Using the starting diamonds instead.")]
    public void AStoredNumberThatHoldsTextIsReportedAndReadAsAbsent(string key, string warning)
    {
        Prefs.SetInt("PROFILE_XP", 1500);
        Prefs.SetInt("PROFILE_DOLLARS", 700);
        Prefs.SetInt("tk.vc.amount", 30);
        // Replaces one of the three numbers with text. The other two must still load as stored,
        // which shows that the fallback applies to the unreadable key alone.
        Prefs.SetString(key, "12abc");
        Prefs.Save();

        Boot();

        Assert.Equal([warning], Warnings());
        Assert.Equal(key == "PROFILE_XP" ? 0 : 1500, Profile.XP);
        Assert.Equal(key == "PROFILE_DOLLARS" ? 1000 : 700, Profile.Dollars);
        Assert.Equal(key == "tk.vc.amount" ? 200 : 30, Profile.VCAmount);
    }

    [Fact]
    public void ASaveThatCannotReachTheDiskSaysSoInsteadOfReportingSuccess()
    {
        Boot();
        Profile.Dollars = 50;

        // A file where the store's folder should be: the flush cannot write its new file.
        var blocked = Path.Combine(Path.GetDirectoryName(Current.Preferences.FilePath)!, "blocked");
        File.WriteAllText(blocked, "not a folder");
        // Starting a second host makes it the one Profile works on: the save below is logged
        // there, and Dollars reads its new player's 1000 instead of the 50 set above.
        using var unwritable = new Platform.Hosting.Host(new Platform.Hosting.HostOptions
        {
            PreferencesPath = Path.Combine(blocked, "prefs.json"),
            ContentRoot = Current.Options.ContentRoot,
            LocalClock = () => Now,
            Scenes = Current.Options.Scenes,
        });
        unwritable.LoadFirstScene();
        UlvaneEngine.Core.UlvaneCore.Kickstart();

        // The failed flush does not throw out of Save; it shows only in the log, and the values
        // stay usable in memory.
        Profile.Save();

        Assert.DoesNotContain("Player profile saved.", unwritable.Log.Messages());
        Assert.Contains("Player profile could not be saved to disk; it is kept in memory until the next save.", unwritable.Log.Messages());
        Assert.Equal(1000, Profile.Dollars);
    }
}
