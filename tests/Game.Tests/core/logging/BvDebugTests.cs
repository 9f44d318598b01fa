/*
 * Checks the static logging calls against the host's log: the tag in brackets, the level, the
 * context name, and the verbosity gate in front of the gated forms. Categories are made per test
 * with unique ids, often as a parent and an inheriting child, so that tags are joined and
 * verbosity comes from above. The log is cleared first where the whole of it is compared. Message
 * factories count their calls, which shows that a blocked message costs no text building.
 */
using Platform.Hosting;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Debugging;
using static Game.Tests.Core.Logging.LogCategoryTests;

namespace Game.Tests.Core.Logging;

public sealed class BvDebugTests : HostTestBase
{
    [Fact]
    public void EveryUngatedFormWritesTheTagInBracketsAtItsLevelWithTheContext()
    {
        var ads = new LogCategory(NewId("ads"), "Ads", null, Verbosity.Full);
        var provider = new LogCategory(NewId("provider"), "Vendor", ads);
        var context = new SceneObject("Car");
        // Lines() returns the whole log, so whatever the set-up wrote has to go before the eleven
        // calls.
        Host.Log.Clear();

        BvDebug.Log("plain");
        BvDebug.Log(ads, "a", context);
        BvDebug.LogWarning("w");
        BvDebug.LogWarning(provider, "b");
        BvDebug.LogError("e");
        BvDebug.LogError(ads, "c", context);
        BvDebug.Log(LogLevel.Warning, "lw");
        BvDebug.Log(LogLevel.Error, provider, "d");
        BvDebug.Log(LogLevel.Info, "Bare", "f");
        BvDebug.Log(LogLevel.Info, string.Empty, "g");
        // Text sent at the Exception level arrives as an ordinary Error, as the last expected row
        // shows; real exceptions go through LogException.
        BvDebug.Log(LogLevel.Exception, ads, "h");

        Assert.Equal(
            [
                (LogLevel.Info, "plain", null),
                (LogLevel.Info, "[Ads] a", "Car"),
                (LogLevel.Warning, "w", null),
                (LogLevel.Warning, "[Ads / Vendor] b", null),
                (LogLevel.Error, "e", null),
                (LogLevel.Error, "[Ads] c", "Car"),
                (LogLevel.Warning, "lw", null),
                (LogLevel.Error, "[Ads / Vendor] d", null),
                (LogLevel.Info, "[Bare] f", null),
                (LogLevel.Info, "g", null),
                (LogLevel.Error, "[Ads] h", null),
            ],
            Lines());
    }

    /// <summary>
    /// A message passes when its verbosity is no higher than the category's, in the order None,
    /// Informational, Detailed, Full. So Detailed passes a Full category but not an Informational
    /// one, and a None message passes even a None category. The names ending in Text stand for the
    /// forms that take a finished string instead of a factory.
    /// </summary>
    public static TheoryData<string, Verbosity, Verbosity, bool> GatedCases => new()
    {
        // form, category's effective verbosity, message verbosity, written
        { "Log", Verbosity.Informational, Verbosity.Detailed, false },
        { "Log", Verbosity.Informational, Verbosity.Informational, true },
        { "Log", Verbosity.Detailed, Verbosity.Detailed, true },
        { "Log", Verbosity.Full, Verbosity.Detailed, true },
        { "Log", Verbosity.Detailed, Verbosity.Full, false },
        { "Log", Verbosity.None, Verbosity.Informational, false },
        { "Log", Verbosity.None, Verbosity.None, true },
        { "LogWarning", Verbosity.Informational, Verbosity.Detailed, false },
        { "LogWarning", Verbosity.Full, Verbosity.Full, true },
        { "LogErrorText", Verbosity.Informational, Verbosity.Detailed, false },
        { "LogErrorText", Verbosity.Detailed, Verbosity.Detailed, true },
        { "LogError", Verbosity.Informational, Verbosity.Full, false },
        { "LogError", Verbosity.Full, Verbosity.Informational, true },
        { "LevelText", Verbosity.Informational, Verbosity.Detailed, false },
        { "LevelText", Verbosity.Full, Verbosity.Detailed, true },
        { "Level", Verbosity.Informational, Verbosity.Detailed, false },
        { "Level", Verbosity.Detailed, Verbosity.Informational, true },
    };

