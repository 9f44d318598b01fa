/*
 * Checks the actions that start legacy clip animations and animator states, played forwards,
 * reversed, cross-faded or skipped. The constructor prepares a door that is already playing an
 * "Idle" clip, which the tests use to see what a new play does to the running one. OneAction plays
 * a cutscene with a single action, and WithHold can put a long recording in front of it and then
 * skip. The cutscene ends in the same frame, so tests step the host themselves to watch the
 * animation move on.
 */
using Game.Tests.Gameplay.Cinematics.Fixtures;
using Platform.Rendering;
using Quarvel.Cinematics;
using Quarvel.Cinematics.Actions;

namespace Game.Tests.Gameplay.Cinematics;

/// <summary>The clip-animation and animator actions: they start an animation and end in the same frame.</summary>
public sealed class AnimationActionTests : CinematicsTestBase
{
    private readonly Animation animation;
    /// <summary>
    /// Lasts 2 seconds and is not added to the door here, so in most tests the action has to
    /// register it under its name before playing it.
    /// </summary>
    private readonly AnimationClip open = new("Open", 2f);

    public AnimationActionTests()
    {
        var door = Make("Door");
        // The object is inactive while the component is set up, so automatic play is off and the
        // clip is in place before the component becomes active.
        door.SetActive(false);
        animation = door.AddComponent<Animation>();
        animation.PlayAutomatically = false;
        animation.AddClip(new AnimationClip("Idle", 1f), "Idle");
        door.SetActive(true);
        animation.Play("Idle");
        // One frame lets "Idle" get under way before a test plays its action.
        Host.StepFrame();
    }

