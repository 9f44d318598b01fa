using Game.Tests.Progression.Tutorials.Fixtures;
using Quarvel.Tutorials;

namespace Game.Tests.Progression.Tutorials;

/// <summary>
/// The part of the tutorial manager that needs a type of another area compiles only under a symbol:
/// QUARVEL_MAIN_TUTORIAL (registering the main tutorial). Once the type exists, leaving its part out would
/// silently drop the game's only tutorial, so this fails.
/// </summary>
public sealed class PendingTutorialMemberTests : TutorialTestBase
{
    [Fact]
    public void TheMainTutorialIsRegisteredAtCreationOnceItExists()
    {
        Boot();
        var typeExists = typeof(TutorialManager).Assembly.GetType("Quarvel.Tutorials.MainTutorial") is not null;
        var isRegistered = TutorialsManager.Tutorials.Any(t => t.GetType().Name == "MainTutorial");

        Assert.True(
            isRegistered == typeExists,
            "MainTutorial exists now, but the tutorial manager does not register it: define QUARVEL_MAIN_TUTORIAL in Directory.Build.props (or remove its #if block).");
    }
}
