/*
 * Exercises the run cycle of a tutorial through TutorialManager: start, step changes, stop,
 * completion record, back key and events. The constructor boots a host with two menu templates and
 * begins following the events. A test then registers tutorials built from recording steps, usually
 * clears the shared Log once its setup is done, acts, and compares Tut() with an exact ordered
 * list, so a missing callback fails it as surely as an extra one. The log accumulates until it is
 * cleared, so the place of Log.Clear decides what a later comparison proves.
 */
using Game.Tests.Gui.Menus.Fixtures;
using Game.Tests.Progression.Tutorials.Fixtures;
using Platform.Hosting;
using Platform.Preferences;
using Quarvel.Tutorials;
using UlvaneEngine.Gui.Menus;

namespace Game.Tests.Progression.Tutorials;

/// <summary>Starting and stopping tutorials, their events, the back key and the step changes.</summary>
public sealed class TutorialRunTests : TutorialTestBase
{
    /// <summary>
    /// MenuC gets no template here, and the forced-context row without a template depends on that.
    /// </summary>
    public TutorialRunTests()
    {
        Boot();
        AddTemplate<MenuA>();
        AddTemplate<MenuB>();
        Host.StepFrame();
        FollowTutorialEvents();
    }

    /// <summary>
    /// Picks the setup and the call of the refused-start test. UnknownId leaves both registered
    /// tutorials idle, so the id alone can cause the refusal.
    /// </summary>
    public enum Refusal
    {
        UnknownId,
        AnotherTutorialRuns,
        SameTutorialRuns,
        Completed,
    }

    [Fact]
    public void AStartMakesTheFirstStepCurrentAndEvaluatesItBeforeTheStartedEvent()
    {
        var a = Step("A");
        var b = Step("B", typeof(MenuB));
        var tutorial = Register("T", a, b);
        // Drops whatever the setup logged, so the list below begins with the start call itself.
        Log.Clear();

        Assert.True(TutorialManager.StartTutorial("T"));

        // A step without a menu is in context everywhere, so it enters in the same call.
        Assert.Equal(["T.Started", "A.Activated", "A.Entered", "started:T:True"], Tut());
        Assert.True(TutorialManager.IsTutorialInProgress);
        Assert.Same(tutorial, TutorialManager.Tutorial);
        Assert.Same(a, TutorialManager.Step);
        Assert.Equal(0, TutorialManager.StepIndex);
        Assert.Equal([a, b], TutorialManager.Steps!);
        Assert.True(a.IsInCorrectContext);
        // The back key is switched off for the whole run, and the stop has to switch it on again.
        Assert.False(MenuManager.UseHardwareBackButton);
        Assert.Contains("Started tutorial \"T\".", Host.Log.Messages());
        Assert.Empty(Problems());
    }

    [Theory]
    [InlineData(Refusal.UnknownId)]
    [InlineData(Refusal.AnotherTutorialRuns)]
    [InlineData(Refusal.SameTutorialRuns)]
    [InlineData(Refusal.Completed)]
    public void ARefusedStartReturnsFalseAndChangesAndLogsNothing(Refusal refusal)
    {
        var running = Register("RUNNING", Step("R1"));
        var other = Register("T", Step("T1"));
        // The running tutorial has to start before the log is cleared and counted below, since a
        // successful start writes entries and a log line of its own.
        if (refusal is Refusal.AnotherTutorialRuns or Refusal.SameTutorialRuns)
        {
            TutorialManager.StartTutorial(running);
        }

        if (refusal == Refusal.Completed)
        {
            other.SetCompleted(true, false);
        }

        Log.Clear();
        var logged = Host.Log.Count;
        // SameTutorialRuns passes false, which lets a completed tutorial start again, so the
        // refusal there comes from the run in progress and not from completion. The default arm
        // asks for "T" both while RUNNING is active and after "T" was marked completed.
        var started = refusal switch
        {
            Refusal.UnknownId => TutorialManager.StartTutorial("NOT_REGISTERED"),
            Refusal.SameTutorialRuns => TutorialManager.StartTutorial("RUNNING", false),
            _ => TutorialManager.StartTutorial("T"),
        };

        Assert.False(started);
        Assert.Empty(Tut());
        Assert.Equal(logged, Host.Log.Count);
        // A refusal during a run must leave that run untouched: RUNNING stays current and the back
        // key stays off. In the other two cases nothing runs and the key stays on.
        var isRunning = refusal is Refusal.AnotherTutorialRuns or Refusal.SameTutorialRuns;
        Assert.Same(isRunning ? running : null, TutorialManager.Tutorial);
        Assert.Equal(!isRunning, MenuManager.UseHardwareBackButton);
    }

