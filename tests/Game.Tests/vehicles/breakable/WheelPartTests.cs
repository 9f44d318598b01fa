/*
 * Checks the wheels of a spawned AdvancedCar as breakable parts: how they are registered, what may
 * damage them, what a break leaves behind and how a repair undoes it. Each test spawns a car and
 * reaches its wheels through Wheel, which finds the WheelPart on the wheel collider's own object.
 * Most breaks are made by setting Health to 0; the layer test uses a real collision instead. A
 * broken wheel leaves the Parts registry while its collider stays on the car, and that is what
 * lets RepairWheel put the same part back.
 */
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Parts;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Components;

namespace Game.Tests.vehicles.breakable;

/// <summary>The shipped car's wheels as breakable parts, on the real physics.</summary>
public sealed class WheelPartTests : ArenaTestBase
{
    private static AdvancedCarDamage Damage(AdvancedCar car) => car.VehicleDamage!;

    /// <summary>
    /// Indexes run front left, front right, rear left, rear right.
    /// </summary>
    private static WheelPart Wheel(AdvancedCar car, int index) => car.WheelColliders[index].SceneObject.GetComponent<WheelPart>()!;

    /// <summary>
    /// A wheel starts at 10 health out of a maximum of 100, so starting health and MaxHealth are
    /// separate values.
    /// </summary>
    [Fact]
    public void EveryWheelIsAWheelPartAtTheWheelHealthThatStaysOnTheCar()
    {
        var car = SpawnCar();
        var damage = Damage(car);
        for (var i = 0; i < 4; i++)
        {
            var part = Wheel(car, i);
            Assert.Same(car.WheelData[i], part.WheelData);
            Assert.Same(car.WheelColliders[i], part.Collider);
            Assert.Same(part, damage.Parts[car.WheelColliders[i]]);
            Assert.Equal((10f, 100f), (part.Health, part.MaxHealth));
            Assert.False(part.AutoDetach);
            Assert.False(part.AttachRigidbodyOnBreak);
        }
    }

    /// <summary>
    /// Of the five cases, only a block on the Vehicles layer with vulnerable wheels does damage.
    /// The last case repeats that layer with the wheels invulnerable, which shows that the flag
    /// alone stops it.
    /// </summary>
    [Theory]
    [InlineData("Default", false, false)]
    [InlineData("Props", false, false)]
    [InlineData("Floor", false, false)]
    [InlineData("Vehicles", false, true)]
    [InlineData("Vehicles", true, false)]
    public void OnlyObjectsOnTheVehiclesLayerDamageTheWheelsAndNotWhileTheyAreInvulnerable(string layer, bool invulnerable, bool damaged)
    {
        // Facing east, the left wheels (0 and 2) stand out of the body towards a block 1.5 m to the north.
        var car = SpawnCar(new Vector3(0f, 0.05f, 0f), heading: 90f);
        // The block is 6 m wide and 1 m deep, so its near face at z = 1.5 reaches both left wheels
        // at once.
        PartPucks.Block(new Vector3(0f, 1.5f, 2f), layer, dynamic: true);
        Damage(car).AreWheelsInvulnerable = invulnerable;
        var hits = new List<Collider?[]>();
        car.OnCollision += (_, c) =>
        {
            if (c.Collider?.SceneObject.Name == "Block")
            {
                // Only the colliders are kept, copied out while the event runs, so the checks
                // after the loop don't depend on the Collision object.
                hits.Add(Array.ConvertAll(c.Contacts.ToArray(), p => p.ThisCollider));
            }
        };
        for (var i = 0; i < 60 && hits.Count == 0; i++)
        {
            // The sideways speed is set again before each step so that tyre grip can't stop the
            // slide. The vertical speed is kept, leaving gravity and suspension to act.
            car.Rigidbody!.Velocity = new Vector3(0f, car.Rigidbody.Velocity.Y, 3f);
            Steps(1);
        }

        Assert.NotEmpty(hits);
        var left = new[] { Wheel(car, 0), Wheel(car, 2) };
        // Proves that a wheel really touched the block, so unchanged health in the other cases
        // comes from the rules and not from a miss.
        Assert.Contains(hits[0], c => c is WheelCollider);
        foreach (var wheel in left)
        {
            if (damaged)
            {
                // The wheel lost at least 1 of its 10 health but did not break.
                Assert.InRange(wheel.Health, 0.1f, 9f);
            }
            else
            {
                Assert.Equal(10f, wheel.Health);
            }
        }

        // The front right wheel is on the far side and keeps its health in every case.
        Assert.Equal(10f, Wheel(car, 1).Health);
    }

