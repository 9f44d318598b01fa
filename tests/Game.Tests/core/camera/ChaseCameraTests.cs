/*
 * Checks where the chase camera places and turns the main camera behind a moving target. The
 * constructor loads "Open", so no scene controller interferes, then adds the chase controller,
 * selects it and sets a plain transform as target. Tests move that target through a helper that
 * shifts it and steps one frame at a time, then compare the camera's pose with values worked out
 * from the default settings. Frame counts are times in disguise: 50 frames are one second.
 */
using Game.Tests.Core.Cameras.Fixtures;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using Platform.Timing;
using UlvaneEngine.Camera;
using UlvaneEngine.Camera.CameraControllers;

namespace Game.Tests.Core.Cameras;

/// <summary>The chase camera with its default settings behind a target that the test moves each frame of 0.02 s.</summary>
public sealed class ChaseCameraTests : CameraTestBase
{
    private readonly Transform target;
    private readonly CarThirdPersonCamera chase;

    /// <summary>
    /// No frame runs after the controller is added, so each test starts with a camera that has not
    /// yet followed anything; the checks of IsReset rely on this.
    /// </summary>
    public ChaseCameraTests()
    {
        Boot();
        Load(Open);
        target = new SceneObject("Target").Transform;
        chase = (CarThirdPersonCamera)Interface.AddCameraController(ControllerTemplate<CarThirdPersonCamera>("Chase", CameraType.ThirdPerson));
        Interface.SetCameraByType(CameraType.ThirdPerson);
        Interface.SetTarget(target);
    }

    private Transform CameraTransform => Interface.Transform;

    /// <summary>
    /// Yaw as a signed angle around zero, so that a camera a hair left of straight ahead reads as
    /// about -0.01 and not 359.99. Half a turn may come out with either sign, hence the absolute
    /// values in the tests.
    /// </summary>
    private float CameraYaw => Mathf.DeltaAngle(0f, CameraTransform.EulerAngles.Y);

    /// <summary>
    /// The target faces +X at (10, 1, 20). Five metres behind it and two above gives (5, 3, 20),
    /// and the camera looks at a point one metre above the target, (10, 2, 20).
    /// </summary>
    [Fact]
    public void BehindAStillTargetTheCameraSettlesAtItsDistanceAndHeightLookingAboveTheTarget()
    {
        target.Position = new Vector3(10f, 1f, 20f);
        target.Rotation = Quaternion.Euler(0f, 90f, 0f);
        Assert.True(chase.IsReset);

        // 400 frames are 8 s, time enough for the easing to bring the camera within the tolerance.
        Move(Vector3.Zero, frames: 400);

        Assert.False(chase.IsReset);
        Assert.Equal(90f, chase.WantedRotationAngle, 3);
        AssertNear(new Vector3(5f, 3f, 20f), CameraTransform.Position);
        AssertNear((new Vector3(10f, 2f, 20f) - new Vector3(5f, 3f, 20f)).Normalized, CameraTransform.Forward);
    }

    [Fact]
    public void ReversingKeepsTheCameraBehindTheHeadingForTwoSecondsThenItSwingsRoundAndDrivingOnResetsTheWait()
    {
        Move(Vector3.Zero, frames: 50);

        // 75 frames of 0.02 s are 1.5 s of reversing, still inside the two-second wait, so the
        // wanted angle has not changed.
        Move(new Vector3(0f, 0f, -5f), frames: 75);
        Assert.Equal(1.5f, chase.CurrentBackwardsDelay, 3);
        Assert.Equal(0f, chase.WantedRotationAngle);
        Assert.True(MathF.Abs(CameraYaw) < 0.01f, $"yaw {CameraYaw}");
        // The camera trails at five metres; 4.9 leaves a little slack while the target moves.
        Assert.True(CameraTransform.Position.Z < target.Position.Z - 4.9f);

        // Another second brings the total to 2.5 s, past the wait, so the wanted angle flips to
        // half a turn. The camera itself gets there by easing, which the next 300 frames allow
        // for.
        Move(new Vector3(0f, 0f, -5f), frames: 50);
        Assert.Equal(180f, MathF.Abs(chase.WantedRotationAngle), 3);

        Move(new Vector3(0f, 0f, -5f), frames: 300);
        Assert.True(MathF.Abs(CameraYaw) > 179f, $"yaw {CameraYaw}");
        Assert.True(CameraTransform.Position.Z > target.Position.Z + 4.9f);

        // A single frame of forward travel must clear the whole wait, not just reduce it.
        Move(new Vector3(0f, 0f, 5f), frames: 1);
        Assert.Equal(0f, chase.CurrentBackwardsDelay);
    }