    [Fact]
    public void ATutorialThatRecordsItselfDoneAtItsStartRunsOnceUnlessCompletionIsIgnored()
    {
        var tutorial = Register("ONCE", Step("O1"), Step("O2"));
        // Moves the completion record to the start: SetCompleted then appears between Started and
        // the activation of the first step.
        tutorial.IsCompletedAtStart = true;
        Log.Clear();

        Assert.True(TutorialManager.StartTutorial("ONCE"));

        // Done and durable before the first step shows: a player who quits now is not asked again.
        Assert.Equal(["ONCE.Started", "ONCE.SetCompleted(True,True)", "O1.Activated", "O1.Entered", "started:ONCE:True"], Tut());
        // Reading the preferences back from disk shows that the record was written out and not
        // just held in memory.
        Host.Preferences.ReloadFromDisk();
        Assert.Equal(1, Prefs.GetInt("COMPLETED_TUTORIAL_ONCE"));

        TutorialManager.StopTutorial();
        // Leaving out the second argument acts like passing true: a completed tutorial is refused.
        // Passing false further down starts it in spite of the record.
        Assert.False(TutorialManager.StartTutorial("ONCE"));
        Assert.False(TutorialManager.StartTutorial("ONCE", true));
        Log.Clear();
        Assert.True(TutorialManager.StartTutorial("ONCE", false));
        Assert.Same(tutorial, TutorialManager.Tutorial);

        // The step left at the stop is not left a second time when the tutorial runs again.
        Assert.Equal(["ONCE.Started", "ONCE.SetCompleted(True,True)", "O1.Activated", "O1.Entered", "started:ONCE:True"], Tut());
    }

    /// <summary>
    /// With two steps, index 0 is not the last one and gives Ended(False), while index 1 is and
    /// gives Ended(True). SetCompleted(True,True) follows in both cases, so an abandoned tutorial
    /// is not offered again either.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void AStopEndsTheTutorialAsCompletedOnlyFromItsLastStepAndRecordsItDoneEitherWay(int stepIndex, bool isCompleted)
    {
        Register("T", Step("A"), Step("B"));
        TutorialManager.StartTutorial("T");
        TutorialManager.SetStep(stepIndex, false);
        var current = stepIndex == 0 ? "A" : "B";
        Log.Clear();

        TutorialManager.StopTutorial();

        // The tutorial's own callbacks come before the step is left. The flag in the stopped entry
        // is False even in the completed case, so it does not tell whether the tutorial was
        // completed.
        Assert.Equal(
            [$"T.Ended({isCompleted})", "T.SetCompleted(True,True)", current + ".Left", current + ".Deactivated", "stopped:T:False"],
            Tut());
        Assert.False(TutorialManager.IsTutorialInProgress);
        Assert.Null(TutorialManager.Tutorial);
        Assert.Null(TutorialManager.Steps);
        Assert.True(MenuManager.UseHardwareBackButton);
        Assert.Contains($"Stopped tutorial \"T\" (has been completed: {isCompleted}).", Host.Log.Messages());
        Host.Preferences.ReloadFromDisk();
        Assert.Equal(1, Prefs.GetInt("COMPLETED_TUTORIAL_T"));

        Log.Clear();
        var logged = Host.Log.Count;
        // A stop with nothing running must do nothing. The two frames give any deferred work time
        // to show up.
        TutorialManager.StopTutorial();
        Host.StepFrames(2);
        Assert.Empty(Tut());
        Assert.Equal(logged, Host.Log.Count);
    }

