/*
 * Builds small cutscenes in code, plays them and checks how flow-control and object-switching
 * actions behave. A test adds a step and its actions to a fixture, calls Create and then Play, and
 * may step frames through the host or call Skip. Results are read from the shared call log, the
 * warnings, the number of frames stepped or the state of the target object. Actions must be added
 * before Create. An action that needs no waiting has done its work by the time Play returns, which
 * is why many tests assert without stepping a frame.
 */
using Game.Tests.Gameplay.Cinematics.Fixtures;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.Cinematics;
using Quarvel.Cinematics.Actions;

namespace Game.Tests.Gameplay.Cinematics;

/// <summary>The actions that control flow and switch objects, played in a one-step cutscene.</summary>
public sealed class ActionTests : CinematicsTestBase
{
    /// <summary>
    /// Converts seconds into the frame counts the tests expect, so it has to match the frame length
    /// the host steps.
    /// </summary>
    private const int FramesPerSecond = 60;

    /// <summary>
    /// In sequence the delay and both waits add up to 2 + 1 + 1 = 4 seconds, or 240 frames. In
    /// parallel the waits overlap, which leaves 2 + 1 = 3 seconds, or 180 frames.
    /// </summary>
    [Theory]
    [InlineData("one after another: the delay and both waits", false, 4.0)]
    [InlineData("all at once: the delay and the longer wait", true, 3.0)]
    public void CompositesWaitTheirDelayThenTheirChildren(string rule, bool parallel, double seconds)
    {
        var fixture = NewCutscene();
        var step = fixture.AddStep("One");
        // The two branches return different action types, so the cast gives the conditional a
        // common one. The name is written in full because a bare Action would clash with
        // System.Action.
        var composite = parallel
            ? (Quarvel.Cinematics.Actions.Action)fixture.AddAction<AsynchronousAction>(step, "All", a => a.StartDelay = 2f)
            : fixture.AddAction<SynchronousAction>(step, "Each", a => a.StartDelay = 2f);
        fixture.AddAction<WaitAction>(composite.SceneObject, "First", a => a.Time = 1f);
        fixture.AddAction<WaitAction>(composite.SceneObject, "Second", a => a.Time = 1f);
        var cutscene = fixture.Create();

        cutscene.Play();
        var frames = Host.StepUntil(() => !cutscene.IsPlaying, 600, "the composite's end");

        // A wait resumes in the first frame at or after its end, and the player sees a step end a frame later.
        Assert.InRange(frames, seconds * FramesPerSecond, (seconds * FramesPerSecond) + 4);
        // The limit of 3.5 seconds, 210 frames, lies between the two expected lengths, so a
        // composite that runs its children in the wrong manner lands on the wrong side of it.
        Assert.True(frames < 3.5 * FramesPerSecond == parallel, $"{rule}: {frames} frames");
    }

    [Fact]
    public void AParallelTimeoutStopsTheChildrenStillRunning()
    {
        var fixture = NewCutscene();
        var step = fixture.AddStep("One");
        var all = fixture.AddAction<AsynchronousAction>(step, "All", a =>
        {
            a.UseTimeout = true;
            a.Timeout = 1f;
        });
        // At the time-out, 60 frames in, the 300-frame recording is still running and the 10-frame
        // one has ended. Without the time-out the step would last 300 frames, still under the
        // 400-frame cap, and the range check below would fail.
        fixture.AddRecording(all.SceneObject, "Long", 300);
        fixture.AddRecording(all.SceneObject, "Short", 10);
        var cutscene = fixture.Create();

        cutscene.Play();
        var frames = Host.StepUntil(() => !cutscene.IsPlaying, 400, "the time-out");

        Assert.InRange(frames, FramesPerSecond, FramesPerSecond + 2);
        // Both children are started before the cutscene reports its start. The time-out then stops
        // the whole list of children, so "stop Short" appears even though Short has already ended.
        Assert.Equal(["play Long", "play Short", "started Cutscene", "end Short", "stop Long", "stop Short", "completed Cutscene"], Calls.Calls);
    }

