using Platform.Scenes;
using Platform.Timing;
using UlvaneEngine.Tools.StateMachine;

namespace Quarvel.AI.Agents.Derby.Base.States;

/// <summary>
/// Reverses out for up to 3 s, or, with a distance limit, until the target is that far away, then goes
/// back to the state it was entered from. Steering towards the target reverses with full lock away from
/// the target's side; otherwise it reverses straight.
/// </summary>
public class UnstuckState : State<DerbyCarAI>
{
    protected float currentTime;
    protected float reverseTime = 3f;
    protected float desiredTargetDistance = 10f;
    protected bool ignoreTargetDistance;
    protected bool steerTowardsTarget;

    /// <summary>The motor input when the state began (1 when that was 0); the state drives against it.</summary>
    protected float startingMotorInput;

    /// <summary>A state with no distance limit: it ends after 3 s.</summary>
    public UnstuckState(bool steerTowardsTarget) => Restart(steerTowardsTarget, null);

    /// <summary>A state that also ends once the target is <paramref name="desiredTargetDistance"/> metres away.</summary>
    public UnstuckState(bool steerTowardsTarget, float desiredTargetDistance) => Restart(steerTowardsTarget, desiredTargetDistance);

    /// <summary>
    /// Makes the state as new, with no distance limit when <paramref name="desiredTargetDistance"/> is null:
    /// a driver reuses one state for every reverse rather than making one each time it is stuck.
    /// </summary>
    internal void Restart(bool steerTowardsTarget, float? desiredTargetDistance)
    {
        currentTime = 0f;
        reverseTime = 3f;
        startingMotorInput = 0f;
        this.steerTowardsTarget = steerTowardsTarget;
        ignoreTargetDistance = desiredTargetDistance is null;
        this.desiredTargetDistance = desiredTargetDistance ?? 10f;
    }

    /// <summary>Keeps the car's motor input to drive against it, and releases the brake.</summary>
    public override void Enter()
    {
        var car = Owner!.Car;
        if (!car.IsAlive())
        {
            return;
        }

        startingMotorInput = car.MotorInput;
        if (startingMotorInput == 0f)
        {
            startingMotorInput = 1f;
        }

        car.BrakeInput = 0f;
    }

    /// <summary>Ends after 3 s (or at the distance limit); otherwise reverses against the starting motor input.</summary>
    public override void Update()
    {
        var owner = Owner!;
        currentTime += Time.DeltaTime;
        if (currentTime >= reverseTime || (!ignoreTargetDistance && owner.DistanceToTarget >= desiredTargetDistance))
        {
            owner.StateMachine.ChangeToPreviousState();
            return;
        }

        var car = owner.Car;
        if (!car.IsAlive())
        {
            return;
        }

        car.ResetInput();
        if (owner.Target.IsAlive() && steerTowardsTarget)
        {
            car.SetMotorInput(-startingMotorInput);

            // Degrees as an input: the car clamps it, so anything beyond 1° off the axis is full lock.
            car.SteerInput = -owner.AcuteAngleTowardsTarget;
        }
        else
        {
            car.SetMotorInput(-1f);
            car.SteerInput = 0f;
        }
    }
}
