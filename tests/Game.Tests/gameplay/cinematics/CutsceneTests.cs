/*
 * Pins down how a cutscene runs its steps and their actions: order, events, skipping, stopping,
 * and the screen sleep and back key settings it holds while playing. Each test assembles steps
 * from recording actions through a fixture, calls Create, and then drives the cutscene by Play,
 * Skip, Stop or host frames. Actions and cutscene events write to one shared call log, so
 * comparing that list checks both the order and the absence of calls. Steps and actions are
 * collected at creation, so the hierarchy has to be set up before Create.
 */
using Game.Tests.Gameplay.Cinematics.Fixtures;
using Platform.Hosting;
using Platform.Input;
using Platform.Scenes;
using Quarvel.Cinematics;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Menus;

namespace Game.Tests.Gameplay.Cinematics;

/// <summary>
/// The number beside an action's label sets how long it runs; with 0 it ends inside its own play
/// call, without a frame passing.
/// </summary>
public sealed class CutsceneTests : CinematicsTestBase
{
    [Fact]
    public void StepsWhoseActionsEndAtOncePlayInOrderAndCompleteInsidePlay()
    {
        var fixture = NewCutscene();
        fixture.AddRecordingStep("One", ("A", 0), ("B", 0));
        fixture.AddRecordingStep("Two", ("C", 0));
        fixture.AddRecordingStep("Three", ("D", 0));
        var cutscene = fixture.Create();

        cutscene.Play();

        // "completed" comes before "started" because the whole run finishes inside Play, which
        // raises the started event only after the first step has been set going.
        Assert.Equal(
            ["play A", "end A", "play B", "end B", "play C", "end C", "play D", "end D", "completed Cutscene", "started Cutscene"],
            Calls.Calls);
        Assert.False(cutscene.IsPlaying);
        Assert.Equal(0, cutscene.StepIndex);
        Assert.Equal(DeviceSleepTimeout, Screen.SleepTimeout);
        Assert.Empty(Problems());
    }

    [Fact]
    public void ATimedCutsceneKeepsTheScreenAwakeUntilItsLastStepHasEnded()
    {
        var fixture = NewCutscene();
        fixture.AddRecordingStep("One", ("A", 2));
        fixture.AddRecordingStep("Two", ("B", 3));
        var cutscene = fixture.Create();

        cutscene.Play();
        // Here the first action outlasts Play, so "started" is logged before any "end".
        Assert.Equal(["play A", "started Cutscene"], Calls.Calls);
        Assert.True(cutscene.IsPlaying);
        Assert.Same(cutscene.Steps[0], cutscene.CurrentStep);
        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);

        Host.StepUntil(() => Calls.Calls.Contains("play B"), 10, "the second step");
        Assert.Equal(1, cutscene.StepIndex);
        Assert.True(cutscene.IsPlaying);