    [Fact]
    public void TheBackKeyClosesNoMenuWhileATutorialRunsAndClosesMenusAgainOnceItStops()
    {
        Register("T", Step("A"));
        Open<MenuA>();
        Open<MenuB>();
        TutorialManager.StartTutorial("T");

        // A key press is acted on in a frame, so the stack is read after a step. The stack is
        // listed from bottom to top, which makes MenuB the one the later press closes.
        Driver.PressBack();
        Host.StepFrame();
        Assert.Equal(["MenuA", "MenuB"], Stack());

        TutorialManager.StopTutorial();
        Driver.PressBack();
        Host.StepFrame();
        Assert.Equal(["MenuA"], Stack());
    }

    /// <summary>
    /// A step gets Left just when it had been entered before. A has no menu and was entered, so it
    /// logs Left and Deactivated; B waits for its menu, so moving away from it logs Deactivated
    /// alone.
    /// </summary>
    [Fact]
    public void MovingOnLeavesAndDeactivatesTheStepAndActivatesTheNextOne()
    {
        var b = Step("B", typeof(MenuB));
        Register("T", Step("A"), b, Step("C"));
        TutorialManager.StartTutorial("T");
        Log.Clear();

        TutorialManager.GoToNextStep();

        // B's menu is not open, so B is current but not in context.
        Assert.Equal(["A.Left", "A.Deactivated", "B.Activated"], Tut());
        Assert.Same(b, TutorialManager.Step);
        Assert.Equal(1, TutorialManager.StepIndex);
        Assert.False(b.IsInCorrectContext);

        Log.Clear();
        b.GoToStep(TutorialManager.Steps![2]);
        Assert.Equal(["B.Deactivated", "C.Activated", "C.Entered"], Tut());

        Log.Clear();
        // Assigning Step runs the same change as the methods do, also backwards, and StepIndex
        // follows it from 2 to 1.
        TutorialManager.Step = b;
        Assert.Equal(["C.Left", "C.Deactivated", "B.Activated"], Tut());
        Assert.Equal(1, TutorialManager.StepIndex);
    }

    [Fact]
    public void MovingPastTheLastStepLeavesItCurrentButDeactivatedForGood()
    {
        var b = Step("B", typeof(MenuB));
        Register("T", Step("A"), b);
        TutorialManager.StartTutorial("T");
        TutorialManager.GoToNextStep();
        // Opening the menu brings B into context, so the move below has an entered step to leave.
        Open<MenuB>();
        Log.Clear();

        TutorialManager.GoToNextStep();
        Assert.Equal(["B.Left", "B.Deactivated"], Tut());
        Assert.Same(b, TutorialManager.Step);
        Assert.Equal(1, TutorialManager.StepIndex);
        Assert.True(TutorialManager.IsTutorialInProgress);

        // A deactivated step no longer follows the menus and is not left a second time.
        CloseTop();
        Open<MenuB>();
        TutorialManager.GoToNextStep();
        // The log was not cleared since the first move, so the unchanged list proves that closing
        // the menu, opening it again and moving on once more added nothing.
        Assert.Equal(["B.Left", "B.Deactivated"], Tut());
        Log.Clear();
        TutorialManager.StopTutorial();
        // B is still the current and last step, so the stop counts as completed, yet it logs no
        // Left or Deactivated because those already ran.
        Assert.Equal(["T.Ended(True)", "T.SetCompleted(True,True)", "stopped:T:False"], Tut());
    }

