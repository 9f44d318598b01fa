using Platform.Scenes;
using Platform.Timing;
using Quarvel.AI.Agents.Derby.Base;
using UlvaneEngine.Tools.StateMachine;

namespace Quarvel.AI.Agents.Derby.Racing.States;

/// <summary>
/// The race driver in the air: steering straight, throttle and brake as they were, the node still
/// followed; 0.05 s of grounded steps after landing it returns to the state it came from.
/// </summary>
public class AirtimeState : State<DerbyCarAI>
{
    /// <summary>Grounded time before handing back, s.</summary>
    protected const float steerIgnoreTime = 0.05f;

    protected float currentSteerIgnoreTime;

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
        if (!car.IsGrounded)
        {
            return;
        }

        currentSteerIgnoreTime += Time.DeltaTime;
        if (currentSteerIgnoreTime >= steerIgnoreTime)
        {
            owner.StateMachine.ChangeToPreviousState();
        }
    }
}
