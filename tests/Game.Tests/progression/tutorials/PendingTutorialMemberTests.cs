using Game.Tests.Progression.Tutorials.Fixtures;
using Quarvel.Tutorials;

namespace Game.Tests.Progression.Tutorials;

/// <summary>
/// Parts of the tutorial manager that need types of other areas compile only under a symbol:
/// QUARVEL_TUTORIAL_MESSAGE_BOX (the shared message box), QUARVEL_TUTORIAL_POINTERS (the pointers and their
/// upkeep), QUARVEL_MAIN_TUTORIAL (registering the main tutorial) and ULVANE_MESSAGE_BOX (looking through the
/// framework's message box to the step's menu). Once such a type exists, leaving its part out would silently
/// drop a template setting, a call or a rule, so these fail.
/// </summary>
public sealed class PendingTutorialMemberTests : TutorialTestBase
{
#if ULVANE_MESSAGE_BOX
    private const bool IsMessageBoxRuleCompiled = true;
#else
    private const bool IsMessageBoxRuleCompiled = false;
#endif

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

    [Fact]
    public void TheFrameworkMessageBoxIsLookedThroughOnceItExists()
    {
        var typeExists = typeof(TutorialManager).Assembly.GetType("UlvaneEngine.Gui.Menus.MessageBox") is not null;

        Assert.True(
            IsMessageBoxRuleCompiled == typeExists,
            "The framework's MessageBox exists now, but steps do not look through it: define ULVANE_MESSAGE_BOX in Directory.Build.props (or remove the #if block of TutorialStep.EvaluateContext).");
    }
}
