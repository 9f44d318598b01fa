using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Parts;
using UlvaneEngine.Props.Vehicles.Cars;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Components;

namespace Quarvel.Cars.DerbyCar.Components;

/// <summary>
/// The derby car's damage: on top of the wheels, the doors (on a hinge and a weak lock), exhausts,
/// bumpers, hood, boot and roof number plate are breakable parts; an armour soaks up health losses
/// before the health does; an axle whose two wheels are broken drops onto the body; broken-off parts and
/// loose wheels move to the layer "VehicleIgnore"; and a wrecked car loses every part at once. Main thread only.
/// </summary>
public class DerbyCarDamage : AdvancedCarDamage
{
    // Local scale of both wheel colliders of an axle that lost its two wheels: it rests on the body.
    private static readonly Vector3 CollapsedWheelScale = new(0.01f, 0.01f, 0.01f);

    /// <summary>Break force of a door's hinge joint, N.</summary>
    public float DoorHingeBreakForce = 800f;

    /// <summary>Break torque of a door's hinge joint, N m.</summary>
    public float DoorHingeBreakTorque = 10f;

    /// <summary>Break force of a door's lock, N; the lock's break torque is infinite.</summary>
    public float DoorLockBreakForce = 10f;

    public float BumperHealth = 10f;

    public float HoodHealth = 20f;

    public float BootHealth = 20f;

    public float ExhaustHealth = 5f;

    public float RoofNumberPlateHealth = 20f;

    /// <summary>Door objects, each with a hinge placeholder and a rigid body of its own.</summary>
    public List<Transform> Doors = [];

    public List<Transform> Exhausts = [];

    public Transform? BumperFront;

    public Transform? BumperRear;

    public Transform? Hood;

    public Transform? Boot;

    private int vehicleIgnoreLayer;
    private DerbyCar? derbyCar;

    /// <summary>Armour capacity, for display; the armour boost sets it.</summary>
    [NotAuthored]
    public float MaxArmor { get; set; }

    /// <summary>Armour left: health losses come off it first.</summary>
    [NotAuthored]
    public float Armor { get; set; }

    /// <summary>The owning car, set at set-up.</summary>
    public DerbyCar? DerbyCar => derbyCar;

    /// <summary>
    /// The car, the advanced set-up (layers, splitters, full health, then the parts), the wreck handler, and
    /// the layer of broken-off parts. The wreck handler is added before the car's sound and the game modes
    /// add theirs, so those already see every part broken.
    /// </summary>
    public override void OnVehicleSet()
    {
        derbyCar = Vehicle as DerbyCar;
        base.OnVehicleSet();
        OnBroken += OnWrecked;
        vehicleIgnoreLayer = Layers.NameToLayer("VehicleIgnore");
    }

    /// <summary>
    /// A decrease comes off the armour first; only what the armour cannot take reaches the health (and
    /// when it takes it all, the health and <see cref="VehicleDamage.OnHealthChanged"/> stay untouched).
    /// The armour goes before the invincibility test, so an invincible car still loses armour.
    /// </summary>
    public override void SetHealth(float newHealth)
    {
        var decrease = Health - newHealth;
        if (decrease > 0f)
        {
            var armor = Armor;
            var left = armor - decrease;
            Armor = Mathf.Clamp(left, 0f, armor);
            if (left >= 0f)
            {
                return;
            }

            newHealth = Health - MathF.Abs(left);
        }

        base.SetHealth(newHealth);
    }

    /// <summary>A wreck by <see cref="VehicleDamage.Break"/> takes the armour with the health: a retired car is wrecked, armoured or not.</summary>
    protected override void ClearHealthForWreck()
    {
        Armor = 0f;
        base.ClearHealthForWreck();
    }

    /// <summary>Wheels, doors, exhausts, bumpers, hood, boot and roof number plate, then the car's centre of mass again.</summary>
    public override void ConfigureParts()
    {
        base.ConfigureParts();
        ConfigureDoors();
        ConfigureExhausts();
        ConfigureBumper(BumperFront);
        ConfigureBumper(BumperRear);
        ConfigureHood();
        ConfigureBoot();
        ConfigureRoofNumberPlates();
        if (derbyCar.IsAlive())
        {
            derbyCar!.ResetCenterOfMass();
        }
    }

