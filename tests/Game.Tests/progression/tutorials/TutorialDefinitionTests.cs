/*
 * Builds tutorials directly, without registering or starting them, to check how steps are listed,
 * looked up by id and validated. The list and the lookup differ on duplicate ids, and both must
 * follow when the steps are replaced.
 */
using Game.Tests.Gui.Menus.Fixtures;
using Game.Tests.Progression.Tutorials.Fixtures;

namespace Game.Tests.Progression.Tutorials;

/// <summary>What a tutorial and its steps are made of.</summary>
public sealed class TutorialDefinitionTests : TutorialTestBase
{
    public TutorialDefinitionTests() => Boot();

    [Fact]
    public void StepsAreFoundByIdTheLaterOfTwoWinningAndRunInTheirOrder()
    {
        var first = Step("A");
        var b = Step("B", typeof(MenuB));
        var second = Step("A");
        var tutorial = new RecordingTutorial("T", MessagesFile, Log, first, b, second);

        // The list keeps both steps called A in running order, while the lookup for "A" gives only
        // the later one.
        Assert.Equal([first, b, second], tutorial.Steps);
        Assert.Same(second, tutorial.GetStep("A"));
        Assert.Same(b, tutorial.GetStep("B"));
        Assert.Null(tutorial.GetStep("C"));
        Assert.Equal("COMPLETED_TUTORIAL_T", tutorial.GetPropertiesKey());

        var c = Step("C");
        // Replacing the steps must also renew the lookup, or "A" would still be found.
        tutorial.SetSteps([c]);
        Assert.Equal([c], tutorial.Steps);
        Assert.Null(tutorial.GetStep("A"));
        Assert.Same(c, tutorial.GetStep("C"));
    }

    [Fact]
    public void ATutorialWithoutStepsOrAStepOfAClassThatIsNoMenuIsRefused()
    {
        Assert.Throws<ArgumentException>(() => new RecordingTutorial("T", MessagesFile, Log));
        // One null among valid steps is enough to refuse the whole tutorial.
        Assert.Throws<ArgumentException>(() => new RecordingTutorial("T", MessagesFile, Log, Step("A"), null!));
        Assert.Throws<ArgumentException>(() => Step("A", typeof(string)));
        Assert.Null(Step("A").MenuType);
        Assert.Equal(typeof(SubMenuA), Step("A", typeof(SubMenuA)).MenuType);
    }
}
