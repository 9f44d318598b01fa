/*
 * Checks the state a car has once Instantiate returns: its linked components and the typed
 * properties that expose them, its wheel data, its camera target and its signed speeds. Templates
 * are built or altered first and then instantiated, since set-up runs inside that call and reads
 * what the template holds. Several tests therefore assert without a single physics step. The bad
 * wheel sets are the exception: they drive the car afterwards to show that a rejected one stays
 * put.
 */
using Game.Tests.vehicles.Fixtures;
using Platform.Mathematics;
using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using UlvaneEngine.Props.Vehicles.Cars.BaseCar;
using UlvaneEngine.Props.Vehicles.Cars.BaseCar.Components;

namespace Game.Tests.vehicles.@base;

/// <summary>How a car is set up from its template: components, typed views, speeds, the camera hand-off, bad wheel sets.</summary>
public sealed class VehicleSetUpTests : ArenaTestBase
{
    [Fact]
    public void ComponentsAreLinkedDamageVisualsAudioCamerasInThatOrderBeforeTheDriveTrainExists()
    {
        // Emptied first, because the exact list compared below would also show calls recorded
        // before this test.
        VehicleCalls.Log.Clear();

        // Added in the opposite order: the order of linking is the vehicle's, not the template's.
        var template = CarTemplates.Build(components: [typeof(RecordingCameras), typeof(RecordingAudio), typeof(RecordingVisuals), typeof(RecordingDamage)]);
        var car = EngineObject.Instantiate(template).GetComponent<AdvancedCar>()!;

        Assert.Equal(["Damage.OnVehicleSet", "Visuals.OnVehicleSet", "Audio.OnVehicleSet", "Cameras.OnVehicleSet"], VehicleCalls.Log.Calls);
        // The list keeps the order of linking as well, so code that walks VehicleComponents meets
        // damage before visuals, audio and cameras.
        Assert.Collection(
            car.VehicleComponents,
            c => Assert.IsType<RecordingDamage>(c),
            c => Assert.IsType<RecordingVisuals>(c),
            c => Assert.IsType<RecordingAudio>(c),
            c => Assert.IsType<RecordingCameras>(c));
        Assert.All(car.VehicleComponents, c => Assert.Same(car, c.Vehicle));
        Assert.IsType<RecordingDamage>(car.VehicleDamage);
        Assert.IsType<RecordingVisuals>(car.VehicleVisuals);
        Assert.IsType<RecordingAudio>(car.VehicleAudio);
        Assert.IsType<RecordingCameras>(((Car)car).CarCameras);
        Assert.NotNull(car.DriveSystem);
        Assert.Equal(Layers.NameToLayer("Vehicles"), car.VehicleLayer);
        Assert.Equal(new Vector3(0f, 0.55f, 0f), car.Rigidbody!.CenterOfMass);
    }

    /// <summary>
    /// Vehicle, Car and AdvancedCar each declare a VehicleDamage of their own type, and the cast
    /// picks which one is read. A component that fits Car but not AdvancedCar is found through the
    /// first two, while the third gives null instead of failing.
    /// </summary>
    [Fact]
    public void AComponentOfABaseTypeStaysInTheListButNotInTheTypedView()
    {
        var car = EngineObject.Instantiate(CarTemplates.Build(components: [typeof(PlainCarDamage)])).GetComponent<AdvancedCar>()!;

        var damage = Assert.IsType<PlainCarDamage>(Assert.Single(car.VehicleComponents));
        Assert.Same(damage, ((Vehicle)car).VehicleDamage);
        Assert.Same(damage, ((Car)car).VehicleDamage);
        Assert.Null(car.VehicleDamage);
        Assert.Null(car.VehicleVisuals);
        Assert.Null(car.VehicleAudio);
        Assert.Equal(100f, damage.Health);
    }

