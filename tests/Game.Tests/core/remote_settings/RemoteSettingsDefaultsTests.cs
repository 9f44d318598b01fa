/*
 * Pins how default entries, which are stored as text, become typed values. The table feeds single
 * entries to TryParseSetting, and the later tests run whole sets through ToDictionary, where
 * entries that do not parse turn into warnings instead of failures. The comma-decimal culture
 * matters: parsing by the current culture would read "1,5" as a number and "1.000" as a thousand,
 * and both must be refused.
 */
using TestKit;
using UlvaneEngine.Core.Settings;

namespace Game.Tests.Core.Settings;

/// <summary>Reading default entries into typed values; the host runs under a comma-decimal culture.</summary>
public sealed class RemoteSettingsDefaultsTests : HostTestBase
{
    /// <summary>Type, value text, and the typed value (null: the entry does not parse).</summary>
    public static TheoryData<SettingValueType, string?, object?> Entries => new()
    {
        { SettingValueType.Boolean, "1", true },
        { SettingValueType.Boolean, "0", false },
        { SettingValueType.Boolean, " +1 ", true },
        { SettingValueType.Boolean, "true", null },
        { SettingValueType.Boolean, "2", null },
        { SettingValueType.Boolean, "-1", null },
        { SettingValueType.Boolean, string.Empty, null },
        { SettingValueType.Boolean, null, null },
        { SettingValueType.Integer, "42", 42 },
        { SettingValueType.Integer, " -7 ", -7 },
        { SettingValueType.Integer, "2147483648", null },
        { SettingValueType.Integer, "1.0", null },
        { SettingValueType.Integer, "1.000", null },
        { SettingValueType.Float, "1.5", 1.5f },
        { SettingValueType.Float, " -2.5e3 ", -2500f },
        { SettingValueType.Float, "7", 7f },
        { SettingValueType.Float, "1,5", null },
        { SettingValueType.Float, "1e40", null },
        { SettingValueType.Float, "NaN", null },
        { SettingValueType.Float, "-Infinity", null },
        { SettingValueType.String, " 1,5 and 0.5 ", " 1,5 and 0.5 " },
        { SettingValueType.String, string.Empty, string.Empty },
        { SettingValueType.String, null, string.Empty },
        { (SettingValueType)9, "1", null },
    };

    /// <summary>
    /// Booleans are read as whole numbers and accept just 0 and 1, so " +1 " passes while "true"
    /// and "2" fail. 2147483648 is one past the int range. 1e40 exceeds the float range and is
    /// refused rather than becoming infinity, as are NaN and -Infinity. Strings keep their spaces,
    /// and a null string gives an empty one. The value 9 lies outside the named types and does not
    /// parse.
    /// </summary>
    [Theory]
    [MemberData(nameof(Entries))]
    public void AnEntryParsesByItsTypeTheSameWayOnEveryDevice(SettingValueType type, string? value, object? expected)
    {
        var parsed = RemoteSettingsDefaults.TryParseSetting(new SettingEntry("k", value!, type), out var outValue);

        Assert.Equal(expected is not null, parsed);
        // For a row that must fail the expected value is null, so this also checks that a failed
        // parse leaves null in the out value.
        Assert.Equal(expected, outValue);
        if (expected is not null)
        {
            // Pins the runtime type, so "42" has to come out as a boxed int and "7" as a boxed
            // float; readers that unbox depend on that.
            Assert.IsType(expected.GetType(), outValue);
        }
    }

    /// <summary>
    /// "lives" is given as 3 and then 5, and 5 wins without a warning. "flag" fails as "true" but
    /// still gets its value from the later "1", so a bad entry does not block its key. The default
    /// entry has no key and is skipped.
    /// </summary>
    [Fact]
    public void TheMapKeepsTheLaterOfTwoEntriesAndSkipsWhatDoesNotParseWithAWarning()
    {
        var defaults = new RemoteSettingsDefaults
        {
            Settings =
            [
                new SettingEntry("lives", "3", SettingValueType.Integer),
                new SettingEntry("flag", "true", SettingValueType.Boolean),
                new SettingEntry("speed", "1,5", SettingValueType.Float),
                new SettingEntry("lives", "5", SettingValueType.Integer),
                new SettingEntry("title", "Derby", SettingValueType.String),
                new SettingEntry("ratio", "0.25", SettingValueType.Float),
                new SettingEntry("flag", "1", SettingValueType.Boolean),
                new SettingEntry("odd", "1", (SettingValueType)9),
                default,
            ],
        };

        var map = defaults.ToDictionary();

        Assert.Equal(
            new Dictionary<string, object> { ["lives"] = 5, ["title"] = "Derby", ["ratio"] = 0.25f, ["flag"] = true },
            map);
        // Warnings come in entry order, one for each skipped entry, and the unknown type is
        // printed as its number, 9.
        Assert.Equal(
            [
                "[Remote Settings] Unable to parse remote config setting \"flag\": value true is not castable to Boolean.",
                "[Remote Settings] Unable to parse remote config setting \"speed\": value 1,5 is not castable to Float.",
                "[Remote Settings] Unable to parse remote config setting \"odd\": value 1 is not castable to 9.",
                "[Remote Settings] Skipped a remote config setting without a key (value ).",
            ],
            Array.ConvertAll(Host.Log.AtLeast(Platform.Hosting.LogLevel.Warning), e => e.Message));
    }

    [Fact]
    public void AnEmptySetGivesAnEmptyMapQuietly()
    {
        Assert.Empty(new RemoteSettingsDefaults().ToDictionary());
        // A null list is accepted just like an empty one, so callers need no check before asking
        // for the map.
        Assert.Empty(new RemoteSettingsDefaults { Settings = null! }.ToDictionary());
        Assert.Empty(Problems());
    }
}
