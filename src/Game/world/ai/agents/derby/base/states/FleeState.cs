using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;
using UlvaneEngine.Tools.StateMachine;

namespace Quarvel.AI.Agents.Derby.Base.States;

/// <summary>
/// Drives off along the car's own heading at half throttle for a set time, swerving to a side drawn at
/// random while something is in the probe ahead, then changes back to the state the flee began from.
/// A stuck flee reverses straight out and comes back to the same flee, which keeps its clock.
/// </summary>
public class FleeState : ApproachState
{
    protected bool isAvoidingHit;
    protected float currentTime;
    protected float fleeTime;

    /// <summary>The state to change back to; taken at the first entry.</summary>
    protected State<DerbyCarAI>? originState;

    /// <summary>A flee of <paramref name="fleeTime"/> seconds.</summary>
    public FleeState(float fleeTime) => this.fleeTime = fleeTime;

    /// <summary>Makes the flee as new, of <paramref name="seconds"/>: a driver reuses one flee rather than making one per hit.</summary>
    internal void Restart(float seconds)
    {
        fleeTime = seconds;
        currentTime = 0f;
        isAvoidingHit = false;
        originState = null;
        RestartApproach();
    }

    /// <summary>The state this flee returns to (null until the first entry).</summary>
    public State<DerbyCarAI>? OriginState => originState;

    /// <summary>Seconds fled so far.</summary>
    public float ElapsedTime => currentTime;

    /// <summary>The first entry keeps the state that was current when the flee began.</summary>
    public override void Enter()
    {
        base.Enter();
        originState ??= Owner!.StateMachine.PreviousState;
    }

    /// <summary>The flee clock (back to the origin state when it runs out), the brake released, the flee steering, then the stuck test.</summary>
    public override void Update()
    {
        var owner = Owner!;
        currentTime += Time.DeltaTime;
        if (currentTime >= fleeTime)
        {
            // A plain change: the origin state's Enter runs, not its OnReEnter.
            if (originState is not null)
            {
                owner.StateMachine.ChangeState(originState);
            }
            else
            {
                owner.StateMachine.ChangeToPreviousState();
            }

            return;
        }

        var car = owner.Car;
        if (car.IsAlive())
        {
            car.BrakeInput = 0f;
        }

        UpdateFlee();
        UpdateStuck();
    }

    /// <summary>Half throttle; steering straight while the probe is clear, else a side drawn once per obstacle and kept while it stays.</summary>
    public void UpdateFlee()
    {
        var owner = Owner!;
        var car = owner.Car;
        if (!car.IsAlive())
        {
            return;
        }

        car.SetMotorInput(0.5f);
        if (!owner.IsObjectInWay())
        {
            isAvoidingHit = false;
            car.SteerInput = 0f;
        }
        else if (!isAvoidingHit)
        {
            car.SteerInput = RandomSource.Range(0, 2) == 1 ? 1f : -1f;
            isAvoidingHit = true;
        }
    }

    /// <summary>Stuck while fleeing: a straight reverse.</summary>
    public override void OnStuck() => Owner!.StateMachine.ChangeState(Owner.TakeUnstuckState(false, null));
}
