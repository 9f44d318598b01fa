using Game.Tests.Progression.Tutorials.Fixtures;
using Quarvel.Tutorials;

namespace Game.Tests.Progression.Tutorials;

/// <summary>
/// Parts of the tutorial manager that need types of other areas compile only under a symbol:
/// QUARVEL_TUTORIAL_MESSAGE_BOX (the shared message box), QUARVEL_TUTORIAL_POINTERS (the pointers and their
/// upkeep) and QUARVEL_MAIN_TUTORIAL (registering the main tutorial). Once such a type exists, leaving its part out would silently
/// drop a template setting, a call or a rule, so these fail.
/// </summary>
public sealed class PendingTutorialMemberTests : TutorialTestBase
{
    [Theory]
    [InlineData("TutorialMessageBox", "MessageBoxTemplate", "QUARVEL_TUTORIAL_MESSAGE_BOX")]
    [InlineData("TutorialPointerLine", "PointerLineTemplate", "QUARVEL_TUTORIAL_POINTERS")]
    public void TemplateSettingsWaitingForATypeAreCompiledOnceItExists(string typeName, string member, string symbol)
    {
        var typeExists = typeof(TutorialManager).Assembly.GetTypes().Any(t => t.Name == typeName);
        var isCompiled = typeof(TutorialManager).GetMember(member).Length > 0;

        Assert.True(
            isCompiled == typeExists,
            $"{typeName} exists now, but TutorialManager.{member} is not compiled: define {symbol} in Directory.Build.props (or remove its #if blocks).");
    }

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
