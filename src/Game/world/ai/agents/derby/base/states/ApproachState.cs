using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;
using UlvaneEngine.Tools.StateMachine;

namespace Quarvel.AI.Agents.Derby.Base.States;

/// <summary>
/// Drives at the target with the owner's steering rule and notices being stuck: a car that stays within
/// 3 m of its last tracking point for 2 s of steps. The test is paused for 4 s after every return to
/// this state; a fresh state may test at once. Timers count the physics step.
/// </summary>
public class ApproachState : State<DerbyCarAI>
{
    protected float currentStuckTime;
    protected float maxStuckTime = 2f;

    /// <summary>The last position the car moved more than <see cref="minMovementTillStuck"/> away from; starts at the world origin.</summary>
    protected Vector3 trackingPos;

    protected float minMovementTillStuck = 3f;

    /// <summary>Starts at the full delay, so a fresh state's first step already tests.</summary>
    protected float currentUnstuckDelay = 4f;

    protected float unstuckDelay = 4f;

    /// <summary>
    /// Inputs reset, the stuck test, then the owner's steering rule. A change of state made by the stuck
    /// test does not end the step: the steering still runs, and the new state acts from the next step.
    /// </summary>
    public override void Update()
    {
        var owner = Owner!;
        var car = owner.Car;
        if (car.IsAlive())
        {
            car.ResetInput();
        }

        UpdateStuck();
        owner.DriveToTarget();
    }

    /// <summary>The stuck test; calls <see cref="OnStuck"/> once the car has been within 3 m of the tracking point for 2 s.</summary>
    public virtual void UpdateStuck()
    {
        var step = Time.DeltaTime;
        currentUnstuckDelay += step;
        if (currentUnstuckDelay < unstuckDelay)
        {
            return;
        }

        var position = Owner!.Transform.Position;
        if (Vector3.Distance(trackingPos, position) > minMovementTillStuck)
        {
            trackingPos = position;
            currentStuckTime = 0f;
            return;
        }

        currentStuckTime += step;
        if (currentStuckTime >= maxStuckTime)
        {
            currentStuckTime = 0f;
            OnStuck();
        }
    }

    /// <summary>Stuck: reverse out with the steering away from the target, for up to 3 s.</summary>
    public virtual void OnStuck() => Owner!.StateMachine.ChangeState(new UnstuckState(true));

    /// <summary>Back from another state: the stuck test pauses for 4 s.</summary>
    public override void OnReEnter(State<DerbyCarAI>? previousState)
    {
        currentUnstuckDelay = 0f;
        currentStuckTime = 0f;
    }

    /// <summary>Treats the car as stuck now.</summary>
    public void OnMightBeStuck() => OnStuck();
}