    /// <summary>
    /// The target is looked up among the running tutorial's steps. When it is not found, the
    /// current step is still left and deactivated, but Step and StepIndex keep their values.
    /// </summary>
    [Fact]
    public void AStepChangeToAStepOutsideTheRunningTutorialOnlyLeavesAndWithoutATutorialDoesNothing()
    {
        var a = Step("A");
        var stranger = Step("X");
        Register("T", a, Step("B"));
        Register("OTHER", stranger);

        TutorialManager.SetStep(stranger, false);
        Assert.Null(TutorialManager.Step);
        Assert.Empty(Tut());

        TutorialManager.StartTutorial("T");
        Log.Clear();
        TutorialManager.SetStep(stranger, false);
        // The invalid index adds no entries, because A was already deactivated by the call before.
        TutorialManager.SetStep(-1, false);
        Assert.Equal(["A.Left", "A.Deactivated"], Tut());
        Assert.Same(a, TutorialManager.Step);
        Assert.Equal(0, TutorialManager.StepIndex);

        // The one left is still current: moving on from it goes to the second step.
        Log.Clear();
        TutorialManager.GoToNextStep();
        Assert.Equal(["B.Activated", "B.Entered"], Tut());
    }

    [Fact]
    public void AStepThatMovesOnFromItsOwnEntryHandsOverCleanly()
    {
        var a = Step("A");
        var b = Step("B");
        // The move happens inside A's entry callback, while StartTutorial is still at work. The
        // whole change to B finishes first, so the started event comes last and finds B current.
        a.WhenEntered = a.GoToNextStep;
        Register("T", a, b);
        Log.Clear();

        TutorialManager.StartTutorial("T");

        Assert.Equal(["T.Started", "A.Activated", "A.Entered", "A.Left", "A.Deactivated", "B.Activated", "B.Entered", "started:T:True"], Tut());
        Assert.Same(b, TutorialManager.Step);
    }

    /// <summary>
    /// Forcing compares the exact class of the top menu, while being in context also accepts a
    /// derived one. With SubMenuA on top and a step for MenuA, the step is in context already, yet
    /// MenuA is pushed and the stack becomes SubMenuA, MenuA.
    /// </summary>
    public static TheoryData<string, Type?, Type?, bool, string[], bool> ForcedContexts => new()
    {
        // rule, step's menu, menu on top before, whether a menu is pushed, stack after, step in context after
        { "the step's menu is pushed from its template", typeof(MenuB), typeof(MenuA), true, ["MenuA", "MenuB"], true },
        { "an empty stack counts as another menu", typeof(MenuB), null, true, ["MenuB"], true },
        { "nothing when the step's exact menu is on top", typeof(MenuB), typeof(MenuB), false, ["MenuB"], true },
        { "a derived menu on top is in context but not the exact class", typeof(MenuA), typeof(SubMenuA), true, ["SubMenuA", "MenuA"], true },
        { "nothing without a template of the step's menu", typeof(MenuC), typeof(MenuA), false, ["MenuA"], false },
        { "nothing for a step without a menu", null, typeof(MenuA), false, ["MenuA"], true },
    };

    [Theory]
    [MemberData(nameof(ForcedContexts))]
    public void ForcingTheContextBringsUpTheStepsMenu(string rule, Type? stepMenu, Type? onTop, bool isPushed, string[] stack, bool isInContext)
    {
        AddTemplate<SubMenuA>();
        var step = Step("S", stepMenu);
        Register("T", Step("A"), step);
        if (onTop is not null)
        {
            Do(() => Menus.ActivateMenu(onTop));
        }

        TutorialManager.StartTutorial("T");
        // Opening the menu on top may log a pending entry too, so the log is emptied before the
        // push is looked for.
        Log.Clear();

        Do(() => TutorialManager.SetStep(1, true));
        Host.StepFrame();

        Assert.True(stack.SequenceEqual(Stack()), $"{rule}: stack {string.Join(", ", Stack())}");
        // A pending entry marks a pushed menu. ForceContext itself is expected in each row, even
        // where it has nothing to bring up.
        Assert.True(isPushed == Log.Calls.Any(c => c.StartsWith("pending:", StringComparison.Ordinal)), rule);
        Assert.True(Log.Calls.Contains("tut:S.ForceContext"), rule);
        Assert.True(isInContext == step.IsInCorrectContext, rule);
    }

