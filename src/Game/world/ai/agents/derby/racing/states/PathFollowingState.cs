using Platform.Scenes;
using Platform.Timing;
using Quarvel.AI.Agents.Derby.Base.States;

namespace Quarvel.AI.Agents.Derby.Racing.States;

/// <summary>
/// The race driver's main state: the next node as target, the approach step with the race steering, and
/// the airborne check that hands over to an <see cref="AirtimeState"/> after 0.75 s off the ground (off
/// any of the wheels it still has: a broken wheel does not count). Its stuck test waits for a delay
/// counted from the state's creation.
/// </summary>
public class PathFollowingState : ApproachState
{
    // Off its wheels longer than this, s, the car is in the air.
    private const float AirborneOffWheelsTime = 0.75f;

    protected float currentAntiStuckDelay;
    protected float antiStuckDelay;

    /// <summary>The owner as a race driver, kept on entry.</summary>
    protected DerbyRacingCarAI? drOwner;

    protected float airTime;

    public PathFollowingState()
        : this(0f)
    {
    }

    /// <summary>A state whose stuck test starts after <paramref name="antiStuckDelay"/> seconds.</summary>
    public PathFollowingState(float antiStuckDelay) => this.antiStuckDelay = antiStuckDelay;

    public override void Enter()
    {
        base.Enter();
        drOwner = Owner as DerbyRacingCarAI;
    }

    /// <summary>
    /// Without a path of nodes nothing happens. Otherwise the node update, the approach step, then the
    /// airborne check, which is skipped in a step whose stuck test has already left this state: the
    /// unstuck state must return here, not to an airtime state.
    /// </summary>
    public override void Update()
    {
        var owner = drOwner;
        var path = owner?.Path;
        if (owner is null || path is null || path.Nodes.Count == 0)
        {
            return;
        }

        owner.UpdateNode();
        base.Update();
        var car = owner.Car;
        if (!car.IsAlive() || owner.StateMachine.CurrentState != this)
        {
            return;
        }

        if (DerbyRacingCarAI.IsOnIntactWheels(car!))
        {
            airTime = 0f;
            return;
        }

        airTime += Time.DeltaTime;
        if (airTime > AirborneOffWheelsTime)
        {
            // Counted afresh after the airtime: the car must be off its wheels another 0.75 s to go back.
            airTime = 0f;
            owner.StateMachine.ChangeState(new AirtimeState());
        }
    }

    /// <summary>The approach's stuck test, once the delay since the state's creation has run out.</summary>
    public override void UpdateStuck()
    {
        currentAntiStuckDelay += Time.DeltaTime;
        if (currentAntiStuckDelay < antiStuckDelay)
        {
            return;
        }

        base.UpdateStuck();
    }

    /// <summary>Stuck: reverse out steering away from the node, for up to 3 s.</summary>
    public override void OnStuck() => Owner!.StateMachine.ChangeState(new UnstuckState(true));
}