    /// <summary>
    /// The sequential composite plays its children whether or not they are active, while the
    /// parallel one passes over an inactive child without logging anything for it.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "play Shown", "end Shown", "play Hidden", "end Hidden" })]
    [InlineData(true, new[] { "play Shown", "end Shown" })]
    public void AnInactiveChildIsPlayedInSequenceButNotInParallel(bool parallel, string[] expected)
    {
        var fixture = NewCutscene();
        var step = fixture.AddStep("One");
        var composite = parallel
            ? (Quarvel.Cinematics.Actions.Action)fixture.AddAction<AsynchronousAction>(step, "All")
            : fixture.AddAction<SynchronousAction>(step, "Each");
        fixture.AddRecording(composite.SceneObject, "Shown");
        // Only the child's own object is switched off; the composite and the step stay active.
        fixture.AddRecording(composite.SceneObject, "Hidden").SceneObject.SetActive(false);
        var cutscene = fixture.Create();

        cutscene.Play();

        // Recordings added without a length end at once, so the cutscene completes inside Play and
        // "completed" is logged before "started". A cutscene that needs more frames logs them the
        // other way round.
        Assert.Equal([.. expected, "completed Cutscene", "started Cutscene"], Calls.Calls);
    }

    /// <summary>
    /// An empty composite counts as finished once it has warned. The recording behind it shows that
    /// the step carries on within the same Play call.
    /// </summary>
    [Theory]
    [InlineData(false, "Can't play SynchronousAction \"Each\": No underlying actions found.")]
    [InlineData(true, "Can't play AsynchronousAction \"All\": No underlying actions found.")]
    public void ACompositeWithoutChildrenWarnsAndTheStepGoesOn(bool parallel, string warning)
    {
        var fixture = NewCutscene();
        var step = fixture.AddStep("One");
        if (parallel)
        {
            fixture.AddAction<AsynchronousAction>(step, "All");
        }
        else
        {
            fixture.AddAction<SynchronousAction>(step, "Each");
        }

        fixture.AddRecording(step, "After");
        var cutscene = fixture.Create();

        cutscene.Play();

        // Comparing the whole list also proves that the warning is logged once and that nothing
        // else is reported.
        Assert.Equal([warning], Warnings());
        Assert.Equal(["play After", "end After", "completed Cutscene", "started Cutscene"], Calls.Calls);
    }

    [Fact]
    public void SkippingACompositeSkipsEveryChildWithoutItsDelayOrWaits()
    {
        var fixture = NewCutscene();
        var step = fixture.AddStep("One");
        // Holds the step for 100 frames, so that after the three frames stepped below the
        // composites have not started and the skip reaches them unplayed.
        fixture.AddRecording(step, "Hold", 100);
        var each = fixture.AddAction<SynchronousAction>(step, "Each", a => a.StartDelay = 5f);
        fixture.AddAction<WaitAction>(each.SceneObject, "Wait", a => a.Time = 10f);
        fixture.AddRecording(each.SceneObject, "InSequence", 50);
        // Nesting the parallel composite in the sequential one shows that a skip is passed down
        // through both levels.
        var all = fixture.AddAction<AsynchronousAction>(each.SceneObject, "All", a => a.StartDelay = 5f);
        fixture.AddRecording(all.SceneObject, "InParallel", 50);
        var cutscene = fixture.Create();
        cutscene.Play();
        Host.StepFrames(3);

        cutscene.Skip();

        // The running Hold is stopped, skipped and ended, while the children that never started
        // are only skipped and ended. No frame is stepped after Skip, so neither the 5-second
        // delays nor the 10-second wait can have been served. The wait has no entry because only
        // recordings write to this log.
        Assert.Equal(
            ["play Hold", "started Cutscene", "stop Hold", "skip Hold", "end Hold", "skip InSequence", "end InSequence", "skip InParallel", "end InParallel", "completed Cutscene"],
            Calls.Calls);
    }

    public static TheoryData<string, bool, float, int> Destroys => new()
    {
        // rule, skipping, delay, frames until the object is gone (0: at the end of the frame of the play)
        { "at once without a delay", false, 0f, 0 },
        { "after the delay", false, 3f, 3 * FramesPerSecond },
        { "at once when skipping, whatever the delay", true, 3f, 0 },
    };