    [Fact]
    public void AtOneMetrePerSecondOrLessTheWantedAngleHoldsAndAboveItTurnsTowardsTheTravel()
    {
        // Normalised so that the factors below are speeds in metres per second; the direction
        // corresponds to a yaw of 45 degrees.
        var northEast = new Vector3(1f, 0f, 1f).Normalized;
        Move(Vector3.Zero, frames: 10);

        Move(northEast * 0.9f, frames: 100);
        Assert.Equal(0f, chase.WantedRotationAngle);

        // Just under the threshold: 100 frames must not turn the wanted angle at all, hence the
        // exact comparison with zero.
        Move(northEast * 0.99f, frames: 100);
        Assert.Equal(0f, chase.WantedRotationAngle);

        Move(northEast * 3f, frames: 100);
        Assert.Equal(45f, chase.WantedRotationAngle, 1);
    }

    [Fact]
    public void WithoutFollowingTheTravelTheCameraTurnsToTheHeading()
    {
        chase.FollowVelocity = false;
        target.Rotation = Quaternion.Euler(0f, 30f, 0f);

        // Travel along +X would ask for 90 degrees, so settling at 30 shows that the heading is
        // used and the travel ignored.
        Move(new Vector3(10f, 0f, 0f), frames: 400);

        Assert.Equal(30f, chase.WantedRotationAngle, 3);
        Assert.Equal(30f, CameraYaw, 1);
    }

    [Fact]
    public void WhileTheGameIsPausedTheCameraStandsStill()
    {
        Move(Vector3.Zero, frames: 50);
        var before = CameraTransform.Position;
        var rotation = CameraTransform.Rotation;

        Time.TimeScale = 0f;
        // The target jumps while time stands still, so a camera that followed regardless of the
        // time scale would visibly move.
        target.Position = new Vector3(10f, 0f, 10f);
        Host.StepFrames(20);

        Assert.Equal(before, CameraTransform.Position);
        Assert.Equal(rotation, CameraTransform.Rotation);

        Time.TimeScale = 1f;
        Host.StepFrame();
        Assert.NotEqual(before, CameraTransform.Position);
    }

    /// <summary>
    /// The wall is 0.5 m thick and centred at z = -3, so the face towards the target lies at -3 +
    /// 0.25 = -2.75, where the camera stops. With the mask set to another layer the wall is ignored
    /// and the usual -5 holds. The height is 2 in both cases, which shows that the pull-in does not
    /// change it.
    /// </summary>
    [Theory]
    [InlineData(true, -2.75f)]
    [InlineData(false, -5f)]
    public void AnObstacleOnTheRayLayersPullsTheCameraInBeforeItsHeightIsSet(bool wallOnMask, float expectedZ)
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, -3f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 6f, 0.5f);
        chase.LayerMask = wallOnMask ? 1 << wall.Layer : 1 << Layers.NameToLayer("Props");

        Move(Vector3.Zero, frames: 400);

        AssertNear(new Vector3(0f, 2f, expectedZ), CameraTransform.Position);
    }

    [Fact]
    public void WithTheTargetsRigidBodyKnownTheCameraLooksAboveItsCentreOfMass()
    {
        // The body joins the target after the target was set, so the controller has to be told
        // through OnTargetChanged before it knows the body. Being kinematic, the body does not
        // fall during the 400 frames.
        var body = target.SceneObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.CenterOfMass = new Vector3(0f, 0f, 1f);
        chase.OnTargetChanged();
        Assert.Same(body, chase.TargetRigidbody);

        Move(Vector3.Zero, frames: 400);

        AssertNear(new Vector3(0f, 2f, -5f), CameraTransform.Position);
        // The look-at point moves with the centre of mass to (0, 1, 1), while the camera's place
        // is still measured from the target's origin.
        AssertNear((new Vector3(0f, 1f, 1f) - new Vector3(0f, 2f, -5f)).Normalized, CameraTransform.Forward);
    }

    [Fact]
    public void WithoutATargetTheCameraStaysWhereItIs()
    {
        Interface.SetTarget(null);
        var before = CameraTransform.Position;

        Host.StepFrames(10);

        Assert.Equal(before, CameraTransform.Position);
        // Still set because no frame has had a target to follow since the controller was added.
        Assert.True(chase.IsReset);
    }

    /// <summary>
    /// The step of 0.02 must equal the frame length in the fixture's host options, or the velocity
    /// given would not be the speed the camera sees. The target moves before the frame is stepped,
    /// so that frame already follows the new position.
    /// </summary>
    private void Move(Vector3 velocity, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            target.Position += velocity * 0.02f;
            Host.StepFrame();
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.01f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
