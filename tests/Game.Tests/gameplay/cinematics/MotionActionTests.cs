/*
 * Checks how camera and transform actions move objects when played, skipped, paused, or left
 * without the objects they need. The constructor places two cameras, and a test then builds a
 * cutscene, mostly with OneAction, plays it and steps the host frame by frame. Play runs an
 * action's first part at once, so instant motions and refused ones are checked without stepping.
 * Timed motions are compared with values worked out from the frame count, with some room for the
 * frame on which they end.
 */
using Game.Tests.Gameplay.Cinematics.Fixtures;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.Cinematics;
using Quarvel.Cinematics.Actions;

namespace Game.Tests.Gameplay.Cinematics;

/// <summary>The camera and transform actions, on game time at 60 frames a second.</summary>
public sealed class MotionActionTests : CinematicsTestBase
{
    private const float Tolerance = 1e-3f;

    private readonly Camera main;
    private readonly Camera view;

    /// <summary>
    /// The base constructor has already started the core. Glides here run from the origin, facing
    /// +z with a 60° field of view, to x = 10, facing +x with 30°, so position, turn and field of
    /// view each show the blend separately.
    /// </summary>
    public MotionActionTests()
    {
        var mainObject = Make("MainCamera");
        // No test hands the action a source camera. It has to find this one itself, and reports a
        // missing source once the component is disabled.
        mainObject.Tag = Tags.MainCamera;
        main = mainObject.AddComponent<Camera>();
        main.FieldOfView = 60f;
        view = Make("View").AddComponent<Camera>();
        view.FieldOfView = 30f;
        view.Transform.SetPositionAndRotation(new Vector3(10f, 0f, 0f), Quaternion.Euler(0f, 90f, 0f));

        // Motions started from a test run their first part with the previous frame's time, as in a frame.
        Host.StepFrame();
    }

    /// <summary>
    /// The glide test sets no duration, so these rows also pin the default of 300 frames, or 5 s.
    /// The field of view is 60 - 30 × blend: at frame 30, t = 0.1, the blend is 0.03 - 0.002 =
    /// 0.028 and the view 60 - 0.84 = 59.16.
    /// </summary>
    public static TheoryData<int, float, float> Glide => new()
    {
        // frames after the start, the ease-in-out blend 3t² - 2t³ at t = frames / 300, the field of view
        { 0, 0f, 60f },
        { 30, 0.028f, 59.16f },
        { 150, 0.5f, 45f },
        { 270, 0.972f, 30.84f },
    };

    [Theory]
    [MemberData(nameof(Glide))]
    public void AGlideEasesTheMainCameraIntoTheDestinationView(int frames, float blend, float fieldOfView)
    {
        var cutscene = OneAction<CameraAction>(a => a.LerpDestinationCamera.Target = view.SceneObject);

        cutscene.Play();
        // With 0 frames nothing is stepped, so that row checks that Play alone leaves the camera
        // where it started.
        Host.StepFrames(frames);

        Assert.True(main.Transform.Position.ApproximatelyEquals(new Vector3(10f * blend, 0f, 0f), 0.01f), $"at {main.Transform.Position}");
        Assert.Equal(fieldOfView, main.FieldOfView, 2);
        // The expected turn blends the quaternions as well, instead of taking 90° × blend, since a
        // blend of quaternions need not turn by even degrees.
        var expectedYaw = Quaternion.Lerp(Quaternion.Identity, Quaternion.Euler(0f, 90f, 0f), blend);
        Assert.True(Quaternion.Angle(expectedYaw, main.Transform.Rotation) < 0.05f);
        // Even the last row stops at frame 270 of 300, so the cutscene must still be running.
        Assert.True(cutscene.IsPlaying);
    }

    [Fact]
    public void AGlideEndsAfterItsDurationCloseToTheViewAndHaltsWhilePaused()
    {
        var cutscene = OneAction<CameraAction>(a =>
        {
            a.LerpDestinationCamera.Target = view.SceneObject;
            a.LerpDuration = 1f;
        });
        cutscene.Play();
        Host.StepFrames(30);

        // The first paused frame still applies the time counted up to the frame before.
        Time.TimeScale = 0f;
        Host.StepFrame();
        var halted = main.Transform.Position;
        // Sixty paused frames are as long as the whole glide, so a glide that ignored the time
        // scale would move on and end here.
        Host.StepFrames(60);
        Assert.Equal(halted, main.Transform.Position);

        Time.TimeScale = 1f;
        var frames = Host.StepUntil(() => !cutscene.IsPlaying, 60, "the glide's end");
        // Half of the 60 frames were played before the pause, so about 30 remain; the range leaves
        // room for the frames at the pause and at the end.
        Assert.InRange(frames, 29, 32);
        Assert.True(main.Transform.Position.ApproximatelyEquals(view.Transform.Position, 0.01f), $"at {main.Transform.Position}");
    }