    /// <summary>
    /// The action does not wait for its own delay: the cutscene is over right after Play or Skip,
    /// and the object disappears later. A delay of 3 seconds is expected to take 180 frames, give
    /// or take one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Destroys))]
    public void ADestroyEndsTheActionAtOnceAndTheObjectGoesAfterItsDelay(string rule, bool skipping, float delay, int frames)
    {
        var doomed = Make("Doomed");
        var fixture = NewCutscene();
        var step = fixture.AddStep("One");
        // When skipping, the 100-frame hold keeps the destroy from being played normally, so that
        // Skip is what reaches it. With 0 frames the hold ends at once and Play runs the destroy
        // itself.
        fixture.AddRecording(step, "Hold", skipping ? 100 : 0);
        fixture.AddAction<SceneObjectAction>(step, "Destroy", a =>
        {
            a.Target.Target = doomed;
            a.DestroyDelay = delay;
        });
        fixture.AddRecording(step, "After");
        var cutscene = fixture.Create();
        cutscene.Play();
        if (skipping)
        {
            cutscene.Skip();
        }

        Assert.False(cutscene.IsPlaying, rule);
        // The object is still alive here even without a delay, since a destroy takes effect at the
        // end of the frame and not during the call.
        Assert.True(doomed.IsAlive(), rule);
        var gone = Host.StepUntil(() => !doomed.IsAlive(), 400, "the destroy");

        // The frame the play ran in is not stepped here: its end is the first frame stepped.
        Assert.InRange(gone, Math.Max(frames, 1) - 1, Math.Max(frames, 1) + 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetActiveSwitchesTheTarget(bool value)
    {
        var target = Make("Door");
        // Starting from the opposite state makes sure the assertion cannot pass unless the action
        // switched the object.
        target.SetActive(!value);
        PlayOne<SceneObjectAction>(a =>
        {
            a.Target.Target = target;
            a.Function = SceneObjectFunction.SetActive;
            a.SetActiveValue = value;
        });

        Assert.Equal(value, target.ActiveSelf);
    }

    /// <summary>
    /// The carrier sits at (1, 0, 0) with scale 0.5 and the cargo at (1, 0, 1) with scale 1. To
    /// stay in place the cargo needs a local offset of 1 / 0.5 = 2 along z and a local scale of 1 /
    /// 0.5 = 2. Its yaw stays 90 because the carrier is not rotated. A reset gives zero position,
    /// zero yaw and scale 1 instead.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 2f, 90f, 2f)]
    [InlineData(true, 0f, 0f, 0f, 0f, 1f)]
    public void ParentingKeepsTheWorldPlacementUnlessAskedToResetIt(bool reset, float x, float y, float z, float yaw, float scale)
    {
        var parent = Make("Carrier");
        parent.Transform.Position = new Vector3(1f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var cargo = Make("Cargo");
        cargo.Transform.Position = new Vector3(1f, 0f, 1f);
        cargo.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);

        PlayOne<SceneObjectAction>(a =>
        {
            a.Target.Target = cargo;
            a.Function = SceneObjectFunction.Parent;
            a.ParentTarget.Target = parent;
            // One flag drives all three resets, so the theory covers keeping everything or
            // resetting everything, not a mixture.
            a.ResetLocalPosition = a.ResetLocalRotation = a.ResetLocalScale = reset;
        });

        var t = cargo.Transform;
        Assert.Same(parent.Transform, t.Parent);
        Assert.True(t.LocalPosition.ApproximatelyEquals(new Vector3(x, y, z), 1e-4f), $"local position {t.LocalPosition}");
        Assert.Equal(yaw, t.LocalEulerAngles.Y, 3);
        Assert.Equal(scale, t.LocalScale.X, 4);
    }

    /// <summary>
    /// Each row holds a rule, a delegate that adds one unplayable action to the step, and the exact
    /// warning expected. The delegate runs inside the test, so the objects it makes belong to that
    /// test's scene.
    /// </summary>
    public static TheoryData<string, System.Action<CutsceneFixture, SceneObject>, string> CannotPlay => new()
    {
        { "a scene object action without target", (f, s) => f.AddAction<SceneObjectAction>(s, "Switch"), "Can't play SceneObjectAction \"Switch\": Target is not set." },
        { "a function action without target", (f, s) => f.AddAction<FunctionAction>(s, "Call", a => a.FunctionName = "OpenDoor"), "Can't play FunctionAction \"Call\": Target is not set." },
        {
            "a parent without parent target",
            (f, s) => f.AddAction<SceneObjectAction>(s, "Attach", a =>
            {
                a.Target.Target = Make("Cargo");
                a.Function = SceneObjectFunction.Parent;
            }),
            "Couldn't parent Attach under parent target because the parent target is not set."
        },
        { "a body switch without target", (f, s) => f.AddAction<RigidbodyAction>(s, "Freeze"), "Can't play RigidbodyAction \"Freeze\": Target is not set." },
        { "a body switch on an object without a body", (f, s) => f.AddAction<RigidbodyAction>(s, "Freeze", a => a.Target.Target = Make("Bare")), "The target of RigidbodyAction \"Freeze\" has no rigidbody." },
        { "particles on an object without any", (f, s) => f.AddAction<ParticleSystemAction>(s, "Sparks", a => a.Target.Target = Make("Bare")), "Can't play ParticleSystemAction \"Sparks\": No ParticleSystems found." },
        { "particles without target", (f, s) => f.AddAction<ParticleSystemAction>(s, "Smoke"), "Can't play ParticleSystemAction \"Smoke\": No ParticleSystems found." },
        {
            "a target whose placeholder finds nothing",
            (f, s) =>
            {
                var placeholder = Make("Placeholder");
                // The finder looks for an object that is not in the scene. The target then
                // resolves to nothing and gives the same warning as a target that was never set.
                placeholder.AddComponent<ObjectFinder>().Name = "Nobody";
                f.AddAction<FunctionAction>(s, "Call", a => a.Target.Target = placeholder);
            },
            "Can't play FunctionAction \"Call\": Target is not set."
        },
    };

    [Theory]
    [MemberData(nameof(CannotPlay))]
    public void AnActionThatCannotPlayWarnsAndTheStepGoesOn(string rule, System.Action<CutsceneFixture, SceneObject> build, string warning)
    {
        var fixture = NewCutscene();
        var step = fixture.AddStep("One");
        build(fixture, step);
        fixture.AddRecording(step, "After");
        var cutscene = fixture.Create();

        cutscene.Play();

        // Exactly one warning is allowed, and the failure message lists those actually logged.
        Assert.True(Warnings().SequenceEqual([warning]), $"{rule}: {string.Join(" | ", Warnings())}");
        Assert.Equal(["play After", "end After", "completed Cutscene", "started Cutscene"], Calls.Calls);
    }

    /// <summary>
    /// KinematicValue counts only when SetIsKinematic is on. In the last row the value is true but
    /// the switch is off, so the body stays as it was.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, false)]
    public void ABodyBecomesKinematicOnlyWhenAsked(bool setIsKinematic, bool value, bool before, bool after)
    {
        var body = Make("Crate").AddComponent<Rigidbody>();
        body.IsKinematic = before;

        PlayOne<RigidbodyAction>(a =>
        {
            a.Target.Target = body.SceneObject;
            a.SetIsKinematic = setIsKinematic;
            a.KinematicValue = value;
        });

        Assert.Equal(after, body.IsKinematic);
    }

    [Theory]
    [InlineData(FunctionParameterType.None, "OpenDoor", "door: OpenDoor()")]
    [InlineData(FunctionParameterType.Boolean, "SetArmed", "door: SetArmed(True)")]
    [InlineData(FunctionParameterType.Float, "SetSpeed", "door: SetSpeed(2.5)")]
    [InlineData(FunctionParameterType.Integer, "SetWave", "door: SetWave(7)")]
    [InlineData(FunctionParameterType.SceneObject, "Follow", "door: Follow(Leader)")]
    public void AFunctionDeliversItsArgumentToEveryHandlerOfTheTarget(FunctionParameterType type, string message, string expected)
    {
        var door = Make("Door");
        var receiver = door.AddComponent<MessageReceiver>();
        receiver.Calls = Calls;
        receiver.Label = "door";
        // A second receiver with the same label on the same object shows that the message reaches
        // both components and does not stop at the first.
        var second = door.AddComponent<MessageReceiver>();
        second.Calls = Calls;
        second.Label = "door";
        var leader = Make("Leader");

        PlayOne<FunctionAction>(a =>
        {
            a.Target.Target = door;
            a.FunctionName = message;
            a.ParameterType = type;
            // All four values are filled in for every row, so the expected text proves that
            // ParameterType alone picks which of them is passed, and that None passes nothing.
            a.ParameterBooleanValue = true;
            a.ParameterFloatValue = 2.5f;
            a.ParameterIntegerValue = 7;
            a.ParameterSceneObjectValue = leader;
        });

        Assert.Equal([expected, expected], Calls.Where("door"));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void TextAndTriggerActionsEndAtOnce()
    {
        var label = Make("WaveText").AddComponent<TextMesh>();
        label.Text = "WAVE 1";
        var fixture = NewCutscene();
        var step = fixture.AddStep("One");
        fixture.AddAction<TextMeshAction>(step, "Text", a =>
        {
            a.Target = label;
            a.Text = "WAVE 2";
        });
        // This action has no target on purpose: it is expected to end quietly, without the warning
        // other actions give when their target is missing.
        fixture.AddAction<TextMeshAction>(step, "NoMesh", a => a.Text = "lost");
        fixture.AddAction<TriggerAction>(step, "Mark");
        var cutscene = fixture.Create();

        cutscene.Play();

        Assert.Equal("WAVE 2", label.Text);
        Assert.False(cutscene.IsPlaying);
        Assert.Empty(Warnings());
    }

    [Theory]
    [InlineData(ParticleSystemFunction.Play, true)]
    [InlineData(ParticleSystemFunction.Stop, false)]
    public void ParticlesOfTheTargetAndItsActiveObjectsBelowStartOrStop(ParticleSystemFunction function, bool playing)
    {
        var root = Make("Fire");
        var own = root.AddComponent<ParticleSystem>();
        var below = Make("Sparks", root.Transform).AddComponent<ParticleSystem>();
        var hidden = Make("Embers", root.Transform).AddComponent<ParticleSystem>();
        hidden.SceneObject.SetActive(false);
        // Puts the three systems into the opposite of the requested state, so a system the action
        // leaves alone can be told from one it switched.
        foreach (var system in new[] { own, below, hidden })
        {
            if (playing)
            {
                system.Stop();
            }
            else
            {
                system.Play();
            }
        }

        PlayOne<ParticleSystemAction>(a =>
        {
            a.Target.Target = root;
            a.Function = function;
        });

        // The hidden system keeps its starting state, the reverse of the requested one, because
        // its object is inactive. The root's own system and the active one below it both follow
        // the function.
        Assert.Equal((playing, playing, !playing), (own.IsPlaying, below.IsPlaying, hidden.IsPlaying));
    }

    [Fact]
    public void SkippingAStepEndsItsWaitAtOnce()
    {
        var fixture = NewCutscene();
        var step = fixture.AddStep("One");
        fixture.AddAction<WaitAction>(step, "Wait", a => a.Time = 10f);
        var cutscene = fixture.Create();
        cutscene.Play();
        // Five frames are far short of the 600 that the 10-second wait needs, so the cutscene must
        // still be playing and only Skip can end it.
        Host.StepFrames(5);
        Assert.True(cutscene.IsPlaying);

        cutscene.Skip();

        Assert.False(cutscene.IsPlaying);
        Assert.Equal(["started Cutscene", "completed Cutscene"], Calls.Calls);
    }

    /// <summary>
    /// Plays a cutscene whose single step holds one action, named after its type. No frame is
    /// stepped, so a caller that asserts right afterwards sees only what the action did during
    /// Play.
    /// </summary>
    private T PlayOne<T>(System.Action<T> setup)
        where T : Quarvel.Cinematics.Actions.Action, new()
    {
        var fixture = NewCutscene();
        var action = fixture.AddAction(fixture.AddStep("One"), typeof(T).Name, setup);
        fixture.Create().Play();
        return action;
    }
}