    /// <summary>
    /// The clip is 2 seconds long, so a reversed play starts at time 2 and a skipped forward play
    /// is left there. Reversing shows as a negative state speed. The skipped reversed play is
    /// expected at time -2, not at 0.
    /// </summary>
    public static TheoryData<string, AnimationPlayDirection, float, bool, float, float> Plays => new()
    {
        // rule, direction, speed, skipping, the state's speed, its time right after the action
        { "forwards from the start", AnimationPlayDirection.Normal, 1f, false, 1f, 0f },
        { "backwards from the end at twice the pace", AnimationPlayDirection.Reversed, 2f, false, -2f, 2f },
        { "skipped forwards: at the end", AnimationPlayDirection.Normal, 1f, true, 1f, 2f },
        { "skipped backwards: at the start, where a reversed play ends", AnimationPlayDirection.Reversed, 2f, true, -2f, -2f },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void APlayStartsTheClipInItsDirectionAndDoesNotWaitForIt(string rule, AnimationPlayDirection direction, float speed, bool skipping, float stateSpeed, float time)
    {
        // The lambda's parameter type is written out so that the compiler can infer the action
        // type for WithHold.
        var cutscene = WithHold(skipping, "Play", (AnimationAction a) =>
        {
            a.Target = animation;
            a.Clip = open;
            a.PlayDirection = direction;
            a.Speed = speed;
        });

        var state = animation["Open"]!;
        Assert.Same(open, state.Clip);
        Assert.True(state.Enabled, rule);
        Assert.Equal(stateSpeed, state.Speed);
        Assert.Equal(time, state.Time);
        // The cutscene is over although the clip has only just started, which shows that the
        // action does not wait for it.
        Assert.False(cutscene.IsPlaying);
    }

    [Fact]
    public void AReversedPlayRunsFromTheEndTowardsTheStart()
    {
        OneAction<AnimationAction>(a =>
        {
            a.Target = animation;
            a.Clip = open;
            a.PlayDirection = AnimationPlayDirection.Reversed;
            a.Speed = 2f;
        });

        // Thirty frames are half a second; at twice the pace the clip moves back 1 second, from 2
        // to 1.
        Host.StepFrames(30);

        Assert.Equal(1f, animation["Open"]!.Time, 3);
    }

    /// <summary>
    /// The fade takes 0.3 seconds, 18 frames, by default and 0.5 seconds, 30 frames, with a custom
    /// length. Without a cross-fade the idle clip is off as soon as Play returns.
    /// </summary>
    [Theory]
    [InlineData("a cross-fade over the default length", true, false, 0.3f, 18)]
    [InlineData("a cross-fade over a custom length", true, true, 0.5f, 30)]
    [InlineData("a switch at once", false, false, 0f, 0)]
    public void APlayCrossFadesFromThePlayingClipUnlessToldNot(string rule, bool crossFade, bool custom, float length, int frames)
    {
        OneAction<AnimationAction>(a =>
        {
            a.Target = animation;
            a.Clip = open;
            a.CrossFade = crossFade;
            a.UseCustomCrossFade = custom;
            // Set in every row, but it has an effect only with UseCustomCrossFade on; the first
            // row still fades over 0.3 seconds.
            a.CustomCrossFadeLength = 0.5f;
        });
        var idle = animation["Idle"]!;
        Assert.True(idle.Enabled == crossFade, $"{rule}: the clip playing before still plays");

        if (length > 0f)
        {
            // Checks one frame before the expected end and then one frame after it, which pins the
            // fade's length without depending on the exact frame.
            Host.StepFrames(frames - 1);
            Assert.True(idle.Enabled, $"{rule}: still fading out after {frames - 1} frames");
            Host.StepFrames(2);
        }

        Assert.False(idle.Enabled, rule);
        Assert.Equal(1f, animation["Open"]!.Weight);
    }

    [Fact]
    public void AClipAlreadyOnTheTargetUnderTheNameIsTheOnePlayed()
    {
        var own = new AnimationClip("Open", 4f);
        // This 4-second clip takes the name "Open" first. The action looks the name up on the
        // target and plays what it finds there, so its own 2-second clip is not put in its place.
        animation.AddClip(own, "Open");

        OneAction<AnimationAction>(a =>
        {
            a.Target = animation;
            a.Clip = open;
            a.CrossFade = false;
        });

        Assert.Same(own, animation["Open"]!.Clip);
        Assert.True(animation.IsStatePlaying("Open"));
    }

    [Fact]
    public void StopStopsEveryClip()
    {
        // Stopping needs no clip, so none is set; what gets stopped is the "Idle" clip started by
        // the constructor.
        OneAction<AnimationAction>(a =>
        {
            a.Target = animation;
            a.Function = AnimationFunction.Stop;
        });

        Assert.False(animation.IsPlaying);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void APlayWithoutTargetOrClipWarns(bool hasTarget, bool hasClip)
    {
        OneAction<AnimationAction>(a =>
        {
            a.Target = hasTarget ? animation : null;
            a.Clip = hasClip ? open : null;
        });

        Assert.Equal(["AnimationAction target and/or clip is not set."], Warnings());
        // The action gives up before it touches the animation, so the idle clip plays on.
        Assert.True(animation.IsStatePlaying("Idle"));
    }

    /// <summary>
    /// The skipped row asks for a cross-fade but expects none: a skip jumps straight to the end of
    /// the state.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool, float> AnimatorMoves => new()
    {
        // rule, skipping, cross-fade, custom length, in transition afterwards, seconds of the cross-fade
        { "at once", false, false, false, false, 0f },
        { "cross-fading over 0.3 s", false, true, false, true, 0.3f },
        { "cross-fading over a custom length", false, true, true, true, 0.5f },
        { "skipped: at the state's end at once", true, true, false, false, 0f },
    };

    [Theory]
    [MemberData(nameof(AnimatorMoves))]
    public void AnAnimatorGoesToTheState(string rule, bool skipping, bool crossFade, bool custom, bool inTransition, float seconds)
    {
        var animator = Make("Gate").AddComponent<Animator>();
        animator.Controller = new AnimatorController("Gate")
        {
            Layers =
            [
                new AnimatorControllerLayer
                {
                    Name = "Base Layer",
                    States = [new AnimatorState { Name = "Closed", Length = 1f, Loop = true }, new AnimatorState { Name = "Opened", Length = 2f }],
                },
            ],
        };
        // Lets the animator enter its initial state first, so that the action has a state to
        // leave.
        Host.StepFrame();

        var cutscene = WithHold(skipping, "Go", (AnimatorAction a) =>
        {
            a.Target.Target = animator.SceneObject;
            a.StateName = "Opened";
            a.CrossFade = crossFade;
            a.UseCustomCrossFade = custom;
            a.CustomCrossFadeLength = 0.5f;
        });

        Assert.False(cutscene.IsPlaying);
        Assert.True(animator.IsInTransition(0) == inTransition, rule);
        // During a transition the current state is still the one being left, so the target state
        // has to be read as the next one.
        var state = inTransition ? animator.GetNextAnimatorStateInfo(0) : animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(state.IsName("Opened"), rule);
        // Normalized time runs from 0 at the start to 1 at the end, so a skipped move lands on 1
        // and a played one starts at 0.
        Assert.Equal(skipping ? 1f : 0f, state.NormalizedTime, 3);
        if (inTransition)
        {
            // Steps one frame past the fade: 0.3 seconds give 18 + 1 = 19 frames and 0.5 seconds
            // give 31. Rounding first keeps the cast from cutting off a product just below a whole
            // number.
            Host.StepFrames((int)MathF.Round(seconds * 60f) + 1);
            Assert.False(animator.IsInTransition(0), $"{rule}: over after {seconds} s");
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Opened"));
        }
    }

    /// <summary>
    /// A missing target and a target without an Animator are told apart by their warnings.
    /// </summary>
    [Theory]
    [InlineData(false, "Can't play AnimatorAction \"Go\": Target is not set.")]
    [InlineData(true, "Can't play AnimatorAction \"Go\" because its target has no Animator.")]
    public void AnAnimatorActionWithoutAnimatorWarns(bool hasTarget, string warning)
    {
        var fixture = NewCutscene();
        fixture.AddAction<AnimatorAction>(fixture.AddStep("One"), "Go", a =>
        {
            a.Target.Target = hasTarget ? Make("Plain") : null;
            a.StateName = "Opened";
        });

        fixture.Create().Play();

        Assert.Equal([warning], Warnings());
    }

    private Cutscene OneAction<T>(System.Action<T> setup)
        where T : Quarvel.Cinematics.Actions.Action, new()
    {
        var fixture = NewCutscene();
        fixture.AddAction(fixture.AddStep("One"), typeof(T).Name, setup);
        var cutscene = fixture.Create();
        cutscene.Play();
        return cutscene;
    }

    // The action after a held recording, so that a skip reaches it.
    private Cutscene WithHold<T>(bool skipping, string name, System.Action<T> setup)
        where T : Quarvel.Cinematics.Actions.Action, new()
    {
        var fixture = NewCutscene();
        var step = fixture.AddStep("One");
        if (skipping)
        {
            // Without this hold, Play would run the action itself and the later Skip would find
            // nothing left to skip.
            fixture.AddRecording(step, "Hold", 100);
        }

        fixture.AddAction(step, name, setup);
        var cutscene = fixture.Create();
        cutscene.Play();
        if (skipping)
        {
            // No frame is stepped between Play and Skip, so callers see the state the skip left in
            // that same frame.
            cutscene.Skip();
        }

        return cutscene;
    }
}