    [Fact]
    public void ABrokenWheelShrinksHidesItsModelAndThrowsALooseCopyThatIsGoneFiveSecondsLater()
    {
        var car = SpawnCar();
        var damage = Damage(car);
        var events = new List<string>();
        damage.OnPartBroken += (p, o) => events.Add("part " + p.Name + " " + o.Name);
        damage.OnWheelBroken += (w, o) => events.Add("wheel " + w.Name + " " + o.Name);
        Drive(car, 50, 1f);
        // Read before the break, to compare with the speed the loose copy takes over.
        var velocity = car.Rigidbody!.Velocity;
        var collider = car.WheelColliders[0];
        var anchor = car.WheelData[0].ModelAnchor!;

        Wheel(car, 0).Health = 0f;

        Assert.True(car.WheelData[0].IsBroken);
        Assert.Equal(new Vector3(0.4f, 0.4f, 0.4f), collider.Transform.LocalScale);
        Assert.False(anchor.SceneObject.ActiveSelf);
        Assert.False(damage.Parts.ContainsKey(collider));
        // The general part event comes before the wheel event, and each fires once.
        Assert.Equal(["part WheelFL " + car.Name, "wheel WheelFL " + car.Name], events);

        // The copy is a separate object at the root of the scene, found by its clone name; the
        // car's own model is only hidden, ready for a repair.
        var loose = SceneObject.Find(anchor.Name + "(Clone)")!;
        Assert.Null(loose.Transform.Parent);
        Assert.True(loose.ActiveSelf);
        Assert.Equal(anchor.Position, loose.Transform.Position);
        Assert.Equal(Vector3.One, loose.Transform.LocalScale);
        Assert.Equal(velocity, loose.GetComponent<Rigidbody>()!.Velocity);

        // The wheel's radius over the length of its unit world scale, √3: about 0.577 of it.
        Assert.Equal(collider.Radius / MathF.Sqrt(3f), loose.GetComponent<SphereCollider>()!.Radius, 5);

        // Just past the 5 s lifetime. Only the copy goes: the collider lives on at its reduced
        // scale.
        Host.StepSeconds(5.1f);
        Assert.False(loose.IsAlive());
        Assert.True(collider.IsAlive());
        Assert.Equal(new Vector3(0.4f, 0.4f, 0.4f), collider.Transform.LocalScale);
    }

    [Fact]
    public void ARepairedWheelIsBackAtFullHealthAndItsStartingScaleInTheRegistry()
    {
        var car = SpawnCar();
        var damage = Damage(car);
        var wheel = Wheel(car, 2);
        // A maximum of 30 differs from both the starting health of 10 and the usual 100, so the
        // check below shows that a repair restores the current MaxHealth.
        wheel.MaxHealth = 30f;
        wheel.Health = 0f;
        Assert.False(damage.Parts.ContainsKey(car.WheelColliders[2]));

        damage.RepairWheel(2);
        Assert.False(car.WheelData[2].IsBroken);
        Assert.Equal(30f, wheel.Health);
        Assert.Equal(car.WheelData[2].ColliderStartingScale, car.WheelColliders[2].Transform.LocalScale);
        Assert.True(car.WheelData[2].ModelAnchor!.SceneObject.ActiveSelf);
        Assert.Same(wheel, damage.Parts[car.WheelColliders[2]]);

        // Broken again after a repair: it breaks like a new wheel.
        wheel.Health = 0f;
        Assert.True(car.WheelData[2].IsBroken);
        damage.RepairWheels();
        Assert.All(car.WheelData, w => Assert.False(w.IsBroken));
        Assert.Equal(4, damage.Parts.Count);
        // A car has wheels 0 to 3, so 4 is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => damage.RepairWheel(4));
    }

    /// <summary>
    /// The two flags differ here: AreWheelsInvulnerable doesn't hold back BreakAllParts, while
    /// IsInvulnerable on wheel 3 does, leaving it alone in the registry.
    /// </summary>
    [Fact]
    public void BreakingAllPartsBreaksInvulnerableWheelsButNotInvulnerableParts()
    {
        var car = SpawnCar();
        var damage = Damage(car);
        damage.AreWheelsInvulnerable = true;
        Wheel(car, 3).IsInvulnerable = true;
        var broken = new List<VehiclePart>();
        damage.OnPartBroken += (p, _) => broken.Add(p);

        damage.BreakAllParts();
        Assert.Equal([Wheel(car, 0), Wheel(car, 1), Wheel(car, 2)], broken);
        Assert.Equal([car.WheelColliders[3]], damage.Parts.Keys);
        // Half a second later the broken wheel's collider must still exist.
        Steps(25);
        Assert.True(car.WheelColliders[0].IsAlive());
    }
}
