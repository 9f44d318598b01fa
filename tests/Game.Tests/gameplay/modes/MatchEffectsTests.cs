using Platform.Input;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Pooling;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Game.Tests.Gameplay.Modes;

/// <summary>
/// The effects a real match makes, sparks of the cars' hits and splinters of the props the player's car
/// breaks, come from the pooling manager's pools and go back there: a fight makes no new effect objects.
/// </summary>
public sealed class MatchEffectsTests : DerbyModeTestBase
{
    [Fact]
    public void TheHitsOfAFightThrowSparksFromTheirPoolAndThePoolMakesNoMore()
    {
        Boot(NewMission(opponents: 5));
        Host.StepUntil(() => Mode.IsCountdownFinished, 600, "GO");
        var pooler = Manager<PoolingManager>.Instance!;
        var template = Mode.SpawnedCars[0].VehicleVisuals!.HitEffect!.SceneObject;
        var pool = pooler.GetPool(template)!;
        var made = pool.CreatedCount;
        var sparks = new HashSet<ParticleSystem>();
        var hits = 0;
        foreach (var car in Mode.SpawnedCars)
        {
            // The visuals take the hit first: its sparks are under the car by now.
            car.VehicleDamage!.OnDamaged += info =>
            {
                hits += info.HasContactPoint && info.Damage >= 1f ? 1 : 0;
                sparks.UnionWith(Sparks(car));
            };
        }

        Host.StepUntil(() => hits >= 12, 3000, "a dozen damaging hits");
        Steps(50);

        Assert.NotEmpty(sparks);
        Assert.All(sparks, s => Assert.True(pooler.ContainsInstance(s.SceneObject), s.Name + " is not from the pool"));
        Assert.Equal(made, pool.CreatedCount);
        Assert.Empty(LogLines("Expanding pool"));

        // A second after the last hit they are all back under the pool's root (a hit may just have thrown new ones).
        Host.StepUntil(() => Mode.SpawnedCars.All(c => Sparks(c).Length == 0), 200, "the sparks to go back");
        Assert.All(sparks, s => Assert.Same(pool.Root.Transform, s.Transform.Parent));
    }

    [Fact]
    public void ACrateThePlayersCarBreaksSplintersFromThePoolThenTheSplintersGoBack()
    {
        Boot(NewMission(opponents: 1));
        Host.StepUntil(() => Mode.IsCountdownFinished, 600, "GO");
        foreach (var driver in Mode.AiCars)
        {
            driver.Enabled = false;
        }

        var car = Mode.PlayerCar!;
        var crate = SceneObject.Find("Crate1")!;
        crate.Transform.Position = car.Transform.Position + (car.Transform.Forward * 12f) + new Vector3(0f, 0.5f, 0f);
        var at = crate.Transform.Position;
        Host.Input.PressKey(Key.UpArrow);
        Host.StepUntil(() => !crate.IsAlive(), 600, "the crate to break");
        Host.Input.ReleaseKey(Key.UpArrow);

        var pooler = Manager<PoolingManager>.Instance!;
        var splinters = Mode.SceneObject.GetComponentsInChildren<ParticleSystem>().Single(p => p.Name.StartsWith("WoodSplinters", StringComparison.Ordinal));
        Assert.True(pooler.ContainsInstance(splinters.SceneObject));
        Assert.True(splinters.IsPlaying);
        Assert.True((splinters.Transform.Position - at).Magnitude < 0.01f, $"splinters at {splinters.Transform.Position}, crate at {at}");

        Steps(60);
        Assert.False(splinters.SceneObject.ActiveSelf);
        Assert.False(splinters.Transform.IsChildOf(Mode.Transform));
        Assert.Empty(Host.Log.AtLeast(Platform.Hosting.LogLevel.Warning));
    }

    private static ParticleSystem[] Sparks(AdvancedCar car) =>
        car.SceneObject.GetComponentsInChildren<ParticleSystem>().Where(p => p.Name.StartsWith("HitSparks", StringComparison.Ordinal)).ToArray();
}
