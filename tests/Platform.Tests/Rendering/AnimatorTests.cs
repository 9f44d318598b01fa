/*
 * These tests drive an Animator through a small state machine and check which state plays, how far
 * it has run and what pose it gives. Most build the same controller through MakeAnimator, set
 * parameters or call Play or a cross fade, step the host's frames and then read the state info of
 * layer 0. The expected numbers rest on a step of 1/60 s per frame, so 90 frames are 1.5 s.
 * Normalised times are fractions of the playing state's length. The last tests cover wrong names,
 * broken controllers and states that carry clips.
 */
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
using TestKit;

namespace Platform.Tests.Rendering;

public sealed class AnimatorTests : HostTestBase
{
    // Idle (1 s, loops) --Go--> Run (2 s, once) --exit time 1--> Done (0.5 s, once).
    // Any state --Crash--> Wreck; Idle --Speed > 5 and Armed--> Run as well.
    private static AnimatorController DoorController() => new("Door")
    {
        Parameters =
        [
            new AnimatorParameter { Name = "Go", Type = AnimatorParameterType.Trigger },
            new AnimatorParameter { Name = "Crash", Type = AnimatorParameterType.Trigger },
            new AnimatorParameter { Name = "Speed", Type = AnimatorParameterType.Float },
            new AnimatorParameter { Name = "Armed", Type = AnimatorParameterType.Bool },
            new AnimatorParameter { Name = "Gear", Type = AnimatorParameterType.Int, DefaultInt = 2 },
        ],
        Layers =
        [
            new AnimatorControllerLayer
            {
                // The layer's name is the prefix of a state's full name, so the state Run also
                // answers to "Base Layer.Run".
                Name = "Base Layer",
                States =
                [
                    new AnimatorState
                    {
                        // Idle stands first and the layer names no DefaultState, so this is the
                        // state a new animator starts in. Moving it down the list would break the
                        // tests that expect to begin there.
                        Name = "Idle",
                        Length = 1f,
                        Loop = true,
                        Transitions =
                        [
                            new AnimatorTransition { Destination = "Run", Conditions = [new AnimatorCondition { Parameter = "Go" }] },
                            new AnimatorTransition
                            {
                                Destination = "Run",
                                Conditions =
                                [
                                    new AnimatorCondition { Mode = AnimatorConditionMode.Greater, Parameter = "Speed", Threshold = 5f },
                                    new AnimatorCondition { Mode = AnimatorConditionMode.If, Parameter = "Armed" },
                                ],
                            },
                        ],
                    },
                    new AnimatorState
                    {
                        Name = "Run",
                        Length = 2f,
                        Transitions = [new AnimatorTransition { Destination = "Done", HasExitTime = true, ExitTime = 1f }],
                    },
                    new AnimatorState { Name = "Done", Length = 0.5f },
                    new AnimatorState { Name = "Wreck", Length = 1f },
                ],
                AnyStateTransitions = [new AnimatorTransition { Destination = "Wreck", Conditions = [new AnimatorCondition { Parameter = "Crash" }] }],
            },
        ],
    };

    /// <summary>
    /// Setting the controller is enough to enter the start state: callers read Idle from the result
    /// before a single frame has been stepped.
    /// </summary>
    private static Animator MakeAnimator()
    {
        var animator = new SceneObject("Door").AddComponent<Animator>();
        animator.Controller = DoorController();
        return animator;
    }

    /// <summary>
    /// Follows the chain Idle, Run, Done frame by frame, so a transition taken one frame early or
    /// late fails.
    /// </summary>
    [Fact]
    public void ATriggerStartsTheChainAndItReachesItsEndStateAtTheRightTime()
    {
        var animator = MakeAnimator();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        // 90 frames are 1.5 s of a 1 s loop. The normalised time counts whole loops too, so it
        // reads 1.5 and does not wrap to 0.5.
        Host.StepFrames(90);
        var idle = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(idle.Loop);
        Assert.Equal(1.5f, idle.NormalizedTime, 3);

        animator.SetTrigger("Go");
        Host.StepFrame(); // the transition is taken in this frame's step
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Run"));
        // Taking the transition uses the trigger up, and one without a duration switches at once,
        // so there is no fade to be in.
        Assert.False(animator.GetBool("Go") || animator.IsInTransition(0));

        // Run starts at time 0 in the frame that takes the transition. After 119 more frames it
        // stands at 119/120 of its length, just short of exit time 1; the 120th frame reaches it
        // and moves to Done.
        Host.StepFrames(119); // 119/60 s of Run's 2 s
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Host.StepFrame();
        var done = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal("Done", done.Name);
        Assert.Equal(Animator.StringToHash("Done"), done.ShortNameHash);
        Assert.Equal(0.5f, done.Length);
    }

