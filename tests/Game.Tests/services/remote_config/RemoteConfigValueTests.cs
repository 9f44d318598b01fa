/*
 * Checks how fetched text is turned into a bool, long, double or string when the game asks for it.
 * Serve scripts the values, boots and waits for activation, after which the typed getters parse
 * the text at each test's request. Text that does not parse gives the parameter's default and a
 * warning that names the parameter, the text and the value used.
 */
using System.Globalization;
using UlvaneEngine.RemoteConfig;

namespace Game.Tests.Services.RemoteConfig;

/// <summary>Remote values are outside input: each that does not read as the asked kind gives a warning and the default.</summary>
public sealed class RemoteConfigValueTests : RemoteConfigTestBase
{
    public RemoteConfigValueTests() => AddRemoteConfig();

    /// <summary>Fetches and activates <paramref name="values"/>.</summary>
    private void Serve(params (string Name, string Value)[] values)
    {
        // The values have to be in the script before Boot, which starts the fetch that delivers
        // them.
        foreach (var (name, value) in values)
        {
            Script.RemoteValues[name] = value;
        }

        Boot();
        StepUntilStatus(FetchStatus.Fetched);
    }

    /// <summary>
    /// Numbers are read with a point as the decimal sign, so "1,5" is refused and the default 0.25
    /// is returned. "1e999" is too large for a double and "NaN" is no finite number, so both fall
    /// back too. "off" is accepted as false, while "maybe" gives the default true.
    /// </summary>
    [Theory]
    [InlineData("lives", "90", "90", null)]
    [InlineData("lives", "-3", "-3", null)]
    [InlineData("lives", "abc", "5", "Remote parameter \"lives\" is \"abc\", not a whole number; its default 5 is used.")]
    [InlineData("lives", "4.5", "5", "Remote parameter \"lives\" is \"4.5\", not a whole number; its default 5 is used.")]
    [InlineData("unknown", "", "0", "Remote parameter \"unknown\" is \"\", not a whole number; 0 is used.")]
    [InlineData("ratio", "1.5", "1.5", null)]
    [InlineData("ratio", "1,5", "0.25", "Remote parameter \"ratio\" is \"1,5\", not a finite number; its default 0.25 is used.")]
    [InlineData("ratio", "NaN", "0.25", "Remote parameter \"ratio\" is \"NaN\", not a finite number; its default 0.25 is used.")]
    [InlineData("ratio", "1e999", "0.25", "Remote parameter \"ratio\" is \"1e999\", not a finite number; its default 0.25 is used.")]
    [InlineData("flag", "off", "False", null)]
    [InlineData("flag", "maybe", "True", "Remote parameter \"flag\" is \"maybe\", not true or false; its default true is used.")]
    public void ARemoteValueIsReadInTheInvariantFormatAndAnUnreadableOneGivesTheDefault(string name, string remote, string expected, string? warning)
    {
        // "unknown" is a whole number the remote configuration does not hold.
        switch (name)
        {
            // Nothing is scripted for this name, so the row's empty text is what the lookup itself
            // yields. With no default to fall back on, the long read gives 0 and the warning
            // leaves out the word default.
            case "unknown":
                Serve();
                break;
            case "lives" or "ratio" or "flag":
                Serve((name, remote));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(name), name, "no such row");
        }

        // Picks the getter by the parameter's kind and formats the result invariantly, so the
        // expected text is the same under any machine culture.
        var value = name switch
        {
            "flag" => Manager.GetBooleanParameterValue(name).ToString(),
            "ratio" => Manager.GetDoubleParameterValue(name).ToString(CultureInfo.InvariantCulture),
            "lives" or "unknown" => Manager.GetLongParameterValue(name).ToString(CultureInfo.InvariantCulture),
            _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such row"),
        };

        Assert.Equal(expected, value);
        // Compares the whole list, so a readable value must produce no warning at all.
        Assert.Equal(warning is null ? [] : ["[RemoteConfig] " + warning], Warnings());
    }

    /// <summary>
    /// The parameter has a long default and no double one. The double read of "many" fails and
    /// falls back to that long, 5, converted to 5.0.
    /// </summary>
    [Fact]
    public void AWholeNumberDefaultServesAsTheDefaultOfADoubleRead()
    {
        Serve(("lives", "many"));

        Assert.Equal(5d, Manager.GetDoubleParameterValue("lives"));
        Assert.Equal("[RemoteConfig] Remote parameter \"lives\" is \"many\", not a finite number; its default 5 is used.", Assert.Single(Warnings()));
    }

    [Fact]
    public void TextIsGivenAsTheServiceHoldsItWhateverItSays()
    {
        // The capitals in "TCF2" must come back unchanged, as text is neither parsed nor
        // normalized.
        Serve(("tj_consent_mode", "TCF2"), ("advertyMode", "on"));

        Assert.Equal("TCF2", Manager.GetStringParameterValue("tj_consent_mode"));
        Assert.Equal("on", Provider.GetStringParameterValue("advertyMode"));
        Assert.Equal("60", Manager.GetStringParameterValue("tj_ad_cooldown"));
        // An unknown text parameter reads as empty without a warning, unlike an unknown whole
        // number, which does warn.
        Assert.Equal(string.Empty, Manager.GetStringParameterValue("unknown"));
        Assert.Empty(Warnings());
    }
}
