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
    // A steering input this close to 1 is full lock.
    private const float FullLock = 0.999f;

    protected float currentStuckTime;
    protected float maxStuckTime = 2f;

    /// <summary>The last position the car moved more than <see cref="minMovementTillStuck"/> away from; starts at the world origin.</summary>
    protected Vector3 trackingPos;

    protected float minMovementTillStuck = 3f;

    /// <summary>Starts at the full delay, so a fresh state's first step already tests.</summary>
    protected float currentUnstuckDelay = 4f;

    protected float unstuckDelay = 4f;

    /// <summary>Seconds the car has been turning at full lock without a break.</summary>
    protected float currentCirclingTime;

    /// <summary>
    /// Turning at full lock for longer than a whole circle takes (about 7 s at the speed a car turns at
    /// 0.75 throttle) means the target sits inside the car's turning circle: two cars chasing each other
    /// round, or a car orbiting a path node. That counts as stuck too, and reversing out breaks the circle.
    /// </summary>
    protected float maxCirclingTime = 8f;

    /// <summary>
    /// The stuck test, inputs reset, then the owner's steering rule. A change of state made by the stuck
    /// test does not end the step: the steering still runs, and the new state acts from the next step.
    /// The test comes before the reset so that an unstuck state entered by it finds the motor input the
    /// car was stuck with: a car stuck while reversing drives forward out of it, not further back.
    /// </summary>
    public override void Update()
    {
        var owner = Owner!;
        UpdateStuck();
        var car = owner.Car;
        if (car.IsAlive())
        {
            car.ResetInput();
        }

        owner.DriveToTarget();
    }

    /// <summary>
    /// The stuck test; calls <see cref="OnStuck"/> once the car has been within 3 m of the tracking point for
    /// 2 s, or has been turning at full lock for <see cref="maxCirclingTime"/> (circling round its target).
    /// </summary>
    public virtual void UpdateStuck()
    {
        var step = Time.DeltaTime;
        currentUnstuckDelay += step;
        if (currentUnstuckDelay < unstuckDelay)
        {
            return;
        }

        var owner = Owner!;
        var car = owner.Car;
        currentCirclingTime = car.IsAlive() && MathF.Abs(car!.SteerInput) >= FullLock ? currentCirclingTime + step : 0f;
        if (currentCirclingTime >= maxCirclingTime)
        {
            currentCirclingTime = 0f;
            currentStuckTime = 0f;
            OnStuck();
            return;
        }

        var position = owner.Transform.Position;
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
    public virtual void OnStuck() => Owner!.StateMachine.ChangeState(Owner.TakeUnstuckState(true, null));

    /// <summary>The stuck test's timers and tracking point as in a new state.</summary>
    protected void RestartApproach()
    {
        currentStuckTime = 0f;
        maxStuckTime = 2f;
        trackingPos = Vector3.Zero;
        minMovementTillStuck = 3f;
        currentUnstuckDelay = 4f;
        unstuckDelay = 4f;
        currentCirclingTime = 0f;
        maxCirclingTime = 8f;
    }

    /// <summary>Back from another state: the stuck test pauses for 4 s.</summary>
    public override void OnReEnter(State<DerbyCarAI>? previousState)
    {
        currentUnstuckDelay = 0f;
        currentStuckTime = 0f;
        currentCirclingTime = 0f;
    }

    /// <summary>Treats the car as stuck now.</summary>
    public void OnMightBeStuck() => OnStuck();
}
