/*
 * Builds a yard, a car and a camera by hand in Setup, once for each camera type, then measures
 * Frame, which advances the host by one 0.02 s frame. In that frame Circler sets the body's
 * velocity, while the selected controller and the tuner both work from the same car. Both
 * controllers are added in each run, and only the type given to SetCameraByType differs. Setup
 * ends by stepping 100 frames and throws if the camera was not placed or its view not widened.
 */
using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using Platform.Timing;
using TestKit;
using UlvaneEngine.Camera;
using UlvaneEngine.Camera.CameraControllers;

namespace Bench.Core;

/// <summary>
/// One frame of the match camera: a car-like body circling at 30 m/s in a walled yard, followed by the chase
/// camera (its obstacle ray cast against the walls every frame) or sitting in the hood camera, with the
/// field-of-view tuner reading the body's speed. Must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class CameraFrameBenchmarks
{
    private Host host = null!;
    private CameraInterface cameraInterface = null!;
    private CarThirdPersonCamera chase = null!;
    private FovTuner tuner = null!;

    [Params(CameraType.ThirdPerson, CameraType.FirstPerson)]
    public CameraType Camera { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions { PreferencesPath = TempFiles.NewPath("bench.json"), FrameDelta = 0.02f });
        // The walls' inner faces lie 44.5 m from the centre, 4.5 m outside the car's 40 m circle.
        foreach (var (position, size) in new[]
        {
            (new Vector3(0f, 1.5f, 45f), new Vector3(90f, 3f, 1f)),
            (new Vector3(0f, 1.5f, -45f), new Vector3(90f, 3f, 1f)),
            (new Vector3(45f, 1.5f, 0f), new Vector3(1f, 3f, 90f)),
            (new Vector3(-45f, 1.5f, 0f), new Vector3(1f, 3f, 90f)),
        })
        {
            var wall = new SceneObject("Wall");
            wall.Transform.Position = position;
            wall.AddComponent<BoxCollider>().Size = size;
        }

        var car = new SceneObject("Car") { Layer = Layers.NameToLayer("Vehicles") };
        // Matches angle 0 of a circle round the origin. Circler sets velocity and never position,
        // so another start would shift the whole circle towards a wall.
        car.Transform.Position = new Vector3(40f, 0.5f, 0f);
        var body = car.AddComponent<Rigidbody>();
        // The yard has no floor, so gravity would pull the car down out of it.
        body.UseGravity = false;
        car.AddComponent<Circler>();
        var hood = new SceneObject("HoodCamera", car.Transform).Transform;
        hood.LocalPosition = new Vector3(0f, 1.35f, 0.9f);

        var cameraObject = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cameraObject.AddComponent<Platform.Rendering.Camera>();
        tuner = cameraObject.AddComponent<FovTuner>();
        cameraInterface = cameraObject.AddComponent<CameraInterface>();
        cameraInterface.Initialize();
        var chaseTemplate = SceneObject.CreateTemplate("Chase").AddComponent<CarThirdPersonCamera>();
        chaseTemplate.CameraType = CameraType.ThirdPerson;
        // Layer 0 only: the walls are given no layer of their own, while the car is put on
        // Vehicles.
        chaseTemplate.LayerMask = 1 << 0;
        chase = (CarThirdPersonCamera)cameraInterface.AddCameraController(chaseTemplate);
        var hoodTemplate = SceneObject.CreateTemplate("Hood").AddComponent<CarFirstPersonCamera>();
        hoodTemplate.CameraType = CameraType.FirstPerson;
        var hoodCamera = (CarFirstPersonCamera)cameraInterface.AddCameraController(hoodTemplate);
        // Set on the controller that AddCameraController returns, since that is the one in use,
        // not the template.
        hoodCamera.HoodTransform = hood;
        cameraInterface.SetTarget(car.Transform);
        cameraInterface.SetCameraByType(Camera);
        tuner.Target = car.Transform;

        // Two seconds of driving, about 1.5 rad of the circle, so the check below sees a moving
        // car.
        host.StepFrames(100);

        // The measured frame must be the real one: the camera placed by its controller, the view widened.
        var distance = Vector3.Distance(cameraInterface.Transform.Position, car.Transform.Position);
        // The hood point is 1.35 m up and 0.9 m forward, about 1.62 m from the car, hence the 2 m
        // limit.
        var placed = Camera == CameraType.ThirdPerson ? !chase.IsReset && distance > 2f : distance < 2f;
        if (!placed || cameraInterface.Camera!.FieldOfView <= 60f)
        {
            throw new InvalidOperationException($"The camera was not stepped: {distance} m from the car, field of view {cameraInterface.Camera!.FieldOfView}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.StepFrame();

    /// <summary>Drives its body round a 40 m circle at 30 m/s, facing the way it goes.</summary>
    public sealed class Circler : Behaviour
    {
        private const float Speed = 30f;
        private const float Radius = 40f;
        private Rigidbody body = null!;
        private float angle;

        protected internal override void OnCreated() => body = GetComponent<Rigidbody>()!;

        protected internal override void PhysicsTick()
        {
            // At a 0.02 s step this adds 30 / 40 × 0.02 = 0.015 rad, about 419 steps a lap.
            angle += Speed / Radius * Time.FixedDeltaTime;
            // Yaw runs opposite to the angle: at a quarter lap the direction is (-1, 0, 0), which
            // is a yaw of -90°.
            var heading = -angle * Mathf.Rad2Deg;
            var direction = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle));
            body.Velocity = direction * Speed;
            Transform.Rotation = Quaternion.Euler(0f, heading, 0f);
        }
    }
}