    [Fact]
    public void SkippingAGlidePutsTheCameraOnTheViewButKeepsItsFieldOfView()
    {
        var cutscene = OneAction<CameraAction>(a => a.LerpDestinationCamera.Target = view.SceneObject);
        cutscene.Play();
        Host.StepFrames(10);
        var fieldOfView = main.FieldOfView;

        cutscene.Skip();

        AssertSamePose(view.Transform, main.Transform);
        Assert.Equal(fieldOfView, main.FieldOfView);
        // Ten frames give t = 1/30 and a blend of about 0.003, so the field of view is near 59.9.
        // Being above 59 shows that the skip did not bring it to the view's 30.
        Assert.True(fieldOfView > 59f);
        Assert.False(cutscene.IsPlaying);
    }

    [Fact]
    public void AGlideWithoutDurationLandsOnTheView()
    {
        var cutscene = OneAction<CameraAction>(a =>
        {
            a.LerpDestinationCamera.Target = view.SceneObject;
            a.LerpDuration = 0f;
        });

        cutscene.Play();
        Host.StepFrames(2);

        // Compared without tolerance: a zero duration must land exactly on the view and, unlike a
        // skip, take over its field of view too.
        Assert.Equal((view.Transform.Position, 30f), (main.Transform.Position, main.FieldOfView));
        Assert.False(cutscene.IsPlaying);
    }

    /// <summary>
    /// The camera starts facing +z and the target lies along +x, so the full turn is 90°. The first
    /// part, run inside Play, turns 90 × 2/60 = 3°. After 60 more frames about 90 × (1 -
    /// (29/30)^61) ≈ 79° is done, and at the end about 88.5°: the turn closes in on the target
    /// without quite reaching it.
    /// </summary>
    [Fact]
    public void ALookAtTurnsTheCameraTowardsItsTargetForItsDuration()
    {
        var target = Make("Target");
        target.Transform.Position = new Vector3(10f, 0f, 0f);
        var cutscene = OneAction<CameraAction>(a =>
        {
            a.Function = CameraActionFunction.LookAt;
            a.LookAtTarget.Target = target;
            a.LookAtDuration = 2f;
        });

        cutscene.Play();
        var first = main.Transform.EulerAngles.Y;
        Host.StepFrames(60);
        var later = main.Transform.EulerAngles.Y;
        var frames = Host.StepUntil(() => !cutscene.IsPlaying, 100, "the look-at's end");

        // Each frame takes 2/60 of the remaining turn.
        Assert.InRange(first, 2f, 4f);
        Assert.InRange(later, 75f, 85f);
        Assert.InRange(main.Transform.EulerAngles.Y, 88f, 90f);
        Assert.InRange(frames, 59, 63);
    }

    [Fact]
    public void SkippingALookAtLeavesTheCameraAsItIs()
    {
        var target = Make("Target");
        target.Transform.Position = new Vector3(10f, 0f, 0f);
        var fixture = NewCutscene();
        var step = fixture.AddStep("One");
        // Must be added before the look-at. It holds the step for 100 frames, so the look-at is
        // still waiting when the skip comes; played alone, its first part would already have
        // turned the camera by about 3° inside Play.
        fixture.AddRecording(step, "Hold", 100);
        fixture.AddAction<CameraAction>(step, "Look", a =>
        {
            a.Function = CameraActionFunction.LookAt;
            a.LookAtTarget.Target = target;
        });
        var cutscene = fixture.Create();
        cutscene.Play();

        cutscene.Skip();

        Assert.Equal(Quaternion.Identity, main.Transform.Rotation);
    }

