using Play;

namespace Play.Tests;

public sealed class PlayOptionsTests
{
    [Theory]
    [InlineData("--frames", "0", "above 0")]
    [InlineData("--frames", "ten", "whole number")]
    [InlineData("--seconds", "-1", "above 0")]
    [InlineData("--seconds", "1,5", "seconds")]
    [InlineData("--what", null, "Unknown option --what")]
    [InlineData("--seed", null, "needs a value")]
    [InlineData("--content", "/no/such/folder", "does not exist")]
    public void BadOptionsGiveAClearMessage(string option, string? value, string expected)
    {
        string[] args = value is null ? [option] : [option, value];
        Assert.Null(PlayOptions.Parse(args, out var error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void GoodOptionsParse()
    {
        var options = PlayOptions.Parse(["--seconds", "2.5", "--seed", "7", "--quiet"], out var error);
        Assert.Null(error);
        Assert.Equal(2.5, options!.Seconds);
        Assert.Equal(7, options.Seed);
        Assert.True(options.Quiet);
        Assert.Null(PlayOptions.Parse(["--frames", "3", "--seconds", "1"], out error));
        Assert.Contains("not both", error);
    }
}
