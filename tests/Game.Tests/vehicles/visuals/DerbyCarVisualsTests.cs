/*
 * Exercises DerbyCarVisuals by editing a car template and then looking at a live copy of it. Each
 * test sets fields on Template first and only then calls Make, which copies the template and
 * returns the visuals of the copy; a field set after that would not reach the car under test. Pipe
 * adds exhaust points to the template itself, while Upgrade builds separate templates that the car
 * only refers to. Tests that are not about upgrades still set both, because a missing one logs a
 * warning.
 */
using Game.Tests.vehicles.visuals.Fixtures;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.Cars.DerbyCar.Components;
using Quarvel.Garage;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Components;

namespace Game.Tests.vehicles.visuals;

/// <summary>
/// The derby car's visuals on a code-built car: nitro flames per exhaust pipe, the roof number plate and
/// the default skins of the default upgrades.
/// </summary>
public sealed class DerbyCarVisualsTests : ArenaTestBase
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one edits its own
    /// template and no setting leaks into the next.
    /// </summary>
    private readonly VisualCars cars = new(typeof(DerbyCarVisuals));

    /// <summary>
    /// The cast holds because the type passed to VisualCars above is the component it puts on the
    /// template.
    /// </summary>
    private DerbyCarVisuals Template => (DerbyCarVisuals)cars.Visuals;

    [Fact]
    public void EachSetExhaustGetsOneFlameAtItsOriginThatOnlyTheNitroLights()
    {
        // The pipes differ in place and turn, so a flame that took the car's pose, or the other
        // pipe's, could not sit at local zero under its own pipe.
        var left = Pipe("ExhaustLeft", new Vector3(-0.4f, 0.3f, -2.1f), Quaternion.Euler(0f, 180f, 0f));
        var right = Pipe("ExhaustRight", new Vector3(0.4f, 0.3f, -2.1f), Quaternion.Euler(10f, 170f, 0f));
        // The empty slot in the middle must be skipped: three entries give two flames, still in
        // the order of the list.
        Template.ExhaustEmissionRoots = [left, null, right];
        Template.NitroExhaustEffect = VisualCars.Effect("Flame");
        Template.DefaultBodyUpgrade = Upgrade(null);
        Template.DefaultWheelsUpgrade = Upgrade(null);

        var visuals = Make();

        Assert.Collection(
            visuals.NitroExhaustEffects,
            f => Assert.Equal("ExhaustLeft", f.Transform.Parent!.SceneObject.Name),
            f => Assert.Equal("ExhaustRight", f.Transform.Parent!.SceneObject.Name));
        Assert.All(visuals.NitroExhaustEffects, f =>
        {
            Assert.Equal(Vector3.Zero, f.Transform.LocalPosition);
            Assert.Equal(Quaternion.Identity, f.Transform.LocalRotation);
            Assert.False(f.IsPlaying);
        });
        Assert.False(visuals.IsShowingNitroEffects);

        visuals.SetNitroEffectsEnabled(true);
        Steps(10);
        // ToArray reads the times now. A lazy query would read them again at the comparison below
        // and only compare the later values with themselves.
        var times = visuals.NitroExhaustEffects.Select(f => f.Time).ToArray();
        visuals.SetNitroEffectsEnabled(true);

        // Still burning, and not restarted: each run goes on from where it was.
        Assert.True(visuals.IsShowingNitroEffects);
        Assert.All(visuals.NitroExhaustEffects, f => Assert.True(f.IsPlaying));
        // No step runs between the two readings, so the times must be exactly equal; a restart
        // would have set them back.
        Assert.Equal(times, visuals.NitroExhaustEffects.Select(f => f.Time));
        Assert.All(times, t => Assert.True(t > 0.1f, $"a flame ran {t} s"));

        visuals.SetNitroEffectsEnabled(false);
        // The second call checks that switching off twice changes nothing further.
        visuals.SetNitroEffectsEnabled(false);

        Assert.False(visuals.IsShowingNitroEffects);
        Assert.All(visuals.NitroExhaustEffects, f => Assert.False(f.IsPlaying));
        // This also covers the null pipe above: an empty slot is no reason for a warning.
        Assert.Empty(Host.Log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void WithoutAFlameTemplateTheNitroSwitchOnlyTracksItsState()
    {
        // The pipe is there on purpose, so the empty list of flames below can only come from
        // NitroExhaustEffect being left unset.
        Template.ExhaustEmissionRoots = [Pipe("Exhaust", Vector3.Zero, Quaternion.Identity)];
        Template.DefaultBodyUpgrade = Upgrade(null);
        Template.DefaultWheelsUpgrade = Upgrade(null);
        var visuals = Make();

        visuals.SetNitroEffectsEnabled(true);

        Assert.Empty(visuals.NitroExhaustEffects);
        Assert.True(visuals.IsShowingNitroEffects);
    }

    [Fact]
    public void ThePlateIsHiddenUntilShownAndItsTextGoesIntoEveryTextMeshThatWasActive()
    {
        var plate = new SceneObject("RoofNumberPlate", cars.Template.Transform);
        plate.AddComponent<TextMesh>().Text = "0";
        new SceneObject("Front", plate.Transform).AddComponent<TextMesh>().Text = "0";
        var spare = new SceneObject("Spare", plate.Transform);
        spare.AddComponent<TextMesh>().Text = "spare";
        // Switched off on the template, so the copy starts with this text mesh inactive and it
        // must keep its own text.
        spare.SetActive(false);
        Template.RoofNumberPlateRoot = plate.Transform;
        Template.DefaultBodyUpgrade = Upgrade(null);
        Template.DefaultWheelsUpgrade = Upgrade(null);

        var visuals = Make();
        var copy = visuals.RoofNumberPlateRoot!.SceneObject;
        // Nothing here switched the template's plate off, so it is the visuals that hide it on the
        // copy.
        Assert.False(copy.ActiveSelf);

        // The text is set while the plate is still hidden. Front must get it although its parent
        // is inactive and Spare must not, so activity under the hidden root at this moment cannot
        // decide which meshes are written.
        visuals.SetRoofNumberPlateText("17");
        visuals.SetRoofNumberPlateEnabled(true);

        Assert.True(copy.ActiveSelf);
        Assert.Equal("17", copy.GetComponent<TextMesh>()!.Text);
        Assert.Equal("17", copy.Transform.Find("Front")!.SceneObject.GetComponent<TextMesh>()!.Text);
        Assert.Equal("spare", copy.Transform.Find("Spare")!.SceneObject.GetComponent<TextMesh>()!.Text);

        visuals.SetRoofNumberPlateEnabled(false);
        Assert.False(copy.ActiveSelf);
    }

    [Fact]
    public void ACarWithoutAPlateIgnoresThePlateCalls()
    {
        Template.DefaultBodyUpgrade = Upgrade(null);
        Template.DefaultWheelsUpgrade = Upgrade(null);
        var visuals = Make();

        visuals.SetRoofNumberPlateEnabled(true);
        visuals.SetRoofNumberPlateText("3");

        Assert.Null(visuals.RoofNumberPlateRoot);
        Assert.Empty(Host.Log.AtLeast(LogLevel.Warning));
    }

    // the default body and wheels upgrades: "skin" (one that carries a skin), "bare" (none), "missing"
    [Theory]
    [InlineData("skin", "skin", "Chrome", "Alloy", new string[0])]
    [InlineData("bare", "skin", "-", "Alloy", new string[0])]
    [InlineData("missing", "missing", "Red", "Steel", new[] { "Default body upgrade is not set for car \"TestCar(Clone)\".", "Default wheels upgrade is not set for car \"TestCar(Clone)\"." })]
    public void TheDefaultUpgradesSkinsGoOverTheDefaultSkinsOfBodyAndWheels(string body, string wheels, string bodySkin, string wheelsSkin, string[] warnings)
    {
        var skins = new[] { "Red", "Steel", "Suit", "Chrome", "Alloy" }.ToDictionary(n => n, n => new Material { Name = n });
        Template.DefaultSkins = new CarSkinConfiguration { Body = skins["Red"], Wheels = skins["Steel"], Driver = skins["Suit"] };
        // Turns a word of the row into an upgrade. A bare upgrade exists but has no skin, a
        // missing one is null, and a mistyped word throws instead of passing as one of them.
        CarUpgrade? Default(string kind, Material skin) => kind switch
        {
            "skin" => Upgrade(skin),
            "bare" => Upgrade(null),
            "missing" => null,
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such row"),
        };
        Template.DefaultBodyUpgrade = Default(body, skins["Chrome"]);
        Template.DefaultWheelsUpgrade = Default(wheels, skins["Alloy"]);

        var visuals = Make();

        // "-" stands for no material. In the second row the bare body upgrade replaces Red with
        // nothing, giving "-", while in the third the upgrade is missing and Red stays.
        Assert.All(visuals.BodyMeshRenderers, r => Assert.Equal(bodySkin, r.SharedMaterial?.Name ?? "-"));
        Assert.All(visuals.WheelMeshRenderers, r => Assert.Equal(wheelsSkin, r.SharedMaterial?.Name ?? "-"));
        Assert.Equal("Suit", visuals.DriverMeshRenderers[0].SharedMaterial!.Name);
        // The sequences are compared in order, body before wheels, and the rows with both upgrades
        // present must log nothing.
        Assert.Equal(warnings, Host.Log.AtLeast(LogLevel.Warning).Select(e => e.Message));
    }

    /// <summary>
    /// Copies the template as it stands at the call, so set it up first. IsType accepts only
    /// DerbyCarVisuals itself, not a derived type.
    /// </summary>
    private DerbyCarVisuals Make()
    {
        var car = EngineObject.Instantiate(cars.Template, Spawn, Quaternion.Identity).GetComponent<AdvancedCar>()!;
        return Assert.IsType<DerbyCarVisuals>(car.VehicleVisuals);
    }

    private Transform Pipe(string name, Vector3 position, Quaternion rotation)
    {
        // Parented to the template, so that copying the car copies the pipe along with it.
        var pipe = new SceneObject(name, cars.Template.Transform).Transform;
        pipe.LocalPosition = position;
        pipe.LocalRotation = rotation;
        return pipe;
    }

    // An upgrade of the garage, an authored template of its own outside the car.
    private static CarUpgrade Upgrade(Material? skin)
    {
        var upgrade = SceneObject.CreateTemplate("Upgrade").AddComponent<CarUpgrade>();
        upgrade.Skin = skin;
        return upgrade;
    }
}