    [Theory]
    [InlineData("no main camera", false, true, CameraActionFunction.LerpToCamera, "Can't play CameraAction \"Camera\": Source camera is not set.")]
    [InlineData("no destination camera", true, false, CameraActionFunction.LerpToCamera, "Can't play CameraAction \"Camera\": Destination camera is not set.")]
    [InlineData("no look-at target", true, false, CameraActionFunction.LookAt, "Can't play CameraAction \"Camera\": LookAt target is not set.")]
    [InlineData("no main camera to turn", false, true, CameraActionFunction.LookAt, "Can't play CameraAction \"Camera\": Source camera is not set.")]
    public void ACameraActionWithoutItsCamerasWarnsAndEnds(string rule, bool hasMain, bool hasTarget, CameraActionFunction function, string warning)
    {
        // Disabling the component is enough to leave the action without a source camera; the
        // object and its tag stay.
        main.Enabled = hasMain;
        var cutscene = OneAction<CameraAction>(a =>
        {
            a.Function = function;
            a.LerpDestinationCamera.Target = hasTarget ? view.SceneObject : Make("NoCamera");
            a.LookAtTarget.Target = hasTarget ? view.SceneObject : null;
        });

        cutscene.Play();

        // The whole list is compared, so a second warning, even one logged during setup, fails the
        // test too.
        Assert.True(Warnings().SequenceEqual([warning]), $"{rule}: {string.Join(" | ", Warnings())}");
        Assert.False(cutscene.IsPlaying);
    }

