/*
 * Plays clips on a small object tree and checks the resulting pose, weights and state after a
 * counted number of frames. A frame advances the game by 1/60 s, so frame counts translate
 * directly into clip times. The constructor builds Car, Body and Door with the Animation on Car,
 * and clip paths such as "Body/Door" are resolved from there. Tests add a clip, start it, step the
 * host and then read the door or car transform; the automatic-play test builds its own template
 * instead.
 */
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
using TestKit;

namespace Platform.Tests.Rendering;

public sealed class AnimationTests : HostTestBase
{
    private readonly SceneObject root;
    private readonly Transform door;
    private readonly Animation animation;

    public AnimationTests()
    {
        root = new SceneObject("Car");
        door = new SceneObject("Door", new SceneObject("Body", root.Transform).Transform).Transform;
        animation = root.AddComponent<Animation>();
    }

    // A clip that turns the door from 0 to 90 degrees about y over one second.
    private static AnimationClip OpenClip(WrapMode wrap = WrapMode.Default)
    {
        var clip = new AnimationClip("Open") { WrapMode = wrap };
        // The curve is in degrees and linear, so the door's angle shows the sampled time directly:
        // 0.5 s gives 45.
        clip.SetCurve("Body/Door", "localRotation.y", AnimationCurve.Linear(0f, 0f, 1f, 90f));
        return clip;
    }

    private static AnimationClip SlideClip(string name, float x)
    {
        var clip = new AnimationClip(name, 1f) { WrapMode = WrapMode.Loop };
        // The curve drives the object that carries the Animation, here the car. It is constant, so
        // any change in position during a fade comes from the weights alone.
        clip.SetCurve(string.Empty, "localPosition.x", AnimationCurve.Constant(0f, 1f, x));
        return clip;
    }

    [Fact]
    public void AClipThatPlaysOnceRunsFromTheNextFrameAndStopsAtItsLengthInItsEndPose()
    {
        animation.AddClip(OpenClip());
        Assert.True(animation.Play("Open"));
        Assert.True(animation.IsPlaying);

        // Started between frames, it runs from the next frame on.
        Host.StepFrames(30);
        Assert.Equal(45f, door.LocalEulerAngles.Y, 2);

        Host.StepFrames(29); // 59/60 s
        Assert.True(animation.IsPlaying);
        Host.StepFrame(); // 60/60 s: the end
        Assert.False(animation.IsPlaying);
        Assert.Equal(90f, door.LocalEulerAngles.Y, 3);
        // Finishing rewinds the state to 0, yet the door keeps the end pose.
        Assert.Equal(0f, animation["Open"]!.Time);
    }

    [Fact]
    public void ALoopingClipWrapsAndAPausedGameHoldsIt()
    {
        animation.AddClip(OpenClip(WrapMode.Loop));
        animation.Play("Open");
        Host.StepFrames(90); // 1.5 s
        Assert.True(animation.IsPlaying);
        // The state's time keeps counting past the clip's length; only the sampling wraps, so 1.5
        // s shows the pose at 0.5 s.
        Assert.Equal(1.5f, animation["Open"]!.Time, 4);
        Assert.Equal(45f, door.LocalEulerAngles.Y, 2);

        // With a time scale of 0 the frames still run but add no game time, so both the state and
        // the pose must hold.
        Time.TimeScale = 0f;
        Host.StepFrames(30);
        Assert.Equal(1.5f, animation["Open"]!.Time, 4);
        Assert.Equal(45f, door.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void AReversedStateStartedAtItsEndRunsBackToTheStart()
    {
        animation.AddClip(OpenClip(), "close");
        var state = animation["close"]!;
        state.Speed = -2f;
        // Playback runs backwards from wherever the state's time stands, so it has to be put at
        // the end first.
        state.Time = state.Length;
        animation.Play("close");
        Assert.Equal(90f, door.LocalEulerAngles.Y, 3); // the pose is applied when it starts

        Host.StepFrames(15); // 15 frames × 2/60 s = 0.5 s back
        Assert.Equal(45f, door.LocalEulerAngles.Y, 2);
        Host.StepFrames(15);
        Assert.False(animation.IsPlaying);
        Assert.Equal(0f, door.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void CrossFadeMovesTheWeightsOverTheFadeAndStopsTheOldState()
    {
        animation.AddClip(SlideClip("Left", 0f));
        animation.AddClip(SlideClip("Right", 10f));
        animation.Play("Left");
        // One frame lets Left play alone before the fade begins.
        Host.StepFrame();

        animation.CrossFade("Right", 0.5f);
        Host.StepFrames(15); // half of the 0.5 s fade
        var left = animation["Left"]!;
        var right = animation["Right"]!;
        Assert.Equal(0.5f, left.Weight, 4);
        Assert.Equal(0.5f, right.Weight, 4);
        // The position is the weighted mix of both clips: 0.5 × 0 + 0.5 × 10 = 5.
        Assert.Equal(5f, root.Transform.LocalPosition.X, 3);

        Host.StepFrames(15);
        Assert.False(left.Enabled);
        Assert.True(right.Enabled);
        Assert.Equal(1f, right.Weight);
        Assert.Equal(10f, root.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void TheDefaultClipPlaysAutomaticallyAndTheActiveCurveSwitchesObjects()
    {
        var clip = new AnimationClip("Blink", 1f);
        // The infinite tangent holds the value at 1 until 0.5 s, where it drops to 0 and switches
        // the door off.
        clip.SetCurve("Body/Door", "active", new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(0.5f, 0f)));
        var template = SceneObject.CreateTemplate("Blinker");
        new SceneObject("Body", template.Transform);
        new SceneObject("Door", template.Transform.GetChild(0));
        // The clip is set on the template, and no test code calls Play; the copy must start it on
        // its own.
        template.AddComponent<Animation>().Clip = clip;

        var copy = EngineObject.Instantiate(template);
        var copyDoor = copy.Transform.Find("Body/Door")!.SceneObject;
        Assert.True(copy.GetComponent<Animation>()!.IsPlaying);
        // 29 frames are about 0.483 s, just short of the step.
        Host.StepFrames(29);
        Assert.True(copyDoor.ActiveSelf);
        Host.StepFrame(); // 0.5 s: the step down
        Assert.False(copyDoor.ActiveSelf);
    }

    [Fact]
    public void UnknownClipsAndPropertiesAreReportedAndIgnored()
    {
        Assert.False(animation.Play("Missing"));
        Assert.False(animation.CrossFade("Missing"));

        var clip = new AnimationClip("Odd", 1f);
        clip.SetCurve("Body/Door", "material.color.r", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        clip.SetCurve("Nowhere", "localPosition.x", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        animation.AddClip(clip);
        animation.Play("Odd");
        Host.StepFrames(5);

        var problems = Problems();
        // Play and CrossFade each report the missing name, hence two messages.
        Assert.Equal(2, problems.Count(p => p.Contains("no clip named \"Missing\"", StringComparison.Ordinal)));
        // The clip runs for five frames, but the unknown property must be reported once and not on
        // every frame.
        Assert.Single(problems, p => p.Contains("material.color.r", StringComparison.Ordinal));
        // A curve whose path finds no object must not move the door in its place.
        Assert.Equal(Vector3.Zero, door.LocalPosition);
    }
}
