/*
 * Checks how the tuner turns a body's speed into the main camera's field of view. The constructor
 * puts the tuner on the camera of "Open" and creates a body, but leaves the tuner without a
 * target, so each test decides what it follows. A helper sets the body's velocity before each
 * frame, after which tests compare the wanted angle, the eased field of view and the reported
 * speeds.
 */
using Game.Tests.Core.Cameras.Fixtures;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;

namespace Game.Tests.Core.Cameras;

/// <summary>The field-of-view tuner with its default settings on the main camera, following a body that drifts without gravity or drag.</summary>
public sealed class FovTunerTests : CameraTestBase
{
    private readonly FovTuner tuner;
    private readonly Platform.Rendering.Camera camera;
    private readonly Rigidbody body;

    public FovTunerTests()
    {
        Boot();
        Load(Open);
        camera = Interface.Camera!;
        tuner = camera.SceneObject.AddComponent<FovTuner>();
        var car = new SceneObject("Car");
        // Turned by 30 degrees so that the body's own axes differ from the world's; a mix-up of
        // the two would show in the results.
        car.Transform.Rotation = Quaternion.Euler(0f, 30f, 0f);
        body = car.AddComponent<Rigidbody>();
        body.UseGravity = false;
    }

    /// <summary>Velocity in the body's own axes (right, up, forward) in m/s, the wanted field of view, and the field of view once the easing takes it all at once.</summary>
    public static TheoryData<Vector3, float, float> Speeds => new()
    {
        { new Vector3(0f, 0f, 25f), 64.5f, 64.5f },
        { new Vector3(25f, 0f, 0f), 64.5f, 64.5f },
        { new Vector3(15f, 30f, 20f), 64.5f, 64.5f },
        { new Vector3(0f, 0f, -25f), 64.5f, 64.5f },
        { new Vector3(0f, 0f, 100f / 3.6f), 67.5f, 67.5f },
        { new Vector3(0f, 0f, 200f / 3.6f), 97.5f, 80f },
        { new Vector3(0f, 0f, 50f / 3.6f), 52.5f, 60f },
    };

    /// <summary>
    /// The expected values fit 60 + 0.3 for each km/h above 75: 25 m/s is 90 km/h, giving 60 + 15 *
    /// 0.3 = 64.5. Sideways and backward travel count like forward travel, and vertical speed is
    /// ignored: (15, 30, 20) has a flat speed of 25. The wanted angle is not limited, but the view
    /// is: 200 km/h wants 97.5 and gets 80, while 50 km/h wants 52.5 and gets 60.
    /// </summary>
    [Theory]
    [MemberData(nameof(Speeds))]
    public void TheViewWidensWithTheFlatSpeedAboveSeventyFiveKmhBetweenSixtyAndEightyDegrees(Vector3 localVelocity, float wanted, float fov)
    {
        tuner.Target = body.Transform;
        // 50 per second times a frame of 0.02 s is 1, so the easing covers the whole distance in
        // one frame.
        tuner.LerpSpeed = 50f;

        Drift(localVelocity, frames: 1);

        Assert.Equal(wanted, tuner.WantedFov, 2);
        Assert.Equal(fov, camera.FieldOfView, 2);
    }

    [Fact]
    public void TheViewEasesTowardsTheWantedAngleAtHalfPerSecond()
    {
        tuner.Target = body.Transform;

        Drift(new Vector3(0f, 0f, 100f / 3.6f), frames: 1);
        // The gap from 60 to 67.5 is 7.5, and one frame closes 0.02 * 0.5 = 1% of it, giving
        // 60.075.
        Assert.Equal(60f + (7.5f * 0.02f * 0.5f), camera.FieldOfView, 4);

        // 1500 frames are 30 s, after which 0.99 to the power of 1500 leaves practically nothing
        // of the gap.
        Drift(new Vector3(0f, 0f, 100f / 3.6f), frames: 1500);
        Assert.Equal(67.5f, camera.FieldOfView, 1);
        Assert.Equal(100f, tuner.GetSpeedKmh(), 2);
        Assert.Equal(100f / 3.6f * 2.237f, tuner.GetSpeedMph(), 2);
    }

    [Fact]
    public void WithoutATargetOrItsRigidBodyTheViewIsLeftAlone()
    {
        // A value between the limits; at 60 m/s a working tuner would push it towards 80, so an
        // unchanged 70 means that nothing was written.
        camera.FieldOfView = 70f;
        Drift(new Vector3(0f, 0f, 60f), frames: 20);
        Assert.Equal(70f, camera.FieldOfView);
        Assert.Equal(0f, tuner.GetSpeedMs());

        tuner.SetTarget(new SceneObject("NoBody").Transform);
        Drift(new Vector3(0f, 0f, 60f), frames: 20);
        Assert.Equal(70f, camera.FieldOfView);

        tuner.Target = body.Transform;
        // Setting a target and then clearing it checks that the tuner does not go on using the
        // body it found for the earlier one.
        tuner.Target = null;
        Drift(new Vector3(0f, 0f, 60f), frames: 20);
        Assert.Equal(70f, camera.FieldOfView);
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// The velocity is given in the body's axes and turned into world axes. It is set again before
    /// each frame, so the speed stays exact over long runs.
    /// </summary>
    private void Drift(Vector3 localVelocity, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            body.Velocity = body.Transform.TransformDirection(localVelocity);
            Host.StepFrame();
        }
    }
}