    public static TheoryData<string, Space, Vector3, Vector3> Alterations => new()
    {
        // The target stands at the origin turned 90° to the right, so its own forward is the world's +x.
        { "one unit along its own forward axis", Space.Self, new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 0f) },
        { "one unit along the world's depth", Space.World, new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 1f) },
        { "its own right is the world's back", Space.Self, new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, -1f) },
    };

    [Theory]
    [MemberData(nameof(Alterations))]
    public void AnAlterationMovesTurnsAndScalesTheTargetInItsSpace(string rule, Space space, Vector3 offset, Vector3 expected)
    {
        var target = Make("Box");
        target.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        OneAction<TransformAction>(a =>
        {
            a.Target.Target = target;
            a.Method = TransformMethod.ByAlteration;
            a.Type = MotionType.Instant;
            // The alteration is added to what the target has: 90° + 45° = 135° and a scale of (1,
            // 1, 1) + (1, 0, 0) = (2, 1, 1). Both turns are about the vertical axis, so the same
            // yaw is expected in either space and only the offset tells the spaces apart.
            a.Alteration = new TransformAction.TransformAlteration { Space = space, Position = offset, Rotation = new Vector3(0f, 45f, 0f), Scale = new Vector3(1f, 0f, 0f) };
        }).Play();

        Assert.True(target.Transform.Position.ApproximatelyEquals(expected, Tolerance), $"{rule}: at {target.Transform.Position}");
        Assert.Equal(135f, target.Transform.EulerAngles.Y, 2);
        Assert.Equal(new Vector3(2f, 1f, 1f), target.Transform.LocalScale);
    }

    [Fact]
    public void AnInstantLookAtFacesTheDestinationAtOnce()
    {
        // The aim differs from the turret only in x, so facing it means a yaw of 90°; the position
        // must stay untouched.
        var target = Make("Turret");
        target.Transform.Position = new Vector3(0f, 0f, 5f);
        var aim = Make("Aim");
        aim.Transform.Position = new Vector3(5f, 0f, 5f);
        OneAction<TransformAction>(a =>
        {
            a.Target.Target = target;
            a.DestinationTarget.Target = aim;
            a.Method = TransformMethod.LookAt;
            a.Type = MotionType.Instant;
        }).Play();

        Assert.Equal(90f, target.Transform.EulerAngles.Y, 2);
        Assert.Equal(new Vector3(0f, 0f, 5f), target.Transform.Position);
    }

    /// <summary>
    /// The middle of the default 300 frames has a blend of 0.5, hence x = 5 of 10. The scale is
    /// checked only at the end: 3 when the destination's is asked for, otherwise the crate's own 1.
    /// </summary>
    [Theory]
    [InlineData(false, 150, 5f, 1f)]
    [InlineData(true, 150, 5f, 3f)]
    [InlineData(false, 0, 0f, 1f)]
    public void ACurveMotionEasesToTheDestinationAndTakesItsScaleOnlyWhenAsked(bool useScale, int frames, float x, float scaleAtEnd)
    {
        var target = Make("Crate");
        var destination = Make("Spot");
        destination.Transform.Position = new Vector3(10f, 0f, 0f);
        destination.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        var cutscene = OneAction<TransformAction>(a =>
        {
            a.Target.Target = target;
            a.DestinationTarget.Target = destination;
            a.UseDestinationScale = useScale;
        });

        cutscene.Play();
        Host.StepFrames(frames);
        Assert.True(target.Transform.Position.ApproximatelyEquals(new Vector3(x, 0f, 0f), 0.01f), $"at {target.Transform.Position}");

        Host.StepUntil(() => !cutscene.IsPlaying, 400, "the motion's end");
        Assert.True(target.Transform.Position.ApproximatelyEquals(destination.Transform.Position, 0.01f), $"at {target.Transform.Position}");
        Assert.Equal(scaleAtEnd, target.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void FollowingTheDestinationEndsWhereItHasGone()
    {
        var target = Make("Crate");
        var destination = Make("Spot");
        destination.Transform.Position = new Vector3(10f, 0f, 0f);
        var cutscene = OneAction<TransformAction>(a =>
        {
            a.Target.Target = target;
            a.DestinationTarget.Target = destination;
            a.FollowDestinationTarget = true;
            a.Duration = 1f;
        });
        cutscene.Play();
        Host.StepFrames(30);

        // Moved halfway through the 60-frame motion. A motion that kept the destination it started
        // with would end near (10, 0, 0) and fail the last check.
        destination.Transform.Position = new Vector3(0f, 0f, 20f);
        Host.StepUntil(() => !cutscene.IsPlaying, 60, "the motion's end");

        Assert.True(target.Transform.Position.ApproximatelyEquals(new Vector3(0f, 0f, 20f), 0.05f), $"at {target.Transform.Position}");
    }

    [Fact]
    public void SkippingACurveMotionMovesTheTargetAtOnce()
    {
        var target = Make("Crate");
        var destination = Make("Spot");
        destination.Transform.SetPositionAndRotation(new Vector3(10f, 0f, 0f), Quaternion.Euler(0f, 30f, 0f));
        var cutscene = OneAction<TransformAction>(a =>
        {
            a.Target.Target = target;
            a.DestinationTarget.Target = destination;
        });
        cutscene.Play();
        Host.StepFrames(10);

        cutscene.Skip();

        // The destination is also turned by 30°, so the skip has to apply the rotation as well as
        // the position.
        AssertSamePose(destination.Transform, target.Transform);
        Assert.False(cutscene.IsPlaying);
    }

    /// <summary>
    /// Moving to a destination warns when either object is missing, while an alteration without a
    /// target and a look-at without a destination end silently, which the null warning stands for.
    /// </summary>
    [Theory]
    [InlineData(TransformMethod.ToDestination, true, false, "MoveAction \"Move\" does not have a target and/or destination.")]
    [InlineData(TransformMethod.ToDestination, false, true, "MoveAction \"Move\" does not have a target and/or destination.")]
    [InlineData(TransformMethod.ByAlteration, false, true, null)]
    [InlineData(TransformMethod.LookAt, true, false, null)]
    public void AMotionWithoutItsObjectsEndsWithoutEffect(TransformMethod method, bool hasTarget, bool hasDestination, string? warning)
    {
        var target = Make("Crate");
        var destination = Make("Spot");
        destination.Transform.Position = new Vector3(1f, 2f, 3f);
        var fixture = NewCutscene();
        var step = fixture.AddStep("One");
        // Built by hand because the expected warning quotes the object's name, "Move"; OneAction
        // would call it "Transform".
        fixture.AddAction<TransformAction>(step, "Move", a =>
        {
            a.Target.Target = hasTarget ? target : null;
            a.DestinationTarget.Target = hasDestination ? destination : null;
            a.Method = method;
            a.Type = MotionType.Instant;
            // Set for all rows, though only the alteration should use it, so an offset applied by
            // mistake would show as a crate away from the origin.
            a.Alteration.Position = Vector3.One;
        });
        var cutscene = fixture.Create();

        cutscene.Play();

        Assert.Equal(warning is null ? [] : [warning], Warnings());
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (target.Transform.Position, target.Transform.Rotation));
        Assert.False(cutscene.IsPlaying);
    }

    /// <summary>
    /// Builds and creates a cutscene with one step and one action, but leaves Play to the caller.
    /// The setup runs while the root is still inactive, so the action is configured before it is
    /// created. The object's name is the type's without "Action": CameraAction becomes "Camera",
    /// the name the expected camera warnings quote.
    /// </summary>
    private Cutscene OneAction<T>(System.Action<T> setup)
        where T : Quarvel.Cinematics.Actions.Action, new()
    {
        var fixture = NewCutscene();
        fixture.AddAction(fixture.AddStep("One"), typeof(T).Name.Replace("Action", string.Empty, StringComparison.Ordinal), setup);
        return fixture.Create();
    }
}