    [Theory]
    [MemberData(nameof(GatedCases))]
    public void GatedFormsWriteOnlyWhenTheVerbosityPassesAndBuildNothingOtherwise(string form, Verbosity categoryVerbosity, Verbosity messageVerbosity, bool written)
    {
        // The verbosity is the parent's, so inheritance is on the path being gated.
        var parent = new LogCategory(NewId("parent"), "Ads", null, categoryVerbosity);
        // It has no verbosity of its own, so the gate must use the parent's.
        var category = new LogCategory(NewId("child"), "Vendor", parent);
        var built = 0;
        BvDebug.GetMessageDelegate message = () =>
        {
            built++;
            return "detail";
        };
        Host.Log.Clear();

        LogLevel expectedLevel;
        // Each name picks one overload and the level its entry must have; an unknown name throws,
        // so a mistyped row cannot pass unnoticed.
        switch (form)
        {
            case "Log":
                BvDebug.Log(category, messageVerbosity, message);
                expectedLevel = LogLevel.Info;
                break;
            case "LogWarning":
                BvDebug.LogWarning(category, messageVerbosity, message);
                expectedLevel = LogLevel.Warning;
                break;
            case "LogErrorText":
                BvDebug.LogError(category, messageVerbosity, "detail");
                expectedLevel = LogLevel.Error;
                break;
            case "LogError":
                BvDebug.LogError(category, messageVerbosity, message);
                expectedLevel = LogLevel.Error;
                break;
            case "LevelText":
                BvDebug.Log(LogLevel.Warning, category, messageVerbosity, "detail");
                expectedLevel = LogLevel.Warning;
                break;
            case "Level":
                BvDebug.Log(LogLevel.Warning, category, messageVerbosity, message);
                expectedLevel = LogLevel.Warning;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(form), form, "no such row");
        }

        // The public check has to agree with what the form really did.
        Assert.Equal(written, BvDebug.PassesVerbosity(messageVerbosity, category));
        var usesFactory = form is not ("LogErrorText" or "LevelText");
        // One call when a factory form is written, none otherwise: "LogErrorText" with Detailed on
        // Detailed is written yet builds nothing, as its text was ready.
        Assert.Equal(written && usesFactory ? 1 : 0, built);
        Assert.Equal(written ? [(expectedLevel, "[Ads / Vendor] detail", null)] : [], Lines());
    }

    [Fact]
    public void ParentVerbosityChangeOpensTheGateOfInheritingChildren()
    {
        var ads = new LogCategory(NewId("ads"), "Ads", null, Verbosity.Informational);
        var provider = new LogCategory(NewId("provider"), "Vendor", ads);
        var built = 0;
        string Message()
        {
            built++;
            return "n=" + built.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        // Blocked, because Detailed is above the Informational inherited from the parent, so the
        // counter stays at 0.
        BvDebug.Log(provider, Verbosity.Detailed, Message);
        ads.Verbosity = Verbosity.Detailed;
        BvDebug.Log(provider, Verbosity.Detailed, Message);

        Assert.Equal(1, built);
        // The number in the text is the call count, so n=1 shows that the factory first ran for
        // the second attempt.
        Assert.Equal("[Ads / Vendor] n=1", Host.Log.Messages()[^1]);
    }

    [Fact]
    public void ExceptionsGoToTheEnginesExceptionReportWithTheContext()
    {
        var context = new SceneObject("Boom");
        var exception = new InvalidOperationException("broken");

        BvDebug.LogException(exception, context);

        var entry = Host.Log.Snapshot()[^1];
        Assert.Equal(LogLevel.Exception, entry.Level);
        Assert.Same(exception, entry.Exception);
        Assert.Equal("Boom", entry.Context);
    }

    [Fact]
    public void CategoryFormsRequireACategory()
    {
        Assert.Throws<ArgumentNullException>(() => BvDebug.Log((LogCategory)null!, "x"));
        Assert.Throws<ArgumentNullException>(() => BvDebug.Log(null!, Verbosity.Informational, () => "x"));
        // None is the lowest verbosity, yet a null category is still refused rather than treated
        // as passing.
        Assert.Throws<ArgumentNullException>(() => BvDebug.PassesVerbosity(Verbosity.None, null!));
    }

    [Fact]
    public void SharedStringBuilderIsHandedOutEmptied()
    {
        var builder = BvDebug.GetStringBuilder();
        builder.Append("left over");

        // The second request returns the same object and empties it, so text a caller still holds
        // in it is lost once anyone asks again; finish with the builder before calling code that
        // may use it.
        Assert.Same(builder, BvDebug.GetStringBuilder());
        Assert.Equal(0, builder.Length);
    }

    /// <summary>
    /// Flattens each entry to level, message and context name, in logging order, so a test can
    /// compare the log with a list of tuples.
    /// </summary>
    private (LogLevel, string, string?)[] Lines()
        => Array.ConvertAll(Host.Log.Snapshot(), e => (e.Level, e.Message, e.Context));
}
