using Platform.Scenes;
using Platform.Timing;
using Quarvel.AI.Agents.Derby.Base;
using Quarvel.AI.Agents.Derby.Base.States;
using UlvaneEngine.Tools.StateMachine;

namespace Quarvel.AI.Agents.Derby.Racing.States;

/// <summary>
/// The race driver in the air: steering straight, throttle and brake as they were, the node still
/// followed; 0.05 s of steps with every wheel it still has on the ground, it returns to the state it came
/// from. A broken wheel does not count: shrunk, or on an axle dropped onto the body, it may never touch
/// again. A car not down after 3 s is not in a jump but on its roof or hung up on something: it goes back
/// as stuck, so that it tries to reverse out and, lying there, is left to the stall respawn.
/// </summary>
public class AirtimeState : State<DerbyCarAI>
{
    /// <summary>Time on the ground before handing back, s.</summary>
    protected const float steerIgnoreTime = 0.05f;

    // In the air this long, s: no jump of the game's tracks lasts it, the car lies on something.
    private const float HungUpAirTime = 3f;

    protected float currentSteerIgnoreTime;

    protected float currentAirTime;

    /// <summary>The owner as a race driver, or null for any other driver.</summary>
    protected DerbyRacingCarAI? drOwner;

    public override void Enter() => drOwner = Owner as DerbyRacingCarAI;

    public override void Update()
    {
        var owner = Owner!;
        var car = owner.Car;
        if (!car.IsAlive())
        {
            return;
        }

        car.SteerInput = 0f;
        drOwner?.UpdateNode();
        var step = Time.DeltaTime;
        currentAirTime += step;
        var machine = owner.StateMachine;
        if (DerbyRacingCarAI.IsOnIntactWheels(car))
        {
            currentSteerIgnoreTime += step;
            if (currentSteerIgnoreTime >= steerIgnoreTime)
            {
                machine.ChangeToPreviousState();
            }

            return;
        }

        if (currentAirTime >= HungUpAirTime)
        {
            // A plain return would pause the stuck test for 4 s, longer than the next 0.75 s off the wheels
            // that brings the car back here: it would never be found stuck.
            machine.ChangeToPreviousState();
            (machine.CurrentState as ApproachState)?.OnMightBeStuck();
        }
    }
}