    /// <summary>
    /// The expected speed is the forward part of the velocity alone, not its length. For right 3,
    /// up -1, forward 4 the length is about 5.1 m/s, but the result is 4 m/s, or 4 × 3.6 = 14.4
    /// km/h. Purely sideways motion counts as 0 and reversing as negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -2f, -2f, -7.2f)]
    [InlineData(0f, 0f, 30f, 30f, 108f)]
    [InlineData(10f, 0f, 0f, 0f, 0f)]
    [InlineData(3f, -1f, 4f, 4f, 14.4f)]
    public void SpeedsAreSignedAlongTheCarsForwardAxis(float right, float up, float forward, float speedMs, float speedKmh)
    {
        // Turned by 90 degrees, the car's forward axis lies along world x, so a speed read from
        // world z would fail.
        var car = SpawnCar(heading: 90f);
        var t = car.Transform;
        car.Rigidbody!.Velocity = (t.Right * right) + (t.Up * up) + (t.Forward * forward);
        // Called directly, without a physics step that would change the velocity just set.
        car.UpdateSpeedCalculations();

        Assert.Equal(speedMs, car.SpeedMs, 3);
        Assert.Equal(speedKmh, car.SpeedKmh, 3);
        Assert.Equal(MathF.Abs(speedMs), car.AbsSpeedMs, 3);
        Assert.Equal(MathF.Abs(speedKmh), car.AbsSpeedKmh, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CamerasAreHandedOverAtSetUpOnlyWhenAskedToAndAimAtTheCentreOfMassAnchor(bool activateOnAwake)
    {
        var template = CarTemplates.Build(components: [typeof(CarCameras)]);
        template.GetComponent<CarCameras>()!.ActivateOnAwake = activateOnAwake;
        var car = EngineObject.Instantiate(template).GetComponent<AdvancedCar>()!;
        var cameras = car.CarCameras!;

        Assert.Equal(activateOnAwake, cameras.IsCameraActivated);
        // In the row that activates at set-up this is a second activation, which must leave the
        // camera active and its target in place.
        cameras.ActivateCamera();
        Assert.True(cameras.IsCameraActivated);
        Assert.Same(car.COM, cameras.CameraTarget);
        Assert.Equal("COM", cameras.CameraTarget!.Name);
    }

    /// <summary>
    /// A removed index of -1 means that no collider is taken away. Each row breaks one rule: too
    /// few colliders, none at all, fewer anchors than colliders, and a gap among four.
    /// </summary>
    public static TheoryData<int, int, int, string> BadWheelSets => new()
    {
        // colliders, anchors, collider to remove, expected part of the error
        { 3, 3, -1, "it has 3 wheel colliders and needs 4" },
        { 0, 0, -1, "it has 0 wheel colliders and needs 4" },
        { 4, 3, -1, "it has 4 wheel colliders but 3 wheel anchors" },
        { 4, 4, 2, "wheel 2 has no collider" },
    };

    [Theory]
    [MemberData(nameof(BadWheelSets))]
    public void ATemplateWithoutTheWheelsACarNeedsIsRejectedAndTheCarKeepsStill(int colliders, int anchors, int removed, string error)
    {
        var template = CarTemplates.Build(colliders, anchors);
        if (removed >= 0)
        {
            var car0 = template.GetComponent<AdvancedCar>()!;
            // The emptied slot stays in the list, so the count is still four and the error names
            // wheel 2 rather than a wrong number of colliders. The removal is immediate, so the
            // gap is there when the template is instantiated below.
            EngineObject.DestroyImmediate(car0.WheelColliders[removed]);
        }

        var car = EngineObject.Instantiate(template, Spawn, Quaternion.Identity).GetComponent<AdvancedCar>()!;
        // Full throttle and steering for 50 steps: a rejected car has to ignore its inputs, not
        // merely start at rest.
        Drive(car, 50, motor: 1f, steer: 1f);

        Assert.False(car.HasValidWheels);
        Assert.Equal(0, car.TotalDriveWheels);
        // One problem after 50 steps means that the rejection is logged once and not repeated
        // while the car is driven.
        var logged = Assert.Single(Problems());
        // Instantiate appends "(Clone)" to the template's name, so the message names the car in
        // the scene.
        Assert.Contains("Car \"TestCar(Clone)\" cannot drive: " + error, logged, StringComparison.Ordinal);
        // With no colliders this passes without checking anything; the wheel flags above and the
        // speed below cover that row.
        Assert.All(car.WheelColliders, w => Assert.Equal(0f, w.MotorTorque));
        // A bound instead of exact zero, since the physics still moves the body a little.
        Assert.True(MathF.Abs(car.SpeedKmh) < 0.5f, $"the rejected car moves at {car.SpeedKmh} km/h");
    }

    [Fact]
    public void TheShippedCarSetsUpFourWheelsAtTheirAnchorsWithTheRearPairDriven()
    {
        var car = SpawnCar(settle: false);

        Assert.True(car.HasValidWheels);
        Assert.Equal(2, car.TotalDriveWheels);
        Assert.Equal("stock_car", car.ID);
        // Wheels 0 and 1 steer at full scale and are not driven; wheels 2 and 3 are driven and do
        // not steer. That gives the two drive wheels counted above.
        Assert.Collection(
            car.WheelData,
            w => Assert.Equal((0, false, 1f), (w.Index, w.IsDriveWheel, w.SteeringAngleScale)),
            w => Assert.Equal((1, false, 1f), (w.Index, w.IsDriveWheel, w.SteeringAngleScale)),
            w => Assert.Equal((2, true, 0f), (w.Index, w.IsDriveWheel, w.SteeringAngleScale)),
            w => Assert.Equal((3, true, 0f), (w.Index, w.IsDriveWheel, w.SteeringAngleScale)));
        // Colliders, anchors and wheel data are matched by index, so index i must mean the same
        // wheel in all three lists.
        for (var i = 0; i < 4; i++)
        {
            var wheel = car.WheelData[i];
            Assert.Same(car.WheelColliders[i], wheel.Collider);
            Assert.Same(car.WheelAnchors[i], wheel.ModelAnchor);
            Assert.Equal(car.WheelAnchors[i].Position, wheel.Collider!.Transform.Position);
            Assert.Equal(Vector3.One, wheel.ColliderStartingScale);
        }

        Assert.Empty(Problems());
    }
}
