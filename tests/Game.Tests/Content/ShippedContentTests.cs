using System.Reflection;
using Platform.Content;
using TestKit;

namespace Game.Tests.Content;

/// <summary>The content that ships with the game loads: every document parses and binds, every text is readable.</summary>
public sealed class ShippedContentTests : HostTestBase
{
    [Fact]
    public void EveryFileOfTheShippedContentLoads()
    {
        // The game's component and asset types resolve by name even before any of them ran.
        ContentTypes.RegisterAssembly(Assembly.Load("Game"));
        var problems = ContentCheck.Run(ContentLoader.DefaultRoot);
        Assert.True(problems.Count == 0, ContentCheck.Describe(problems));
    }
}
