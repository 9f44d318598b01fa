using Platform.Scenes;
using Quarvel.AI.Agents.Derby.Base;
using Quarvel.AI.Agents.Derby.Destruction;
using Quarvel.GameModes;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;
using UlvaneEngine.Props.Vehicles.Cars.BaseCar;
using UlvaneEngine.Tools.StateMachine;

namespace Quarvel.AI.Agents.Derby.Endless;

/// <summary>
/// The endless mode's opponent: a destruction driver that only ever cares about the player's car (aggro
/// and hits of other cars are ignored), always probes with a ray, and whose attack swerves away from
/// obstacles nearer than its target.
/// </summary>
public class DerbyEndlessCarAI : DestructionDerbyCarAI
{
    /// <summary>The running endless mode, kept at creation; null under another mode.</summary>
    protected EndlessGameMode? gameMode;

    /// <summary>The destruction set-up; ray probes only; the running endless mode kept.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        UseAvoidanceCapsule = false;
        var manager = GameModeManager.Instance;
        gameMode = manager.IsAlive() ? manager!.GetGameMode<EndlessGameMode>() : null;
    }

    /// <summary>The destruction rule for the mode's player car only; other cars are left alone.</summary>
    public override void UpdateAggro(Car otherCar, DestructionDerbyGameMode gameMode)
    {
        ArgumentNullException.ThrowIfNull(gameMode);
        if (otherCar.IsAlive() && otherCar == gameMode.PlayerCar)
        {
            base.UpdateAggro(otherCar, gameMode);
        }
    }

    /// <summary>The destruction reaction only to hits by the player's car; other opponents' hits change no aggro.</summary>
    public override void OnDamagedByVehicle(DamageInformation dmgInfo)
    {
        if (IsPlayerCar(dmgInfo.Inflicter as Car))
        {
            base.OnDamagedByVehicle(dmgInfo);
        }
    }

    /// <summary>The destruction operation with <paramref name="startingAggro"/> for the player's car and 0 for any other.</summary>
    public override void AddCarRelationship(Car car, float startingAggro) =>
        base.AddCarRelationship(car, IsPlayerCar(car) ? startingAggro : 0f);

    /// <summary>A new endless attack state.</summary>
    public override State<DerbyCarAI> GetAttackState() => new States.AttackState();

    // Under another mode there is no player car of the mode, so no car counts as it.
    private bool IsPlayerCar(Car? car)
    {
        var mode = gameMode;
        return car.IsAlive() && mode.IsAlive() && car == mode!.PlayerCar;
    }
}
