using Game.Tests.GameUi.Input.Fixtures;
using Game.Tests.Gui.Fixtures;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.Input.Touch;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;

namespace Game.Tests.GameUi.Input;

/// <summary>
/// A shipped derby car in the arena, steered by the touch wheel and driven by the pedal slider of the
/// world-space GUI, each held by a finger of its own that moves every frame. The wheel sits left of the
/// screen's centre (4 x 4 units), the pedal right of it (1 x 4 units, 432 pixels high).
/// </summary>
public sealed class TouchControlDrivingTests : PlayerInputTestBase
{
    private const int WheelFinger = 1;
    private const int PedalFinger = 2;

    [Fact]
    public void FingersMovingOnTheWheelAndThePedalSteerAndDriveTheCarFrameByFrame()
    {
        var car = SpawnDerbyCar();
        var wheel = AddControl<SteeringWheel>("Wheel", new Vector3(-5f, 0f, 5f), new Vector3(4f, 4f, 1f));
        var pedal = AddControl<AccelerationSlider>("Pedal", new Vector3(5f, 0f, 5f), new Vector3(1f, 4f, 1f));
        var pilot = new SceneObject("Pilot").AddComponent<TouchControlPilot>();
        (pilot.Wheel, pilot.Pedal, pilot.Car) = (wheel, pedal, car);
        Host.StepFrame();
        var camera = Manager<GuiManager>.Instance!.GuiCamera!;
        var centre = Flat(camera.WorldToScreenPoint(wheel.Transform.Position));
        var bottom = camera.WorldToScreenPoint(pedal.GetBottomLeft()).Y;
        var pedalX = Flat(camera.WorldToScreenPoint(pedal.Transform.Position)).X;

        // The wheel's finger goes round from the top to full right lock and back past the centre to the left;
        // the pedal's finger pushes up from the resting point to the top and on past it, drifting sideways.
        float[] degrees = [0f, 30f, 60f, 90f, 60f, 0f, -45f];
        float[] heights = [0.25f, 0.4f, 0.55f, 0.7f, 0.85f, 1f, 1.3f];
        float[] steering = [0f, 1f / 3f, 2f / 3f, 1f, 2f / 3f, 0f, -0.5f];
        float[] throttle = [0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f, 1f];
        for (var i = 0; i < degrees.Length; i++)
        {
            var onWheel = centre + (150f * new Vector2(MathF.Sin(degrees[i] * Mathf.Deg2Rad), MathF.Cos(degrees[i] * Mathf.Deg2Rad)));
            var onPedal = new Vector2(pedalX + (i * 30f), bottom + (heights[i] * 432f));
            if (i == 0)
            {
                Host.Input.TouchDown(WheelFinger, onWheel);
                Host.Input.TouchDown(PedalFinger, onPedal);
            }
            else
            {
                Host.Input.TouchMove(WheelFinger, onWheel);
                Host.Input.TouchMove(PedalFinger, onPedal);
            }

            Host.StepFrame();
            Assert.Equal(steering[i], car.SteerInput, 1e-4f);
            Assert.Equal(throttle[i], car.MotorInput, 1e-4f);
        }

        // Both held where they are for two seconds: the car pulls away and turns left.
        var startHeading = Heading(car);
        Host.StepFrames(100);
        Assert.Equal(-0.5f, car.SteerInput, 1e-4f);
        Assert.Equal(1f, car.MotorInput);
        Assert.True(car.SpeedKmh > 15f, $"{car.SpeedKmh} km/h");
        Assert.True(Heading(car) - startHeading < -10f, $"heading {startHeading} -> {Heading(car)}");

        // Lifted, both glide back, 6 x 0.02 of the way a frame: the wheel to centre, the pedal to its resting point,
        // whose throttle is 0 once it is within the dead zone.
        Host.Input.TouchUp(WheelFinger);
        Host.Input.TouchUp(PedalFinger);
        Host.StepFrame();
        Assert.Equal(-0.5f * 0.88f, car.SteerInput, 1e-4f);
        Assert.Equal(0.88f, car.MotorInput, 1e-4f);
        Assert.False(wheel.IsDown || pedal.IsDown);
        Host.StepFrames(40);
        Assert.Equal(-0.5f * MathF.Pow(0.88f, 41f), car.SteerInput, 1e-4f);
        Assert.Equal(0f, car.MotorInput);
        Assert.Empty(InputProblems());
    }

    private static T AddControl<T>(string name, Vector3 localPosition, Vector3 box)
        where T : Component, new()
    {
        var obj = new SceneObject(name, UlvaneCore.GetTransform(CoreTransforms.UI));
        obj.SetActive(false);
        obj.Transform.LocalPosition = localPosition;
        PickBoxes.Add(obj, box);
        if (typeof(T) == typeof(AccelerationSlider))
        {
            obj.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(null, new Rect(0, 0, 100, 400), name: "Slide");
        }

        var control = obj.AddComponent<T>();
        obj.SetActive(true);
        return control;
    }

    // Degrees clockwise from north, seen from above.
    private static float Heading(Component car) => MathF.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z) * Mathf.Rad2Deg;

    private static Vector2 Flat(Vector3 point) => new(point.X, point.Y);
}
