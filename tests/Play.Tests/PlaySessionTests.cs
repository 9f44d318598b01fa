using Play;
using TestKit;

namespace Play.Tests;

public sealed class PlaySessionTests
{
    [Fact]
    public void ARunBootsPlaysAndPrintsItsSummary()
    {
        var options = PlayOptions.Parse(["--frames", "30", "--profile", TempFiles.NewPath("profile.json")], out _)!;
        var output = new StringWriter();
        var code = new PlaySession(options, output).Run();
        Assert.Equal(0, code);
        Assert.Contains("Summary: 30 frames", output.ToString());
    }
}
