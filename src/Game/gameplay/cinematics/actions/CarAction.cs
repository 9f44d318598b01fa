using System.Collections;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.Cars.BaseCar;

namespace Quarvel.Cinematics.Actions;

/// <summary>
/// Drives a car: through its path nodes one after another (throttle at <see cref="CarSpeed"/>, steering
/// towards the next node), brakes it until it has stopped, or sets its three inputs. Driving and braking run
/// frame by frame until done; skipping puts the car on the last node, or stops its body at once. A stopped
/// drive leaves the car's last inputs in place.
/// </summary>
public sealed class CarAction : Action
{
    /// <summary>The object with the car to drive.</summary>
    public DynamicTarget Target = new();

    private Car? car;
    private Rigidbody? body;

    /// <summary>What to do with the car.</summary>
    public CarFunction Function = CarFunction.DriveAlongPath;

    /// <summary>Metres from a node at which it counts as reached.</summary>
    public float NodeDistanceToleration = 1f;

    /// <summary>The nodes to drive through, in order.</summary>
    public List<Transform> PathNodes = new();

    /// <summary>Metres per second at or below which a braking car counts as stopped.</summary>
    public float StopVelocityToleration = 1f;

    /// <summary>Motor input of <see cref="CarFunction.SetInput"/>, -1..1.</summary>
    public float MotorInput;

    /// <summary>Steering input of <see cref="CarFunction.SetInput"/>, -1..1.</summary>
    public float SteerInput;

    /// <summary>Brake input of <see cref="CarFunction.SetInput"/>, 0..1.</summary>
    public float BrakeInput;

    /// <summary>Motor input while driving along the path.</summary>
    public float CarSpeed = 0.5f;

    /// <summary>
    /// The yaw, 0 to 360 degrees, of the direction from <paramref name="from"/> to <paramref name="to"/> as seen
    /// from <paramref name="from"/>'s own rotation (positive turns right).
    /// </summary>
    public static float GetAngle(Transform from, Transform to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        var look = Quaternion.LookRotation(to.Position - from.Position, Vector3.Up);
        return (Quaternion.Inverse(from.Rotation) * look).EulerAngles.Y;
    }

    /// <summary><see cref="GetAngle"/> as -180..180: negative to the left.</summary>
    public static float GetAcuteAngle(Transform from, Transform to) => AngleToAcuteAngle(GetAngle(from, to));

    /// <summary>The angle minus 360 when it is above 180, else the angle.</summary>
    public static float AngleToAcuteAngle(float angle) => angle > 180f ? angle - 360f : angle;

    /// <inheritdoc/>
    public override IEnumerator Play()
    {
        car = Target?.GetComponent<Car>();
        if (!car.IsAlive())
        {
            car = null;
            body = null;
            PrintInvalidTargetWarning();
            yield break;
        }

        body = car.Rigidbody;
        switch (Function)
        {
            case CarFunction.DriveAlongPath:
                yield return StartRoutine(DriveAlongPath(car));
                break;
            case CarFunction.BrakeUntillStopped:
                yield return StartRoutine(BrakeUntilStopped(car, body));
                break;
            case CarFunction.SetInput:
                car.BrakeInput = BrakeInput;
                car.MotorInput = MotorInput;
                car.SteerInput = SteerInput;
                break;
        }
    }

    private IEnumerator DriveAlongPath(Car driven)
    {
        if (IsSkipping)
        {
            if (LastNode() is { } last)
            {
                driven.Transform.SetPositionAndRotation(last.Position, last.Rotation);
            }

            yield break;
        }

        for (var i = 0; i < PathNodes.Count; i++)
        {
            var node = PathNodes[i];
            if (node.IsAlive())
            {
                yield return StartRoutine(DriveTo(driven, node));
            }
        }
    }

    private IEnumerator DriveTo(Car driven, Transform node)
    {
        var distance = float.PositiveInfinity;
        while (distance > NodeDistanceToleration)
        {
            if (!driven.IsAlive() || !node.IsAlive())
            {
                yield break;
            }

            driven.MotorInput = CarSpeed;
            driven.SteerInputAngle = GetAcuteAngle(driven.Transform, node);
            distance = Vector3.Distance(driven.Transform.Position, node.Position);
            yield return null;
        }

        // The brake is left as it is: the next action decides whether the car stops.
        driven.MotorInput = 0f;
        driven.SteerInput = 0f;
    }

    private IEnumerator BrakeUntilStopped(Car driven, Rigidbody? drivenBody)
    {
        if (IsSkipping && drivenBody.IsAlive())
        {
            drivenBody.Velocity = Vector3.Zero;
            drivenBody.AngularVelocity = Vector3.Zero;
            yield break;
        }

        // A kinematic body is held by something else: keep braking until it is free to stop.
        var speed = float.PositiveInfinity;
        while (speed > StopVelocityToleration || (drivenBody.IsAlive() && drivenBody.IsKinematic))
        {
            if (!driven.IsAlive())
            {
                yield break;
            }

            driven.BrakeInput = 1f;
            speed = drivenBody.IsAlive() ? drivenBody.Velocity.Magnitude : 0f;
            yield return null;
        }

        driven.BrakeInput = 0f;
    }

    private Transform? LastNode()
    {
        for (var i = PathNodes.Count - 1; i >= 0; i--)
        {
            if (PathNodes[i].IsAlive())
            {
                return PathNodes[i];
            }
        }

        return null;
    }
}