        Host.StepUntil(() => !cutscene.IsPlaying, 10, "the cutscene's end");
        Assert.Equal(["play A", "started Cutscene", "end A", "play B", "end B", "completed Cutscene"], Calls.Calls);
        // A natural end puts the index back to 0, whereas a skip leaves it on the last step.
        Assert.Equal(0, cutscene.StepIndex);
        Assert.Equal(DeviceSleepTimeout, Screen.SleepTimeout);
    }

    [Fact]
    public void APlayingCutsceneTurnsTheMenusBackKeyOffUntilItEnds()
    {
        var menus = new SceneObject("MenuManager").AddComponent<MenuManager>();
        // The menu manager is registered with the core before Play, so that the cutscene can find
        // it there when it turns the back key off.
        UlvaneCore.Instance!.AddManager(menus);
        var fixture = NewCutscene();
        fixture.AddRecordingStep("One", ("A", 2));
        var cutscene = fixture.Create();

        cutscene.Play();
        Assert.False(menus.UseHardwareButtons);
        Host.StepUntil(() => !cutscene.IsPlaying, 10, "the cutscene's end");
        Assert.True(menus.UseHardwareButtons);
    }

    [Fact]
    public void StepsAreTheChildrenActiveAtCreationAndAStepWithoutActionsIsPassed()
    {
        var fixture = NewCutscene();
        var late = fixture.AddRecordingStep("Late", ("Never", 0));
        late.SetActive(false);
        var empty = fixture.AddStep("Empty");
        var cutscene = fixture.Create();

        // The empty child got a step; the inactive one is not a step even once it is active.
        late.SetActive(true);
        cutscene.Play();
        // The second call is not ignored, since the first run has already completed inside Play;
        // hence two pairs of events below.
        cutscene.Play();

        Assert.Equal([empty.GetComponent<Step>()!], cutscene.Steps);
        Assert.Equal(["completed Cutscene", "started Cutscene", "completed Cutscene", "started Cutscene"], Calls.Calls);
    }

    [Fact]
    public void WithoutAStepsRootACutsceneWarnsAndPlaysNothing()
    {
        var fixture = NewCutscene("Intro");
        fixture.AddRecordingStep("One", ("A", 0));
        fixture.Cutscene.StepsRoot = null;
        var cutscene = fixture.Create();

        cutscene.Play();

        Assert.Equal(["Can't play cutscene \"Intro\" because the steps root is not set."], Warnings());
        // Neither event is raised when the root is missing, so a listener waiting for the end
        // would hear nothing.
        Assert.Empty(Calls.Calls);
        Assert.False(cutscene.IsPlaying);

        // What play had set by then stays set.
        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
    }

    [Fact]
    public void SkippingInTheSecondStepSkipsItFromItsFirstActionAndEveryLaterStep()
    {
        var fixture = NewCutscene();
        fixture.AddRecordingStep("One", ("A", 1));
        fixture.AddRecordingStep("Two", ("B", 1), ("C", 30));
        fixture.AddRecordingStep("Three", ("D", 30));
        var cutscene = fixture.Create();
        cutscene.Play();
        Host.StepUntil(() => Calls.Calls.Contains("play C"), 20, "the second action of the second step");
        // By now "B" has ended and "C" is running. Clearing the log leaves only what the skip
        // itself causes.
        Calls.Clear();

        cutscene.Skip();

        // The running action is stopped first, then the current step is skipped from its
        // beginning, so "B" is skipped although it had already played. Step "One" is over and is
        // not touched.
        Assert.Equal(["stop C", "skip B", "end B", "skip C", "end C", "skip D", "end D", "completed Cutscene"], Calls.Calls);
        Assert.False(cutscene.IsPlaying);
        Assert.Equal(2, cutscene.StepIndex);
        Assert.Equal(DeviceSleepTimeout, Screen.SleepTimeout);

        // 40 frames outlast the 30 given to "C" and "D", so an action still running after the skip
        // would add to the eight calls.
        Host.StepFrames(40);
        Assert.Equal(8, Calls.Calls.Count);
        Assert.Empty(Problems());
    }

    [Fact]
    public void EscapeSkipsOnlyAPlayingCutscene()
    {
        var fixture = NewCutscene();
        fixture.AddRecordingStep("One", ("A", 100));
        var cutscene = fixture.Create();

        Host.Input.TapKey(Key.Escape);
        // Stepping past the key press keeps it from reaching the cutscene played below. Neither
        // Escape nor a direct Skip does anything before Play.
        Host.StepFrames(2);
        cutscene.Skip();
        Assert.Empty(Calls.Calls);

        cutscene.Play();
        Host.Input.TapKey(Key.Escape);
        Host.StepFrame();

        Assert.Equal(["play A", "started Cutscene", "stop A", "skip A", "end A", "completed Cutscene"], Calls.Calls);
        Assert.False(cutscene.IsPlaying);
    }

    [Fact]
    public void ActionsAreThoseActiveAtCreationAndEachIsPlayedOnlyWhenActiveAsItsTurnComes()
    {
        var fixture = NewCutscene();
        var step = fixture.AddStep("One");
        fixture.AddRecording(step, "A", 2);
        var late = fixture.AddRecording(step, "Late");
        late.SceneObject.SetActive(false);
        var off = fixture.AddRecording(step, "Off");
        fixture.AddRecording(step, "Last");
        var cutscene = fixture.Create();
        // The two are swapped after creation: "Late" is active now but was not collected, while
        // "Off" was collected and is inactive now.
        late.SceneObject.SetActive(true);
        off.SceneObject.SetActive(false);

        // "Off" is switched back on while "A" plays, so it is active when its turn comes.
        cutscene.Play();
        off.SceneObject.SetActive(true);
        Host.StepUntil(() => !cutscene.IsPlaying, 10, "the end");
        Assert.Equal(["play A", "started Cutscene", "end A", "play Off", "end Off", "play Last", "end Last", "completed Cutscene"], Calls.Calls);

        // A skip passes an inactive action over as play does.
        Calls.Clear();
        off.SceneObject.SetActive(false);
        cutscene.Play();
        cutscene.Skip();
        // "Off" is missing because it is inactive at the skip, and "Late" because it never became
        // one of the step's actions.
        Assert.Equal(["play A", "started Cutscene", "stop A", "skip A", "end A", "skip Last", "end Last", "completed Cutscene"], Calls.Calls);
        Assert.Empty(Problems());
    }

    [Fact]
    public void StopEndsTheCutsceneWithoutAnEventAndStartsNoFurtherAction()
    {
        var fixture = NewCutscene();
        fixture.AddRecordingStep("One", ("A", 5), ("B", 0));
        fixture.AddRecordingStep("Two", ("C", 0));
        var cutscene = fixture.Create();
        cutscene.Play();
        Host.StepFrames(2);

        cutscene.Stop();
        Host.StepFrames(10);

        // "completed" is absent, and neither "B" nor "C" gets its turn.
        Assert.Equal(["play A", "started Cutscene", "stop A"], Calls.Calls);
        Assert.False(cutscene.IsPlaying);
        Assert.False(cutscene.Steps[0].IsPlaying);

        // It plays again from the start.
        Calls.Clear();
        cutscene.Play();
        Host.StepUntil(() => !cutscene.IsPlaying, 20, "the end");
        Assert.Equal(["play A", "started Cutscene", "end A", "play B", "end B", "play C", "end C", "completed Cutscene"], Calls.Calls);
    }

    [Fact]
    public void DeactivatingTheCutsceneEndsItWithoutAnEvent()
    {
        var fixture = NewCutscene();
        fixture.AddRecordingStep("One", ("A", 5));
        var cutscene = fixture.Create();
        cutscene.Play();

        // Deactivation ends the run without calling stop on "A", so the log gains nothing, and
        // reactivating the root does not resume it.
        fixture.Root.SetActive(false);
        Host.StepFrames(10);
        fixture.Root.SetActive(true);
        Host.StepFrames(10);

        Assert.Equal(["play A", "started Cutscene"], Calls.Calls);
        Assert.False(cutscene.IsPlaying);
        // A skip now has no playing cutscene to act on, so the count stays at two.
        cutscene.Skip();
        Assert.Equal(2, Calls.Calls.Count);
    }

    [Fact]
    public void PlayOnStartPlaysAtTheFirstFrame()
    {
        var fixture = NewCutscene();
        fixture.AddRecordingStep("One", ("A", 0));
        fixture.Cutscene.PlayOnStart = true;
        fixture.Create();
        // Creation alone plays nothing; the run begins with the first stepped frame.
        Assert.Empty(Calls.Calls);

        Host.StepFrame();

        Assert.Equal(["play A", "end A", "completed Cutscene", "started Cutscene"], Calls.Calls);
    }

    [Fact]
    public void AFailingListenerDoesNotKeepTheOthersFromHearingTheEnd()
    {
        var fixture = NewCutscene();
        fixture.AddRecordingStep("One", ("A", 1));
        var cutscene = fixture.Create();
        // Subscribed ahead of the second listener, so the exception is thrown before that one has
        // its turn.
        cutscene.OnCompleted += _ => throw new InvalidOperationException("listener failed");
        cutscene.OnCompleted += _ => Calls.Add("second listener");
        cutscene.Play();

        Host.StepUntil(() => !cutscene.IsPlaying, 5, "the end");

        Assert.Equal(["play A", "started Cutscene", "end A", "completed Cutscene", "second listener"], Calls.Calls);
        // The exception does not reach the code stepping the host; it ends up as one error in the
        // log.
        Assert.Single(Host.Log.AtLeast(LogLevel.Error));
    }
}