    [Fact]
    public void ReloadingTheStepReadsTheMessagesAgainAndRunsTheStepAnew()
    {
        var tutorial = Register("T", Step("A"), Step("B"));
        TutorialManager.StartTutorial("T");
        TutorialManager.GoToNextStep();
        tutorial.LoadMessages(new Platform.Content.TextAsset("Other", """<messages><message id="B">Reloaded</message></messages>"""));
        Log.Clear();

        TutorialsManager.ReloadStep();

        Assert.Equal(["B.Left", "B.Deactivated", "B.Activated", "B.Entered"], Tut());
        Assert.Equal(1, TutorialManager.StepIndex);
        Assert.Equal("Reloaded", TutorialManager.GetTutorialMessage("B")!.Text);

        TutorialManager.StopTutorial();
        Log.Clear();
        // Without a running tutorial there is no step to run anew, so the call must stay silent.
        TutorialsManager.ReloadStep();
        Assert.Empty(Tut());
    }

    [Fact]
    public void EachEventHandlerHearsTheEventInOrderEvenWhenAnEarlierOneFails()
    {
        var heard = new List<string>();
        TutorialManager.OnTutorialStarted += _ => heard.Add("first");
        // The failing handler sits between two working ones, which shows that each is called on
        // its own: its exception is logged, the third still runs and StartTutorial still returns
        // true.
        TutorialManager.OnTutorialStarted += _ => throw new InvalidOperationException("a menu fails");
        TutorialManager.OnTutorialStarted += _ => heard.Add("third");
        TutorialManager.OnTutorialStopped += t => heard.Add("stopped:" + t.Id);
        Register("T", Step("A"));

        Assert.True(TutorialManager.StartTutorial("T"));
        TutorialManager.StopTutorial();

        Assert.Equal(["first", "third", "stopped:T"], heard);
        Assert.Contains(Host.Log.AtLeast(LogLevel.Exception), e => e.Message.Contains("a menu fails", StringComparison.Ordinal));
        Assert.False(TutorialManager.IsTutorialInProgress);
    }

    /// <summary>
    /// Registering an id twice replaces nothing in the list: the lookup returns the later tutorial,
    /// while both stay listed.
    /// </summary>
    [Fact]
    public void RegistrationFindsTheLatestTutorialOfAnIdAndKeepsEveryOneInOrder()
    {
        var first = Register("T", Step("A"));
        var second = Register("T", Step("A"));
        var other = Register("U", Step("A"));

        Assert.Same(second, TutorialManager.GetTutorial("T"));
        Assert.Null(TutorialManager.GetTutorial("V"));
        Assert.Null(TutorialManager.GetTutorial(null));
        // The game's main tutorial is registered at creation, before any other.
        Assert.IsType<MainTutorial>(TutorialsManager.Tutorials[0]);
        Assert.Equal([first, second, other], TutorialsManager.Tutorials.Skip(1));
        Assert.Empty(Problems());
    }

    [Fact]
    public void ANewHostStartsWithNoTutorialRunningAndNobodyListening()
    {
        var heard = 0;
        TutorialManager.OnTutorialStarted += _ => heard++;
        Register("T", Step("A"));
        TutorialManager.StartTutorial("T");

        // The second host is created while "T" still runs, so leftover state would show up here as
        // a current step, an index other than -1 or a disabled back key.
        using (new Host(CreateOptions()))
        {
            Assert.False(TutorialManager.IsTutorialInProgress);
            Assert.Null(TutorialManager.Step);
            Assert.Equal(-1, TutorialManager.StepIndex);
            Assert.True(MenuManager.UseHardwareBackButton);

            var fresh = new RecordingTutorial("FRESH", MessagesFile, Log, Step("F"));
            Assert.True(TutorialManager.StartTutorial(fresh));
        }

        // The handler counted the start of "T" but not that of "FRESH", so a subscription does not
        // carry over to a new host.
        Assert.Equal(1, heard);
    }
}
