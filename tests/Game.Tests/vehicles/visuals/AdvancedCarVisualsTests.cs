/*
 * Exercises a car's visuals by editing a template, instantiating it and inspecting the copy.
 * Renderers are sorted into body, wheel and driver groups by material, and skins and visibility
 * switches then act on those groups. Other tests read the log for set-up warnings, pass hand-made
 * damage straight to the visuals to compare mesh vertices and count effects, or wreck cars to look
 * for smoke. The template has to be fully set up before a copy is made, since the copy's set-up
 * takes place during instantiation.
 */
using Game.Tests.vehicles.visuals.Fixtures;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Props;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Components;

namespace Game.Tests.vehicles.visuals;

/// <summary>
/// The advanced car's visuals on a code-built car in the arena: renderer groups and skins, the set-up
/// warnings, hits (dents and hit effects) and the damage smoke's switches.
/// </summary>
public sealed class AdvancedCarVisualsTests : ArenaTestBase
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so changes one case makes to
    /// this template do not reach another.
    /// </summary>
    private readonly VisualCars cars = new();

    [Fact]
    public void RenderersAreSortedByTheTemplatesMaterialsAndEachSkinDressesOnlyItsGroup()
    {
        var red = new Material { Name = "Red" };
        var steel = new Material { Name = "Steel" };
        var chrome = new Material { Name = "Chrome" };
        // The driver skin is left out on purpose, to show what a missing entry does to its group.
        cars.Visuals.DefaultSkins = new CarSkinConfiguration { Body = red, Wheels = steel };
        // This renderer carries the body's paint, so only its inactive object can keep it out of
        // the body group.
        var hidden = new SceneObject("Hidden", cars.Template.Transform);
        hidden.AddComponent<MeshRenderer>().SharedMaterial = cars.BodyPaint;
        hidden.SetActive(false);
        // Has no material, so it matches no group, yet it must still appear in the list of all
        // renderers.
        var bare = new SceneObject("Bare", cars.Template.Transform).AddComponent<MeshRenderer>();

        var visuals = Make().VehicleVisuals!;

        // The groups were decided by the template's materials. The body renderers already wear red
        // at this point and are still listed, so dressing them does not change the grouping.
        Assert.Equal(["BodyModel", "CabinModel"], Names(visuals.BodyMeshRenderers));
        Assert.Equal(["WheelModel", "WheelModel", "WheelModel", "WheelModel"], Names(visuals.WheelMeshRenderers));
        Assert.Equal(["DriverModel"], Names(visuals.DriverMeshRenderers));
        Assert.DoesNotContain(visuals.MeshRenderers, r => r.SceneObject.Name == "Hidden");
        Assert.Contains(visuals.MeshRenderers, r => r.SceneObject.Name == "Bare");

        // The default skins are on; a configuration without a driver leaves the driver with no material.
        Assert.All(visuals.BodyMeshRenderers, r => Assert.Same(red, r.SharedMaterial));
        Assert.All(visuals.WheelMeshRenderers, r => Assert.Same(steel, r.SharedMaterial));
        // A skin that is not given is applied as no material; the renderer does not fall back to
        // the paint it had.
        Assert.Null(Assert.Single(visuals.DriverMeshRenderers).SharedMaterial);

        visuals.SetWheelSkin(chrome);
        visuals.SetDriverSkin(red);
        // Replaces the skins of all three groups in one call, so the body goes from red to steel
        // while the wheels end up in chrome.
        visuals.SetSkins(new CarSkinConfiguration { Body = steel, Wheels = chrome, Driver = chrome });
        visuals.SetDriverEnabled(false);

        Assert.All(visuals.BodyMeshRenderers, r => Assert.Same(steel, r.SharedMaterial));
        Assert.All(visuals.WheelMeshRenderers, r => Assert.Same(chrome, r.SharedMaterial));
        // Hiding the driver switches off its renderer only; the next line checks that body and
        // wheels stay visible.
        Assert.False(visuals.DriverMeshRenderers[0].Enabled);
        Assert.All(visuals.BodyMeshRenderers.Concat(visuals.WheelMeshRenderers), r => Assert.True(r.Enabled));
        // The windows belong to no group, so neither the skins nor the switches may touch them:
        // they keep their glass and stay enabled throughout.
        var windows = visuals.MeshRenderers.Single(r => r.SceneObject.Name == "Windows");
        Assert.Same(cars.Glass, windows.SharedMaterial);
        Assert.True(windows.Enabled);
        Assert.Null(visuals.MeshRenderers.Single(r => r.SceneObject.Name == "Bare").SharedMaterial);

        // The reverse of the earlier switch: body and wheels go dark while the driver comes back,
        // which shows the three switches are independent.
        visuals.SetBodyEnabled(false);
        visuals.SetWheelsEnabled(false);
        visuals.SetDriverEnabled(true);

        Assert.All(visuals.BodyMeshRenderers.Concat(visuals.WheelMeshRenderers), r => Assert.False(r.Enabled));
        Assert.True(visuals.DriverMeshRenderers[0].Enabled);
        Assert.True(windows.Enabled);
    }

    [Fact]
    public void ATemplateMaterialOfNoneGathersNoRendererNotEvenOnesWithoutAMaterial()
    {
        // With no template material for the driver, a plain comparison of materials would match
        // the renderer that has none; the group must stay empty instead.
        cars.Visuals.TemplateSkins.Driver = null;
        new SceneObject("Bare", cars.Template.Transform).AddComponent<MeshRenderer>();

        var visuals = Make().VehicleVisuals!;

        Assert.Empty(visuals.DriverMeshRenderers);
        Assert.Equal(2, visuals.BodyMeshRenderers.Count);
        // The driver model now belongs to no group, so no skin is put on it and it keeps its own
        // paint.
        Assert.Same(cars.DriverPaint, visuals.MeshRenderers.Single(r => r.SceneObject.Name == "DriverModel").SharedMaterial);
    }

    /// <summary>
    /// Each row pairs option words with the exact warnings expected, in order. A missing reference
    /// is reported only when the feature using it is switched on, so "noMeshes missingMesh" without
    /// "dent" expects none. The texts must match to the character, including the trailing space
    /// after the missing-mesh message.
    /// </summary>
    public static TheoryData<string, string[]> SetUpProblems => new()
    {
        { "", [] },
        { "hit", ["Hit effect is not set for car \"TestCar(Clone)\"."] },
        { "hit hitEffect", [] },
        {
            "smoke",
            [
                "Smoke effect is not set for car \"TestCar(Clone)\".",
                "Hood camera transform is not set for car \"TestCar(Clone)\".",
                "Hood transform is not set for car \"TestCar(Clone)\"; it shows no damage smoke.",
            ]
        },
        { "smoke smokeEffect hoodCamera", ["Hood transform is not set for car \"TestCar(Clone)\"; it shows no damage smoke."] },
        { "smoke smokeEffect hood hoodCamera", [] },
        { "hitEffect smokeEffect", [] },
        { "dent noMeshes", ["Meshes not set in car visuals for car TestCar(Clone)."] },
        { "dent missingMesh", ["Missing body mesh reference for car TestCar(Clone). "] },
        { "noMeshes missingMesh", [] },
    };

    [Theory]
    [MemberData(nameof(SetUpProblems))]
    public void SetUpWarnsOfWhatASwitchedOnFeatureLacks(string setup, string[] warnings)
    {
        // Everything is cleared on the template first, so a row's words alone decide what the car
        // has.
        var visuals = cars.Visuals;
        visuals.UseHitEffect = false;
        visuals.UseSmokeEffect = false;
        visuals.DeformMeshes = false;
        visuals.HitEffect = null;
        visuals.SmokeEffect = null;
        visuals.HoodTransform = null;
        visuals.HoodCameraTransform = null;
        // Removing empty entries matters for the first row: splitting an empty string would
        // otherwise yield one empty word, which the option table does not contain, and the lookup
        // would throw.
        foreach (var option in setup.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            SetUpOptions[option](visuals, cars);
        }

        var car = Make();

        // Takes in errors as well as warnings, so an unexpected error also fails the row.
        Assert.Equal(warnings, Host.Log.AtLeast(LogLevel.Warning).Select(e => e.Message));
        Assert.All(Host.Log.AtLeast(LogLevel.Warning), e => Assert.Equal("TestCar(Clone)", e.Context));
        // Denting over set meshes: a deformer for each, a missing mesh's place kept; otherwise none anywhere.
        var deformers = car.VehicleVisuals!.MeshDeformers;
        // The outcome for the deformers is chosen by the row's whole text, so a row added to the
        // data also needs a case here.
        switch (setup)
        {
            // The mesh list is an empty place followed by the cabin. The deformer list keeps that
            // shape, with null first, so an index means the same mesh in both.
            case "dent missingMesh":
                Assert.Collection(deformers, d => Assert.Null(d), d => Assert.Same(car.Transform.Find("CabinModel")!.SceneObject, d!.SceneObject));
                break;
            case "" or "hit" or "hit hitEffect" or "smoke" or "smoke smokeEffect hoodCamera" or "smoke smokeEffect hood hoodCamera"
                or "hitEffect smokeEffect" or "dent noMeshes" or "noMeshes missingMesh":
                Assert.Empty(deformers);
                // An empty list is not enough: the body model must not have been given a deformer
                // component either.
                Assert.Null(car.Transform.Find("BodyModel")!.SceneObject.GetComponent<MeshDeformer>());
                break;
            default:
                // Makes a new or misspelt row fail loudly instead of passing with its deformers
                // unchecked.
                throw new ArgumentOutOfRangeException(nameof(setup), setup, "no such row");
        }
    }

    // Each word of a set-up row: what it switches on or sets in the template's visuals (all off before).
    private static readonly Dictionary<string, Action<AdvancedCarVisuals, VisualCars>> SetUpOptions = new()
    {
        ["hit"] = (visuals, _) => visuals.UseHitEffect = true,
        ["smoke"] = (visuals, _) => visuals.UseSmokeEffect = true,
        ["dent"] = (visuals, _) => visuals.DeformMeshes = true,
        ["hitEffect"] = (visuals, _) => visuals.HitEffect = VisualCars.Effect("Sparks"),
        ["smokeEffect"] = (visuals, _) => visuals.SmokeEffect = VisualCars.Effect("Smoke"),
        ["hood"] = (visuals, cars) => visuals.HoodTransform = cars.Hood,
        ["hoodCamera"] = (visuals, cars) => visuals.HoodCameraTransform = cars.HoodCamera,
        ["noMeshes"] = (visuals, _) => visuals.BodyMeshes = [],
        ["missingMesh"] = (visuals, cars) => visuals.BodyMeshes = [null, cars.Cabin.GetComponent<MeshFilter>()],
    };

    [Fact]
    public void EveryBodyDeformerTakesTheCarsDentSettings()
    {
        // The settings are written once on the car's visuals; the test then finds the same three
        // numbers on the deformer of each body mesh.
        cars.Visuals.DeformMeshes = true;
        cars.Visuals.DeformRadius = 0.3f;
        cars.Visuals.DeformNoise = 0.01f;
        cars.Visuals.MaxDeform = 0.15f;

        var deformers = Make().VehicleVisuals!.MeshDeformers;

        Assert.Equal(["BodyModel", "CabinModel"], deformers.Select(d => d!.SceneObject.Name));
        Assert.All(deformers, d => Assert.Equal((0.3f, 0.01f, 0.15f), (d!.DeformRadius, d.DeformNoise, d.MaxDeform)));
    }

    // has a contact point, damage, denting on | the body dents, one hit effect
    [Theory]
    [InlineData(true, 1.5f, true, true, true)]
    [InlineData(true, 1f, true, true, true)]
    [InlineData(true, 0.99f, true, false, false)]
    [InlineData(false, 5f, true, false, false)]
    [InlineData(true, 1.5f, false, false, true)]
    public void AHitOfOneOrMoreWithAContactPointDentsEveryBodyMeshOnceAndThrowsOneHitEffectThere(bool hasContact, float damage, bool denting, bool dents, bool sparks)
    {
        // The rows bracket the threshold: damage of exactly 1 counts and 0.99 does not. Without a
        // contact point even damage of 5 does nothing, and with denting off the hit effect still
        // appears.
        cars.Visuals.DeformMeshes = denting;
        cars.Visuals.UseHitEffect = true;
        cars.Visuals.HitEffect = VisualCars.Effect("Sparks", playOnAwake: true);
        // The gap in the middle checks that a missing mesh is passed over and the cabin after it
        // is still dented.
        cars.Visuals.BodyMeshes = [cars.Body.GetComponent<MeshFilter>(), null, cars.Cabin.GetComponent<MeshFilter>()];
        var car = Make();
        var visuals = car.VehicleVisuals!;
        var body = car.Transform.Find("BodyModel")!.SceneObject.GetComponent<MeshFilter>()!;
        var cabin = car.Transform.Find("CabinModel")!.SceneObject.GetComponent<MeshFilter>()!;
        // The vertices are copied because denting changes the mesh, and the test needs the state
        // before the hit to compare with.
        var bodyBefore = body.Mesh.Vertices.ToArray();
        var cabinBefore = cabin.Mesh.Vertices.ToArray();

        // At the body model's origin (its vertex 0): a dent of 0.5 m along -x moves only vertices within 0.4 m of it.
        var point = body.Transform.Position;
        // Called directly, with no collision, so contact, position and damage are exactly the
        // row's.
        visuals.OnCarDamaged(Hit(hasContact, point, damage));

        var bodyMoved = Moved(bodyBefore, body.Mesh.Vertices);
        Assert.Equal(dents, bodyMoved.Length > 0);
        // The same hit is offered to the cabin, but in the cabin's own space the point lies too
        // far from its vertices to move them.
        Assert.Empty(Moved(cabinBefore, cabin.Mesh.Vertices));
        var effects = Effects(car, "Sparks(Clone)");
        Assert.Equal(sparks ? 1 : 0, effects.Length);
        if (sparks)
        {
            // The effect stands at the contact point, unrotated, although the hit's normal points
            // right.
            Assert.Equal(point, effects[0].Transform.Position);
            Assert.Equal(Quaternion.Identity, effects[0].Transform.Rotation);
        }

        if (dents)
        {
            // Deformers dent in each mesh's own space: the cabin's vertex 0 under a hit at its origin moves too.
            visuals.OnCarDamaged(Hit(true, cabin.Transform.Position, damage));
            Assert.NotEmpty(Moved(cabinBefore, cabin.Mesh.Vertices));
            // Compares which vertices have moved since the start, not how far: the hit on the
            // cabin must add none to the body's set.
            Assert.Equal(bodyMoved, Moved(bodyBefore, body.Mesh.Vertices));
        }

        // The gap in the mesh list causes a missing-mesh warning when denting is on; that is the
        // only kind allowed.
        Assert.DoesNotContain(Host.Log.AtLeast(LogLevel.Warning), e => !e.Message.StartsWith("Missing body mesh", StringComparison.Ordinal));
    }

    [Fact]
    public void WithTheSmokeSwitchedOffOrNoHoodAWreckedCarShowsNoSmoke()
    {
        // The effect is set for both cars, so its absence cannot explain why they show no smoke.
        cars.Visuals.SmokeEffect = VisualCars.Effect("Smoke", playOnAwake: true);
        cars.Visuals.HoodCameraTransform = cars.HoodCamera;
        // Made before the switch is turned on below, so this copy keeps the smoke off. Moving this
        // line down would turn it into a second car without a hood.
        var off = Make();

        cars.Visuals.UseSmokeEffect = true;
        var noHood = Make(new Vector3(10f, 0.05f, -490f));

        // Health is taken to 0 only after set-up, and the steps that follow give the visuals
        // frames in which smoke could start.
        off.VehicleDamage!.Health = 0f;
        noHood.VehicleDamage!.Health = 0f;
        Steps(2);

        Assert.Null(off.VehicleVisuals!.SmokeEffectInstance);
        Assert.Null(noHood.VehicleVisuals!.SmokeEffectInstance);
        // Looks through the car's children too, so an effect created but not recorded in the
        // property would still be found.
        Assert.Empty(Effects(off, "Smoke(Clone)"));
        Assert.Empty(Effects(noHood, "Smoke(Clone)"));
    }

    /// <summary>
    /// Copies the template as it stands at the time of the call, so edits to it must come first.
    /// Without a position the car goes to the arena's spawn point.
    /// </summary>
    private AdvancedCar Make(Vector3? position = null)
    {
        var car = EngineObject.Instantiate(cars.Template, position ?? Spawn, Quaternion.Identity).GetComponent<AdvancedCar>()!;
        Assert.NotNull(car.VehicleVisuals);
        return car;
    }

    /// <summary>
    /// Builds a hit whose push and normal are fixed: 0.5 along -x against a normal along +x. Only
    /// the contact flag, the point and the damage vary between calls.
    /// </summary>
    private static DamageInformation Hit(bool hasContact, Vector3 point, float damage) => new()
    {
        HasContactPoint = hasContact,
        ContactPoint = new ContactPoint { Point = point, Normal = Vector3.Right },
        ContactForce = new Vector3(-0.5f, 0f, 0f),
        Damage = damage,
    };

    /// <summary>
    /// Returns the indexes of changed vertices in ascending order, so two results can be compared
    /// directly. The comparison is exact, so the slightest shift counts, and the second list must
    /// be at least as long as the first.
    /// </summary>
    private static int[] Moved(Vector3[] before, ReadOnlySpan<Vector3> now)
    {
        var moved = new List<int>();
        for (var i = 0; i < before.Length; i++)
        {
            if (before[i] != now[i])
            {
                moved.Add(i);
            }
        }

        return [.. moved];
    }

    // A pooled copy is named like a plain one, with its number in the pool after "#".
    private static ParticleSystem[] Effects(AdvancedCar car, string name) =>
        car.SceneObject.GetComponentsInChildren<ParticleSystem>().Where(p => p.SceneObject.Name.Split('#')[0] == name && p.OrNull() is not null).ToArray();

    /// <summary>
    /// Keeps the order of the list, so the name checks also pin the order in which renderers were
    /// gathered.
    /// </summary>
    private static string[] Names(List<MeshRenderer> renderers) => renderers.Select(r => r.SceneObject.Name).ToArray();
}
