/*
 * Runs real derby matches and follows the pooled effects from the moment they are thrown until
 * they return. Event handlers on the cars collect sparks and loose wheels while the host steps the
 * fight, and the checks after the wait compare them with the pools of the PoolingManager. A pool
 * is looked up by its template object: the hit effect for sparks, and a wheel's model anchor for
 * its loose copy. The last test covers the end of the pools themselves, when a car is destroyed or
 * the arena is loaded again.
 */
using Platform.Input;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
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
    private const float LooseWheelSeconds = 5f;
    /// <summary>
    /// The margin used around the five seconds, because a copy's return is seen only when a frame
    /// is stepped.
    /// </summary>
    private const float Frame = 0.02f;

    [Fact]
    public void TheHitsOfAFightThrowSparksFromTheirPoolAndThePoolMakesNoMore()
    {
        Boot(NewMission(opponents: 5));
        Host.StepUntil(() => Mode.IsCountdownFinished, 600, "GO");
        var pooler = Manager<PoolingManager>.Instance!;
        var template = Mode.SpawnedCars[0].VehicleVisuals!.HitEffect!.SceneObject;
        var pool = pooler.GetPool(template)!;
        // Taken before the first counted hit, so that any instance made during the fight shows as
        // a difference at the end.
        var made = pool.CreatedCount;
        var sparks = new HashSet<ParticleSystem>();
        var hits = 0;
        foreach (var car in Mode.SpawnedCars)
        {
            // The visuals take the hit first: its sparks are under the car by now.
            car.VehicleDamage!.OnDamaged += info =>
            {
                // Only hits with a contact point and at least 1 damage count towards the dozen,
                // but sparks are gathered on every damage event. The set keeps an instance once,
                // however often it is reused.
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
        // Going back means being parented to the pool's root again, not just being switched off.
        Assert.All(sparks, s => Assert.Same(pool.Root.Transform, s.Transform.Parent));
    }

    [Fact]
    public void ACrateThePlayersCarBreaksSplintersFromThePoolThenTheSplintersGoBack()
    {
        Boot(NewMission(opponents: 1));
        Host.StepUntil(() => Mode.IsCountdownFinished, 600, "GO");
        foreach (var driver in Mode.AiCars)
        {
            // With the other driver off, the player's car is the only one being driven, so nothing
            // else should reach the crate first.
            driver.Enabled = false;
        }

        var car = Mode.PlayerCar!;
        var crate = SceneObject.Find("Crate1")!;
        crate.Transform.Position = car.Transform.Position + (car.Transform.Forward * 12f) + new Vector3(0f, 0.5f, 0f);
        // Kept now because the crate is no longer alive when the splinters' position is compared
        // with it.
        var at = crate.Transform.Position;
        Host.Input.PressKey(Key.UpArrow);
        Host.StepUntil(() => !crate.IsAlive(), 600, "the crate to break");
        Host.Input.ReleaseKey(Key.UpArrow);

        var pooler = Manager<PoolingManager>.Instance!;
        // The splinters are looked for under the mode's object, where they sit while they play.
        // Single also fails if one crate throws two sets.
        var splinters = Mode.SceneObject.GetComponentsInChildren<ParticleSystem>().Single(p => p.Name.StartsWith("WoodSplinters", StringComparison.Ordinal));
        Assert.True(pooler.ContainsInstance(splinters.SceneObject));
        Assert.True(splinters.IsPlaying);
        Assert.True((splinters.Transform.Position - at).Magnitude < 0.01f, $"splinters at {splinters.Transform.Position}, crate at {at}");

        Steps(60);
        Assert.False(splinters.SceneObject.ActiveSelf);
        // Once returned, they are inactive and have left the mode's hierarchy.
        Assert.False(splinters.Transform.IsChildOf(Mode.Transform));
        Assert.Empty(Host.Log.AtLeast(Platform.Hosting.LogLevel.Warning));
    }

    [Fact]
    public void AWheelBrokenInAFightThrowsAPooledCopyWearingTheWheelsSkinThatGoesBackAfterFiveSeconds()
    {
        Boot(NewMission(opponents: 5));
        Host.StepUntil(() => Mode.IsCountdownFinished, 600, "GO");
        var pooler = Manager<PoolingManager>.Instance!;

        // A skin put on after the cars were made, as the garage does: the loose copies still wear it.
        var skin = new Material { Name = "TestWheels" };
        foreach (var car in Mode.SpawnedCars)
        {
            car.VehicleVisuals!.SetWheelSkin(skin);
            // Each wheel's anchor must already be a template here, so that breaking it needs no
            // pool made in the middle of the fight.
            Assert.All(car.WheelData, w => Assert.True(pooler.ContainsTemplate(w.ModelAnchor!.SceneObject)));
        }

        var thrown = new List<(SceneObject Copy, SceneObjectPool Pool, float At)>();
        var checks = new List<string>();
        foreach (var car in Mode.SpawnedCars)
        {
            car.VehicleDamage!.OnWheelBroken += (wheel, owner) =>
            {
                var anchor = wheel.WheelData!.ModelAnchor!;
                var pool = pooler.GetPool(anchor.SceneObject)!;
                // The pool belongs to this wheel alone, so its one active instance is the copy
                // just thrown.
                var copy = Assert.Single(pool.Instances, i => i.ActiveSelf);
                thrown.Add((copy, pool, Time.GameTime));
                var material = copy.GetComponentInChildren<MeshRenderer>()!.SharedMaterial;
                var body = copy.GetComponent<Rigidbody>()!;
                // At the moment of the break the anchor must be hidden, and the copy must wear the
                // skin, sit on the anchor, move with the car and have a collider of some size.
                // Writing the radius test as a negated comparison also catches NaN.
                if (anchor.SceneObject.ActiveSelf || !ReferenceEquals(skin, material) || (copy.Transform.Position - anchor.Position).Magnitude > 1e-4f
                    || (body.Velocity - owner.Rigidbody!.Velocity).Magnitude > 1e-3f || !(copy.GetComponent<SphereCollider>()!.Radius > 0f))
                {
                    checks.Add($"{copy.Name}: anchor shown {anchor.SceneObject.ActiveSelf}, wearing {material?.Name}, {(copy.Transform.Position - anchor.Position).Magnitude} m off its anchor");
                }
            };
        }

        Host.StepUntil(() => thrown.Count > 0, 3000, "a wheel to break");
        Steps(2);
        // Mismatches are gathered as text in the handler and reported here together, with the name
        // of each copy.
        Assert.Empty(checks);
        Assert.All(thrown, t => Assert.True(t.Copy.ActiveSelf, "the loose wheel went early"));

        // The fight goes on and may break more wheels meanwhile: each goes back 5 s of game time after its
        // own throw (those within a frame of it either way are left out).
        var first = thrown[0].At;
        // The wait ends just past 5.04 s after the first throw. A copy thrown 5.03 s ago must then
        // be gone and one thrown 4.9 s ago must still show, while one thrown 5.00 s ago is not
        // judged.
        Host.StepUntil(() => Time.GameTime - first > LooseWheelSeconds + (2f * Frame), 1000, "5 s of game time after the first throw");
        var now = Time.GameTime;
        Assert.All(thrown.Where(t => now - t.At > LooseWheelSeconds + Frame), t => Assert.False(t.Copy.ActiveSelf, "the loose wheel outlived its 5 s"));
        Assert.All(thrown.Where(t => now - t.At < LooseWheelSeconds - Frame), t => Assert.True(t.Copy.ActiveSelf, "the loose wheel went early"));
        // One instance per pool is enough, as each pool serves one wheel.
        Assert.All(thrown, t => Assert.Equal(1u, t.Pool.CreatedCount));
        Assert.Empty(LogLines("Expanding pool"));
        Assert.Empty(LogLines("pooled lazily"));
    }

    [Fact]
    public void TheWheelPoolsOfACarGoWithItAndThoseOfTheArenaWithTheArenaWhileALooseWheelFinishesItsTime()
    {
        Boot(NewMission(opponents: 2));
        Host.StepUntil(() => Mode.IsCountdownFinished, 600, "GO");
        var pooler = Manager<PoolingManager>.Instance!;
        var destroyed = Mode.AiCars[0].SceneObject.GetComponent<AdvancedCar>()!;
        var destroyedAnchor = destroyed.WheelData[0].ModelAnchor!.SceneObject;
        var pool = pooler.GetPool(destroyedAnchor)!;
        destroyed.VehicleDamage!.Break();
        // The copy is taken from the pool before the car is destroyed, since afterwards the
        // manager no longer knows the template or the copy.
        var loose = Assert.Single(pool.Instances, i => i.ActiveSelf);
        Steps(1);

        Mode.DestroyCar(destroyed);
        Steps(1);
        Assert.False(pooler.ContainsTemplate(destroyedAnchor));
        Assert.False(pooler.ContainsInstance(loose));
        // The pool has let go of the copy, but the object itself must live on until its own time
        // is up.
        Assert.True(loose.IsAlive() && loose.ActiveSelf, "the loose wheel of a destroyed car went early");
        // Together with the steps already made since the break, this passes the five seconds,
        // after which both the copy and the pool's root must be gone.
        Host.StepSeconds(5f);
        Assert.False(loose.IsAlive());
        Assert.False(pool.Root.IsAlive());

        // Anchors and pools are paired up before the scene is loaded again, because the pools
        // can't be looked up by anchor once their templates are removed.
        var arena = Mode.SpawnedCars.SelectMany(c => c.WheelData).Select(w => (w.ModelAnchor!.SceneObject, pooler.GetPool(w.ModelAnchor!.SceneObject)!)).ToArray();
        Platform.Scenes.SceneManager.LoadScene("DerbyArena");
        Steps(2);
        Assert.All(arena, a => Assert.False(pooler.ContainsTemplate(a.Item1)));
        Assert.All(arena, a => Assert.False(a.Item2.Root.IsAlive()));
        Assert.Empty(Host.Log.AtLeast(Platform.Hosting.LogLevel.Warning));
    }

    /// <summary>
    /// Searches below the car only, so sparks that have gone back to the pool's root drop out of
    /// the result. The wait for the sparks to go back relies on this.
    /// </summary>
    private static ParticleSystem[] Sparks(AdvancedCar car) =>
        car.SceneObject.GetComponentsInChildren<ParticleSystem>().Where(p => p.Name.StartsWith("HitSparks", StringComparison.Ordinal)).ToArray();
}