    /// <summary>
    /// Each door hangs on a hinge (from its placeholder) and a weak lock, both to the car's body, and becomes
    /// a jointed part: at half health when the first joint breaks (the lock: it swings open), off with the second.
    /// </summary>
    public void ConfigureDoors()
    {
        var carBody = derbyCar.IsAlive() ? derbyCar!.Rigidbody : SceneObject.GetComponent<Rigidbody>();
        foreach (var door in Doors)
        {
            if (!door.IsAlive())
            {
                AddPart(null, true, true);
                continue;
            }

            var doorObject = door.SceneObject;
            var placeholder = doorObject.GetComponent<HingePlaceholder>();
            if (placeholder.IsAlive())
            {
                var hinge = doorObject.AddComponent<HingeJoint>();
                hinge.BreakForce = DoorHingeBreakForce;
                hinge.BreakTorque = DoorHingeBreakTorque;
                hinge.Anchor = placeholder!.Anchor;
                hinge.Axis = placeholder.Axis;
                hinge.Limits = placeholder.Limits.ToJointLimits();
                hinge.UseLimits = placeholder.UseLimits;
                hinge.ConnectedBody = carBody;
            }
            else
            {
                Log.Warning("Door \"" + door.Name + "\" of car \"" + Name + "\" has no hinge placeholder; only its lock holds it.", this);
            }

            var lockJoint = doorObject.AddComponent<FixedJoint>();
            lockJoint.BreakForce = DoorLockBreakForce;
            lockJoint.BreakTorque = float.PositiveInfinity;
            lockJoint.ConnectedBody = carBody;
            AddPart(door, true, true);
        }
    }

    public void ConfigureExhausts()
    {
        foreach (var exhaust in Exhausts)
        {
            AddPart(exhaust, ExhaustHealth, false, false);
        }
    }

    /// <summary>A bumper part; a missing bumper is only noted (many cars have none).</summary>
    public void ConfigureBumper(Transform? bumper)
    {
        if (!bumper.IsAlive())
        {
            Log.Info("Bumper not set for car " + Name + ".", this);
            return;
        }

        AddPart(bumper, BumperHealth, false, true);
    }

    public void ConfigureHood() => AddPart(Hood, HoodHealth, false, true);

    public void ConfigureBoot()
    {
        if (!Boot.IsAlive())
        {
            Log.Warning("Boot not set for car " + Name + ".", this);
            return;
        }

        AddPart(Boot, BootHealth, false, true);
    }

    /// <summary>The derby visuals' roof number plate, when the car has one.</summary>
    public void ConfigureRoofNumberPlates()
    {
        var visuals = derbyCar.IsAlive() ? derbyCar!.VehicleVisuals : null;
        if (visuals.IsAlive() && visuals!.RoofNumberPlateRoot.IsAlive())
        {
            AddPart(visuals.RoofNumberPlateRoot, RoofNumberPlateHealth, false, false);
        }
    }

    /// <summary>
    /// The base break; then a part that came off (no parent any more, or to be destroyed) moves with its
    /// children to "VehicleIgnore", so its colliders stop counting as the car's. A broken wheel keeps its layer.
    /// </summary>
    public override void OnPartBroke(VehiclePart part, bool autoDestroy)
    {
        base.OnPartBroke(part, autoDestroy);
        if (part.IsAlive() && vehicleIgnoreLayer >= 0 && (part.Transform.Parent is null || autoDestroy))
        {
            SetLayer(part.Transform, vehicleIgnoreLayer);
        }
    }

    /// <summary>
    /// A loose wheel starts where the wheel was, against the car's body: on "VehicleIgnore" like the other
    /// broken-off parts, so its own car does not push it along.
    /// </summary>
    protected override void OnLooseWheelThrown(SceneObject looseWheel)
    {
        if (vehicleIgnoreLayer >= 0)
        {
            SetLayer(looseWheel.Transform, vehicleIgnoreLayer);
        }
    }

    /// <summary>The wheel break; when the other wheel of the same axle (0 with 1, 2 with 3) is broken too, the axle drops.</summary>
    public override void OnWheelBroke(WheelData wd)
    {
        base.OnWheelBroke(wd);
        var car = derbyCar;
        if (!car.IsAlive())
        {
            return;
        }

        var otherIndex = wd.Index switch
        {
            0 => 1,
            1 => 0,
            2 => 3,
            3 => 2,
            _ => -1,
        };
        var wheels = car!.WheelData;
        if (otherIndex < 0 || otherIndex >= wheels.Count || !wheels[otherIndex].IsBroken)
        {
            return;
        }

        foreach (var wheel in (ReadOnlySpan<WheelData>)[wd, wheels[otherIndex]])
        {
            if (wheel.Collider.IsAlive())
            {
                wheel.Collider!.Transform.LocalScale = CollapsedWheelScale;
            }
        }
    }

    private static void SetLayer(Transform transform, int layer)
    {
        transform.SceneObject.Layer = layer;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            SetLayer(transform.GetChild(i), layer);
        }
    }

    private void OnWrecked(DamageInformation dmgInfo) => BreakAllParts();
}
