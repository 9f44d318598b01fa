/*
 * Tests that DialogMessage works as a value: formatting returns a new message and leaves the
 * stored template text alone. Good bodies are compared with their expected text, bad ones must
 * come back unformatted with one logged error, and unset texts must read as empty. The host from
 * the base class supplies the log that the error test reads.
 */
using Platform.Hosting;
using TestKit;
using UlvaneEngine.Gui.Menus;

namespace Game.Tests.Gui.Menus;

public sealed class DialogMessageTests : HostTestBase
{
    [Fact]
    public void FormattingGivesANewMessageAndLeavesTheStoredBodyForTheNextFormat()
    {
        var message = new DialogMessage("Not enough money", "You need {0:N0} more {1}.");

        // N0 groups thousands and drops decimals, so 1500 becomes 1,500 while 20 stays as it is.
        var first = message.FormatBody(1500, "dollars");
        var second = message.FormatBody(20, "diamonds");

        Assert.Equal(new DialogMessage("Not enough money", "You need 1,500 more dollars."), first);
        Assert.Equal("You need 20 more diamonds.", second.BodyText);
        Assert.Equal("You need {0:N0} more {1}.", message.BodyText);
        Assert.Equal("Not enough money", second.HeaderText);
    }

    public static TheoryData<string, object?[], string> Formats => new()
    {
        // body, arguments, expected body (numbers in the invariant culture, also under de-DE)
        { "{0}", [1.5], "1.5" },
        { "{0} and {1}", ["a", 2], "a and 2" },
        { "{0}{1}{2}", [1, 2, 3], "123" },
        { "{0:F2} of {1} to {2} at {3:P0}", [0.5, "x", "y", 0.25], "0.50 of x to y at 25 %" },
        { "no placeholders", [7], "no placeholders" },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void BodiesAreFormattedWithNumberedPlaceholdersInTheInvariantCulture(string body, object?[] args, string expected)
    {
        var message = new DialogMessage("Header", body);

        // One to three arguments are passed singly, so ["a", 2] arrives as two values; only a row
        // of four or more goes in as an array. An empty row throws, since no case covers it.
        var formatted = args.Length switch
        {
            1 => message.FormatBody(args[0]),
            2 => message.FormatBody(args[0], args[1]),
            3 => message.FormatBody(args[0], args[1], args[2]),
            > 3 => message.FormatBody(args),
            _ => throw new ArgumentOutOfRangeException(nameof(args), args.Length, "no such row"),
        };

        Assert.Equal(expected, formatted.BodyText);
        Assert.Equal("Header", formatted.HeaderText);
    }

    /// <summary>
    /// The first body has an unclosed brace; the second is well formed but asks for index 1 when
    /// the only argument has index 0.
    /// </summary>
    [Theory]
    [InlineData("You won {0 dollars")]
    [InlineData("You won {1} dollars")]
    public void ABodyThatDoesNotFitItsArgumentsIsReportedAndKeptUnformatted(string body)
    {
        var message = new DialogMessage("Header", body);

        var formatted = message.FormatBody(5);

        Assert.Equal(message, formatted);
        var error = Assert.Single(Host.Log.AtLeast(LogLevel.Error));
        Assert.StartsWith("The dialog body \"" + body + "\" could not be formatted with 1 argument(s)", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AnEmptyMessageHasEmptyTexts()
    {
        // A default value runs no constructor, so the empty texts cannot depend on one having
        // replaced the nulls.
        var message = default(DialogMessage);

        Assert.Equal((string.Empty, string.Empty), (message.HeaderText, message.BodyText));
        Assert.Equal(string.Empty, new DialogMessage(null, null).FormatBody(1).BodyText);
    }
}