    /// <summary>
    /// The middle row sits exactly on the threshold: Greater is strict, so a speed of 5 does not
    /// pass. The last row passes on speed but fails on Armed.
    /// </summary>
    public static TheoryData<float, bool, string> ConditionRows() => new()
    {
        // Speed above 5 and Armed: both must hold.
        { 6f, true, "Run" },
        { 5f, true, "Idle" },
        { 6f, false, "Idle" },
    };

    [Theory]
    [MemberData(nameof(ConditionRows))]
    public void ATransitionIsTakenOnlyWhenAllItsConditionsHold(float speed, bool armed, string expected)
    {
        var animator = MakeAnimator();
        // One parameter is set by hash and the other by name, so the row passes only if both ways
        // reach the same parameters the conditions read.
        animator.SetFloat(Animator.StringToHash("Speed"), speed);
        animator.SetBool("Armed", armed);
        Host.StepFrame();
        Assert.Equal(expected, animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    /// <summary>
    /// Starts part way into Run, a state with no Crash transition of its own, so only the any-state
    /// list can lead to Wreck.
    /// </summary>
    [Fact]
    public void AnAnyStateTransitionInterruptsWhateverPlays()
    {
        var animator = MakeAnimator();
        animator.Play("Run", 0, 0.25f);
        animator.SetTrigger("Crash");
        Host.StepFrame();
        Assert.Equal("Wreck", animator.GetCurrentAnimatorStateInfo(0).Name);

        // Not again from Wreck itself: a self transition is not allowed, so Wreck runs on and the trigger stays set.
        animator.SetTrigger("Crash");
        // Wreck was entered at time 0 and lasts 1 s, so three undisturbed frames give 3/60. Had it
        // restarted on the trigger, the time would be smaller.
        Host.StepFrames(3);
        Assert.Equal(3f / 60f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        Assert.True(animator.GetBool("Crash"));
    }

    /// <summary>
    /// During a fade the state being left stays current and the target is the next state; they
    /// change over only when the duration has passed.
    /// </summary>
    [Fact]
    public void CrossFadeRunsForItsDurationThenTheNewStateIsCurrent()
    {
        var animator = MakeAnimator();
        Host.StepFrame();
        animator.CrossFadeInFixedTime("Done", 0.25f);
        Assert.True(animator.IsInTransition(0));
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal("Done", animator.GetNextAnimatorStateInfo(0).Name);

        // 14 frames are about 0.233 s, still inside the 0.25 s fade.
        Host.StepFrames(14);
        Assert.True(animator.IsInTransition(0));
        Host.StepFrame(); // 15 frames = 0.25 s
        Assert.False(animator.IsInTransition(0));
        var done = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal("Done", done.Name);
        Assert.Equal(0.5f, done.NormalizedTime, 3); // 0.25 s of its 0.5 s ran during the fade

        // A normalised duration is in lengths of the state being left: 0.5 × 0.5 s.
        animator.CrossFade("Wreck", 0.5f);
        // Half of Done's 0.5 s is 0.25 s, which is 15 frames. Measured in Wreck's 1 s length the
        // fade would last 30 frames and Done would still be current here.
        Host.StepFrames(15);
        Assert.Equal("Wreck", animator.GetCurrentAnimatorStateInfo(0).Name);
        // With no fade running there is no next state, and the info comes back as a default value
        // whose name is null.
        Assert.Null(animator.GetNextAnimatorStateInfo(0).Name);
    }

    /// <summary>
    /// Three checks on where time stands: a start position of 1, a time scale of 0 and the
    /// animator's own speed.
    /// </summary>
    [Fact]
    public void PlayingAtTheEndShowsTheEndAndAPausedGameHoldsTheStates()
    {
        var animator = MakeAnimator();
        // Done does not loop, so a start at 1 stays at 1 and does not wrap to 0. No frame is
        // stepped before the read, so Play must take effect at once.
        animator.Play("Done", 0, 1f);
        Assert.Equal(1f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);

        animator.Play("Run");
        // With the time scale at 0 the frames still run but carry no time, so Run stays at 0
        // through all 30 of them.
        Time.TimeScale = 0f;
        Host.StepFrames(30);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Time.TimeScale = 1f;
        animator.Speed = 2f;
        // 30 frames are 0.5 s, doubled by the speed to 1 s, which is half of Run's 2 s.
        Host.StepFrames(30);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    /// <summary>
    /// Mistakes must leave the state and the parameters as they were, and a repeated mistake must
    /// be logged a single time.
    /// </summary>
    [Fact]
    public void BadNamesAndBadControllersAreReportedOnceWithSafeResults()
    {
        var animator = MakeAnimator();
        Assert.Equal(2, animator.GetInteger("Gear"));
        // The same unknown name is used twice on purpose: the check below wants exactly one
        // message about it.
        animator.SetFloat("Nope", 1f);
        animator.SetFloat("Nope", 2f);
        // Gear is an Int, so this float write is refused and Gear keeps its default of 2.
        animator.SetFloat("Gear", 3f);
        animator.Play("Flying");
        Assert.Equal(0f, animator.GetFloat("Nope"));
        Assert.Equal(2, animator.GetInteger("Gear"));
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).Name);

        // Two faults in one controller: the default state does not exist, so the first state A is
        // used instead, and A's transition leads nowhere, so A goes on playing.
        var broken = new AnimatorController("Broken")
        {
            Layers = [new AnimatorControllerLayer { DefaultState = "Ghost", States = [new AnimatorState { Name = "A", Transitions = [new AnimatorTransition { Destination = "Nowhere" }] }] }],
        };
        var second = new SceneObject("Other").AddComponent<Animator>();
        second.Controller = broken;
        // The transition has no conditions, so several frames give its missing destination more
        // than one chance to be reported.
        Host.StepFrames(3);
        Assert.Equal("A", second.GetCurrentAnimatorStateInfo(0).Name);

        // Assert.Single fails on no match as well as on two, so each line proves both that the
        // problem was reported and that it was not repeated.
        var problems = Problems();
        Assert.Single(problems, p => p.Contains("\"Nope\" does not exist", StringComparison.Ordinal));
        Assert.Single(problems, p => p.Contains("\"Gear\" is a Int, not a Float", StringComparison.Ordinal));
        Assert.Single(problems, p => p.Contains("\"Flying\" was not found", StringComparison.Ordinal));
        Assert.Single(problems, p => p.Contains("\"Ghost\"", StringComparison.Ordinal));
        Assert.Single(problems, p => p.Contains("\"Nowhere\"", StringComparison.Ordinal));
        // An animator without a controller still answers, with a default info whose name is null.
        Assert.Equal(default, new SceneObject("Bare").AddComponent<Animator>().GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void StatesWithClipsPoseTheObjectAndBlendDuringACrossFade()
    {
        var open = new AnimationClip("Open", 1f);
        // The path is relative to the object that holds the Animator, so "Door" means the car's
        // child of that name. The angle rises evenly from 0 to 90 degrees over 1 s.
        open.SetCurve("Door", "localEulerAngles.y", AnimationCurve.Linear(0f, 0f, 1f, 90f));
        var shut = new AnimationClip("Shut", 1f);
        shut.SetCurve("Door", "localEulerAngles.y", AnimationCurve.Constant(0f, 1f, 0f));
        // Open gives its length as 0 and Shut gives none; the length of Open is then taken from
        // its clip.
        var controller = new AnimatorController("Doors")
        {
            Layers = [new AnimatorControllerLayer { States = [new AnimatorState { Name = "Open", Length = 0f, Clip = open }, new AnimatorState { Name = "Shut", Clip = shut }] }],
        };
        var car = new SceneObject("Car");
        var door = new SceneObject("Door", car.Transform).Transform;
        var animator = car.AddComponent<Animator>();
        animator.Controller = controller;

        // Half of the 1 s clip has played, so the door stands at half of 90 degrees.
        Host.StepFrames(30);
        Assert.Equal(1f, animator.GetCurrentAnimatorStateInfo(0).Length); // the clip's length
        Assert.Equal(45f, door.LocalEulerAngles.Y, 2);

        // Play poses the object straight away: the door is at 90 degrees with no frame stepped in
        // between.
        animator.Play("Open", 0, 1f);
        Assert.Equal(90f, door.LocalEulerAngles.Y, 2);
        animator.CrossFadeInFixedTime("Shut", 0.5f);
        // 15 frames are half of the 0.5 s fade. Open is held at its end, so the blend is halfway
        // between 90 and 0 degrees. The next 15 frames end the fade and leave Shut alone.
        Host.StepFrames(15);
        Assert.Equal(45f, door.LocalEulerAngles.Y, 2);
        Host.StepFrames(15);
        Assert.Equal(0f, door.LocalEulerAngles.Y, 2);
    }
}
