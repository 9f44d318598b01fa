using Platform.Scenes;
using Platform.Timing;
using Quarvel.AI.Agents.Derby.Base;
using UlvaneEngine.Tools.StateMachine;

namespace Quarvel.AI.Agents.Derby.Racing.States;

/// <summary>
/// The race driver in the air: steering straight, throttle and brake as they were, the node still
/// followed; 0.05 s of steps with a wheel on the ground after landing it returns to the state it came
/// from. Landing means any wheel on the ground, not all four: a car that lost a wheel, or one whose axle
/// dropped, never has all four down again and would otherwise never steer again. After 3 s it returns
/// anyway (a car on its roof or hung up on something), so that path following and its stuck test go on.
/// </summary>
public class AirtimeState : State<DerbyCarAI>
{
    /// <summary>Time on the ground before handing back, s.</summary>
    protected const float steerIgnoreTime = 0.05f;

    /// <summary>No jump of the game's tracks lasts this long, s: a car still "in the air" lies on something.</summary>
    protected const float maxAirTime = 3f;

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
        if (DerbyRacingCarAI.HasWheelOnGround(car))
        {
            currentSteerIgnoreTime += step;
        }

        if (currentSteerIgnoreTime >= steerIgnoreTime || currentAirTime >= maxAirTime)
        {
            owner.StateMachine.ChangeToPreviousState();
        }
    }
}
