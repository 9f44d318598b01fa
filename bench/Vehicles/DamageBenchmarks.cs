using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Props;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;
using UlvaneEngine.Tools;

namespace Bench.Vehicles;

/// <summary>
/// What one collision costs the damage model inside the physics callbacks: a wall hit (base term,
/// section lookup, health, events), a touch by another vehicle below a hit (vehicle term, contact
/// event), and one dent of a 1225-vertex body mesh. Each hit is handled exactly as the engine's
/// contact-begin callback hands it over; the health is so large that it never runs out.
/// </summary>
[MemoryDiagnoser]
public class DamageBenchmarks
{
    private Host host = null!;
    private VehicleDamage damage = null!;
    private Collision wallHit = null!;
    private Collision vehicleTouch = null!;
    private MeshDeformer deformer = null!;
    private int events;

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions { PreferencesPath = TempFiles.NewPath("bench.json"), FrameDelta = 0.02f });
        var car = Spawn("Car", Vector3.Zero);
        var other = Spawn("Other", new Vector3(0f, 0f, -10f));
        damage = car.VehicleDamage!;
        damage.MaxHealth = float.MaxValue;
        damage.OnDamaged += _ => events++;
        damage.OnVehicleContact += _ => events++;
        damage.OnHealthChanged += _ => events++;

        // Both cars drive along +z, the rear one 0.5 m/s faster: 0.0025 + (110.25 - 100) × 0.08, below a hit,
        // so it is never registered and every call does the whole work.
        car.Rigidbody!.Velocity = new Vector3(0f, 0f, 10f);
        other.Rigidbody!.Velocity = new Vector3(0f, 0f, 10.5f);
        host.StepFrames(3);

        var box = car.SceneObject.GetComponent<BoxCollider>()!;
        var wall = new SceneObject("Wall");
        var wallBox = wall.AddComponent<BoxCollider>();
        wallHit = Hit(null, wallBox, box, new Vector3(0f, 0f, -20f), new Vector3(0.5f, 0.2f, 1.9f));
        vehicleTouch = Hit(other.Rigidbody, other.SceneObject.GetComponent<BoxCollider>()!, box, new Vector3(0f, 0f, 0.5f), new Vector3(0.5f, 0.2f, -1.9f));

        var panel = new SceneObject("Panel");
        panel.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateSphere(1f, 48);
        deformer = panel.AddComponent<MeshDeformer>();
        deformer.DeformRadius = 0.4f;
        deformer.MaxDeform = 0.2f;
    }

    [GlobalCleanup(Target = nameof(Dent))]
    public void Cleanup() => host.Dispose();

    [GlobalCleanup(Targets = [nameof(WallHit), nameof(VehicleTouch)])]
    public void CleanupHits()
    {
        host.Dispose();

        // Each hit is measured with the events it raises: none raised means the hits were turned away early.
        if (events == 0)
        {
            throw new InvalidOperationException("The hits raised no damage event.");
        }
    }

    [Benchmark]
    public void WallHit() => damage.ProcessDamage(wallHit);

    [Benchmark]
    public void VehicleTouch() => damage.ProcessDamage(vehicleTouch);

    [Benchmark]
    public void Dent() => deformer.DeformMesh(new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, -0.3f));

    private static Vehicle Spawn(string name, Vector3 position)
    {
        var template = SceneObject.CreateTemplate(name);
        template.Layer = Layers.NameToLayer("Vehicles");
        var body = template.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Drag = 0f;
        template.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        template.AddComponent<BenchVehicle>();
        var vehicleDamage = template.AddComponent<VehicleDamage>();
        vehicleDamage.Colliders = [template.AddComponent<BoxColliderSplitter>()];
        return EngineObject.Instantiate(template, position, Quaternion.Identity).GetComponent<Vehicle>()!;
    }

    private static Collision Hit(Rigidbody? otherBody, Collider other, Collider self, Vector3 relativeVelocity, Vector3 point)
    {
        var collision = new Collision { Rigidbody = otherBody, Collider = other, RelativeVelocity = relativeVelocity };
        collision.AddContact(new ContactPoint { Point = point, Normal = Vector3.Back, ThisCollider = self, OtherCollider = other });
        return collision;
    }

    /// <summary>A vehicle with no parts of its own.</summary>
    private sealed class BenchVehicle : Vehicle
    {
        protected override void AssignVehicleComponents()
        {
        }
    }
}
