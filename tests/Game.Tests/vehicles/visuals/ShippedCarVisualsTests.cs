/*
 * Spawns the shipped car in the arena, drives or drops it, and compares its visuals with values
 * worked out from the car's own physics state. Most moving checks go through Probe, which attaches
 * a check that runs in each physics step and notes deviations in lists or maxima; the test asserts
 * on those after the drive. A probe must therefore be attached after the car is made and before
 * the steps it should watch. The shadow tests call PlaceWorldManager before they make the car,
 * since the blob follows the ground only with a world manager and a sun. Effects and Moved read
 * the pooled particle effects and the dented meshes back from the car.
 */
using Game.Tests.vehicles.visuals.Fixtures;
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Core.Managers;
using UlvaneEngine.Props;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Game.Tests.vehicles.visuals;

/// <summary>
/// The shipped car's visuals on the real physics in the shipped arena: its skins, tyre smoke, wheel
/// models, shadow blob, damage smoke, and the dents and sparks of a hit. Checks that must see the
/// visuals' work before the physics world moves the car run in a probe that steps right after them.
/// </summary>
public sealed class ShippedCarVisualsTests : ArenaTestBase
{
    [Fact]
    public void TheCarWearsItsDefaultSkinsAndItsWindowsKeepTheirGlass()
    {
        var car = SpawnCar();
        var visuals = car.VehicleVisuals!;

        Assert.Equal(["BodyModel", "CabinModel"], visuals.BodyMeshRenderers.Select(r => r.SceneObject.Name));
        Assert.Equal(4, visuals.WheelMeshRenderers.Count);
        Assert.All(visuals.WheelMeshRenderers, r => Assert.Equal("WheelModel", r.SceneObject.Name));
        Assert.Equal("Driver", Assert.Single(visuals.DriverMeshRenderers).SceneObject.Name);
        // Same compares instances, so a renderer given its own copy of the skin would fail even if
        // it looked alike.
        Assert.All(visuals.BodyMeshRenderers, r => Assert.Same(Skin("BodyRed"), r.SharedMaterial));
        Assert.All(visuals.WheelMeshRenderers, r => Assert.Same(Skin("WheelsSteel"), r.SharedMaterial));
        Assert.Same(Skin("DriverOrange"), visuals.DriverMeshRenderers[0].SharedMaterial);
        var windows = visuals.MeshRenderers.Single(r => r.SceneObject.Name == "Windows");
        Assert.Same(Resources.Load<Material>("Assets/Vehicles/Materials/StockCarGlass"), windows.SharedMaterial);
        // The order matters to the wall test, which takes deformer 0 as the body and deformer 1 as
        // the cabin.
        Assert.Equal(["BodyModel", "CabinModel"], visuals.MeshDeformers.Select(d => d!.SceneObject.Name));
        Assert.Empty(Host.Log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void TyreSmokePlaysUnderEachWheelExactlyWhileItSlips()
    {
        var car = SpawnCar();
        var visuals = car.VehicleVisuals!;
        // A snapshot of the four instances, compared with the list again at the end to show that
        // no wheel's smoke was replaced during the drive.
        var smokes = visuals.TireSmokeEffects.ToArray();
        Assert.All(smokes, s => Assert.NotNull(s));
        for (var i = 0; i < 4; i++)
        {
            var smoke = smokes[i]!.Transform;
            Assert.Same(car.WheelColliders[i].Transform, smoke.Parent);
            Assert.Equal(new Vector3(0f, -0.3f, 0f), smoke.LocalPosition);
            // Turns are compared by the angle between them, which tolerates the rounding that an
            // exact comparison of quaternions would not.
            Assert.True(Quaternion.Angle(Quaternion.Euler(270f, 0f, 0f), smoke.LocalRotation) < 0.01f);
            Assert.Equal(Vector3.One, smoke.LocalScale);
        }

        // The slipping steps are counted so that the test cannot pass on a drive where no tyre
        // ever slipped and no smoke was ever due.
        var slippingSteps = new int[4];
        var mismatches = new List<string>();
        Probe(car, () =>
        {
            for (var i = 0; i < 4; i++)
            {
                var slipping = car.WheelData[i].IsSlipping;
                slippingSteps[i] += slipping ? 1 : 0;
                // Checked in both directions: smoke without slip is as much a mismatch as slip
                // without smoke.
                if (smokes[i]!.IsPlaying != slipping)
                {
                    mismatches.Add($"wheel {i} slipping {slipping} at frame {Host.FrameCount}");
                }
            }
        });

        // Straight ahead no tyre slips; at full lock near 40 km/h the front tyres skid; braked to a stop, none.
        Drive(car, 150, motor: 1f);
        Assert.All(smokes, s => Assert.False(s!.IsPlaying));
        Drive(car, 100, motor: 1f, steer: 1f);
        // Wheels 0 and 1 are the front pair; both must have slipped for more than 10 steps.
        Assert.True(slippingSteps[0] > 10 && slippingSteps[1] > 10, $"front wheels slipped in {slippingSteps[0]} and {slippingSteps[1]} steps");
        Assert.Contains(smokes, s => s!.IsPlaying);
        Drive(car, 200, motor: 0f, brake: 1f);

        Assert.Empty(mismatches);
        Assert.All(smokes, s => Assert.False(s!.IsPlaying));
        Assert.Equal(smokes, visuals.TireSmokeEffects);
        // Four in total, one for each wheel, so slipping again reuses the effect and does not add
        // another under the car.
        Assert.Equal(4, car.SceneObject.GetComponentsInChildren<ParticleSystem>().Count(p => p.SceneObject.Name == "TireSmoke(Clone)"));
    }

    // switches (suspension, roll), heading, model offset
    [Theory]
    [InlineData(true, true, 0f, 0f, 0f, 0f)]
    [InlineData(true, false, 90f, 0.1f, 0.05f, 0f)]
    [InlineData(false, true, 30f, 0f, 0f, -0.2f)]
    public void EachWheelModelTakesItsCollidersPoseWithSteerAndRollAndTheOffsetInTheCarsAxes(bool suspension, bool roll, float heading, float x, float y, float z)
    {
        var car = SpawnCar(new Vector3(20f, 0.05f, -400f), heading);
        var visuals = car.VehicleVisuals!;
        // No row switches both off. With either one on, the model must still take the collider's
        // whole pose, so the same checks serve all rows.
        visuals.AnimateSuspension = suspension;
        visuals.AnimateWheelRoll = roll;
        visuals.ModelOffset = new Vector3(x, y, z);
        // The largest error of any wheel in any step is kept, so a single bad step fails the test
        // even if the pose is right at the end.
        var worst = 0f;
        var worstTurn = 0f;
        var rolls = new List<float>();
        var steers = new List<(float Model, float Collider)>();
        Probe(car, () =>
        {
            // The offset is given in the car's axes but positions are compared in the world, so it
            // is turned with the car. At heading 90 the offset (0.1, 0.05, 0) becomes about (0,
            // 0.05, -0.1).
            var offset = car.Transform.Rotation * new Vector3(x, y, z);
            for (var i = 0; i < 4; i++)
            {
                car.WheelColliders[i].GetWorldPose(out var position, out var rotation);
                var anchor = car.WheelData[i].ModelAnchor!;
                worst = MathF.Max(worst, (anchor.Position - (position + offset)).Magnitude);
                worstTurn = MathF.Max(worstTurn, Quaternion.Angle(anchor.Rotation, rotation));
            }

            // In the car's frame: the front left model's axle turns by the steer angle about the car's up
            // axis, and the rear left model's up axis turns about its axle as it rolls.
            var toCar = Quaternion.Inverse(car.Transform.Rotation);
            // Unsteered, the axle is (1, 0, 0) in the car's frame. A steer of 20° turns it to
            // about (0.94, 0, -0.34), and Atan2(0.34, 0.94) gives the 20° back.
            var axle = toCar * car.WheelData[0].ModelAnchor!.Right;
            steers.Add((MathF.Atan2(-axle.Z, axle.X) * Mathf.Rad2Deg, car.WheelColliders[0].SteerAngle));
            // The rear wheel does not steer, so its up axis only turns in the car's YZ plane:
            // rolled by 30° it is about (0, 0.87, 0.5), and Atan2(0.5, 0.87) gives 30°.
            var up = toCar * car.WheelData[2].ModelAnchor!.Up;
            rolls.Add(MathF.Atan2(up.Z, up.Y) * Mathf.Rad2Deg);
        });

        Drive(car, 100, motor: 0.6f, steer: 0.6f);

        Assert.True(worst < 1e-4f, $"a model was {worst} m off its collider's pose");
        Assert.True(worstTurn < 0.05f, $"a model was turned {worstTurn}° off its collider's pose");
        // Guards the next check, which would also hold if neither the collider nor the model had
        // steered at all.
        Assert.True(steers[^1].Collider > 10f, $"steered {steers[^1].Collider}°");
        Assert.All(steers, s => Assert.Equal(s.Collider, s.Model, 0.05f));
        // A model that stood still would repeat one angle; more than 50 different ones are wanted
        // from a drive of 100 steps.
        Assert.True(rolls.Distinct().Count() > 50, "the rear wheel model hardly rolled");
    }

    [Fact]
    public void WithBothSwitchesOffTheWheelModelsStayAtTheirAnchors()
    {
        // Settling is skipped so that both switches are off before the car is driven, with no
        // wheel pose left over from settling.
        var car = SpawnCar(settle: false);
        car.VehicleVisuals!.AnimateSuspension = false;
        car.VehicleVisuals.AnimateWheelRoll = false;

        Drive(car, 100, motor: 0.6f, steer: 0.6f);

        // In the order front left, front right, rear left, rear right. The comparison is exact
        // because with both switches off nothing should write these positions.
        Assert.Equal([new(-0.8f, 0.5f, 1.35f), new(0.8f, 0.5f, 1.35f), new(-0.8f, 0.5f, -1.35f), new(0.8f, 0.5f, -1.35f)], car.WheelData.Select(w => w.ModelAnchor!.LocalPosition));
        Assert.All(car.WheelData, w => Assert.Equal(Quaternion.Identity, w.ModelAnchor!.LocalRotation));
    }

    [Fact]
    public void TheShadowBlobLiesAlongTheSunUnderTheCarAndRisesTurnsAndGrowsWhenItLeavesTheGround()
    {
        // Comes before the cars are made; without a world manager the blob would stay at the car's
        // origin.
        PlaceWorldManager();
        var sun = SceneObject.Find("Sun")!.Transform.Forward;
        var grounded = SpawnCar(new Vector3(0f, 0.05f, -400f), heading: 40f);
        var template = Resources.Load<AdvancedCar>(CarPath)!;
        var airborne = EngineObject.Instantiate(template, new Vector3(30f, 6f, -400f), Quaternion.Euler(12f, 30f, 6f));
        var checks = new List<string>();
        var landings = 0;
        foreach (var car in new[] { grounded, airborne })
        {
            Probe(car, () =>
            {
                var blob = car.VehicleVisuals!.ShadowBlobInstance!;
                var origin = car.Transform.Position + (car.Transform.Up * 0.1f);

                // The car's origin is at the bottom of its wheels: a hard landing compresses the suspension by
                // more than the 0.1 m lift, putting that point inside the floor; the blob still lies on the sun's
                // line through it.
                landings += origin.Y < 0f ? 1 : 0;
                // Follows the sun's ray from the origin to the floor at Y 0. With origin.Y 6 and
                // sun.Y -0.8 the factor is 7.5 m down the ray; with origin.Y -0.02 it is -0.025, a
                // small step back up to the floor.
                var ground = origin + (sun * (-origin.Y / sun.Y));
                // The blob floats higher above the floor while the car is in the air, 0.3 m
                // instead of 0.05 m. This lift is added after the ground point is found and does
                // not enter the scale.
                var height = car.IsGrounded ? 0.05f : 0.3f;
                // Grows by 5% for each metre between the car's position, not the lifted origin,
                // and the ground point: 2 m gives 1.1.
                var scale = 1f + (0.05f * (car.Transform.Position - ground).Magnitude);
                // On the ground the blob takes the car's full tilt; in the air it keeps only the
                // heading and lies level.
                var rotation = car.IsGrounded ? car.Transform.Rotation : Quaternion.Euler(0f, car.Transform.EulerAngles.Y, 0f);
                // A hidden blob counts as a failure too, as both cars have floor beneath them all
                // the time.
                if (!blob.ActiveSelf
                    || (blob.Transform.Position - (ground + new Vector3(0f, height, 0f))).Magnitude > 1e-3f
                    || (blob.Transform.LocalScale - new Vector3(scale, scale, scale)).Magnitude > 1e-4f
                    || Quaternion.Angle(blob.Transform.Rotation, rotation) > 0.05f)
                {
                    checks.Add($"{car.Transform.Position}, grounded {car.IsGrounded}: blob at {blob.Transform.Position} scaled {blob.Transform.LocalScale.X}, turned {blob.Transform.EulerAngles}");
                }
            });
        }

        // Some 7.7 m down the sun's ray from the falling car, its blob is scaled about 1.38.
        Steps(5);
        // Makes sure that both cases, in the air and on the ground, have been seen before the long
        // drive begins.
        Assert.False(airborne.IsGrounded);
        Assert.True(grounded.IsGrounded);
        Assert.True(airborne.VehicleVisuals!.ShadowBlobInstance!.Transform.LocalScale.X > 1.3f);

        // The falling car lands (tilted, on some wheels first) while the other drives a curve.
        Drive(grounded, 100, motor: 0.5f, steer: 0.5f);

        Assert.True(checks.Count == 0, string.Join("\n", checks));
        // At least one step must have put the origin below the floor, or the negative factor was
        // never tried; more than 10 would mean the car stays sunk and does not just bounce.
        Assert.InRange(landings, 1, 10);
        Assert.Same(grounded.Transform, grounded.VehicleVisuals!.ShadowBlobInstance!.Transform.Parent);
        Assert.Single(grounded.SceneObject.GetComponentsInChildren<MeshRenderer>(), r => r.SceneObject.Name == "ShadowBlob(Clone)");
    }

    // a falling car's heading, pitch and roll, degrees | the scale of the turned container it is made in (0: none)
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(179.9f, 10f, 0f, 1f)]
    [InlineData(181f, -20f, 35f, 0f)]
    [InlineData(270f, 5f, 90f, 1f)]
    [InlineData(359.5f, 60f, -10f, 1.25f)]
    [InlineData(90f, 89.99f, 0f, 0f)]
    [InlineData(200f, -89.99f, 40f, 1f)]
    public void AFallingCarsBlobTurnsWithItsHeadingAndLiesOnTheSunsLineWhateverItsTiltAndContainer(float heading, float pitch, float roll, float containerScale)
    {
        PlaceWorldManager();
        var sun = SceneObject.Find("Sun")!.Transform.Forward;
        // The turned, shifted and scaled parent shows whether the blob is placed in world space: a
        // pose written as if the car had no parent would be off. A scale of 0 in the row means no
        // parent.
        Transform? container = null;
        if (containerScale > 0f)
        {
            container = new SceneObject("Players").Transform;
            container.SetPositionAndRotation(new Vector3(4f, 0f, -3f), Quaternion.Euler(0f, 25f, 0f));
            container.LocalScale = new Vector3(containerScale, containerScale, containerScale);
        }

        var template = Resources.Load<AdvancedCar>(CarPath)!;
        // Euler takes pitch, heading, roll, while the rows list the heading first. The steepest
        // rows stop at 89.99° because at 90° heading and roll turn about the same axis and cannot
        // be told apart.
        var car = EngineObject.Instantiate(template, new Vector3(30f, 6f, -400f), Quaternion.Euler(pitch, heading, roll), container);
        var checks = new List<string>();
        Probe(car, () =>
        {
            var blob = car.VehicleVisuals!.ShadowBlobInstance!.Transform;
            var origin = car.Transform.Position + (car.Transform.Up * 0.1f);
            var ground = origin + (sun * (-origin.Y / sun.Y)) + new Vector3(0f, 0.3f, 0f);
            var turn = blob.EulerAngles;
            // DeltaAngle wraps round the circle: 359.995° against 0° counts as 0.005°, where a
            // plain difference would give 359.995. The three absolute values are added so that
            // they cannot cancel out.
            var off = MathF.Abs(Mathf.DeltaAngle(turn.Y, car.Transform.EulerAngles.Y)) + MathF.Abs(Mathf.DeltaAngle(turn.X, 0f)) + MathF.Abs(Mathf.DeltaAngle(turn.Z, 0f));
            // Being grounded is reported as an error because the expected height and the level
            // blob apply only in the air.
            if (car.IsGrounded || off > 0.01f || (blob.Position - ground).Magnitude > 1e-3f)
            {
                checks.Add($"car turned {car.Transform.EulerAngles}, grounded {car.IsGrounded}: blob turned {turn} at {blob.Position}, expected {ground}");
            }
        });

        Steps(5);
        Assert.True(checks.Count == 0, string.Join("\n", checks));
    }

    [Fact]
    public void OverTheVoidTheBlobIsHiddenAndBackOverGroundItShowsAgain()
    {
        PlaceWorldManager();
        // The east wall stands near X 500, so at X 700 the car is outside the arena with no floor
        // under it.
        var car = SpawnCar(new Vector3(700f, 20f, 0f), settle: false);
        Steps(2);

        var blob = car.VehicleVisuals!.ShadowBlobInstance!;
        Assert.False(blob.ActiveSelf);

        car.Rigidbody!.Position = new Vector3(0f, 2f, -400f);
        // Clears the speed gathered while falling, which would otherwise carry on after the move
        // and spoil the narrow height range below.
        car.Rigidbody.Velocity = Vector3.Zero;
        Steps(2);

        // 0.3 m over the floor when the blob was placed; the car has fallen a few millimetres since.
        Assert.True(blob.ActiveSelf);
        // The blob hangs under the car and sinks with it once placed, so the range is open
        // downwards by 2 cm, while the top leaves room only for rounding.
        Assert.InRange(blob.Transform.Position.Y, 0.28f, 0.3001f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void WithoutAWorldManagerOrASunTheBlobStaysWhereItWasMade(bool worldManager, bool sun)
    {
        if (!sun)
        {
            // Removed at once and before the car is made, so the car never has a sun to find.
            EngineObject.DestroyImmediate(SceneObject.Find("Sun"));
        }

        if (worldManager)
        {
            PlaceWorldManager();
        }

        var car = SpawnCar(new Vector3(0f, 3f, -490f));
        Drive(car, 50, motor: 0.5f, steer: 0.5f);

        var blob = car.VehicleVisuals!.ShadowBlobInstance!;
        // The blob is not hidden as it is over the void: it stays visible and, with its local pose
        // untouched, simply rides along at the car's origin.
        Assert.True(blob.ActiveSelf);
        Assert.Equal(Vector3.Zero, blob.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, blob.Transform.LocalRotation);
        Assert.Equal(Vector3.One, blob.Transform.LocalScale);
    }

    // health in percent, set one after the other | whether the car smokes after each
    [Theory]
    [InlineData("30 25 26", "- S -")]
    [InlineData("0 10 25 100 20", "S S S - S")]
    [InlineData("24 26 24", "S - S")]
    public void TheHoodSmokesExactlyWhileTheHealthIsAtOrBelowAQuarter(string healths, string smokes)
    {
        var car = SpawnCar();
        var damage = car.VehicleDamage!;
        var visuals = car.VehicleVisuals!;
        var hood = car.Transform.Find("Hood")!;
        // The smoke seen after the previous health value, or null if there was none; it tells a
        // smoke that goes on from a newly made one.
        ParticleSystem? previous = null;
        var expected = smokes.Split(' ');
        var steps = healths.Split(' ').Select(h => float.Parse(h, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        for (var i = 0; i < steps.Length; i++)
        {
            damage.Health = steps[i];
            // The health is set directly, without a hit, and one physics step is enough for the
            // visuals to follow it. In the first row 30 gives none, 25 starts the smoke as the
            // limit is included, and 26 ends it.
            Steps(1);

            var live = Effects(car, "DamageSmoke(Clone)");
            if (expected[i] == "-")
            {
                Assert.Null(visuals.SmokeEffectInstance);
                Assert.Empty(live);

                // Back in its pool: inactive and no longer under the car.
                Assert.True(previous is null || (!previous.SceneObject.ActiveSelf && !previous.Transform.IsChildOf(car.Transform)), "the last smoke did not go");
                // Forgotten after a gap, since the next smoke may be another instance from the
                // pool.
                previous = null;
                continue;
            }

            var smoke = Assert.Single(live);
            Assert.Same(smoke, visuals.SmokeEffectInstance);
            // Two smoking values in a row, such as 0 then 10, must keep the same instance and not
            // start another.
            Assert.True(previous is null || ReferenceEquals(previous, smoke), "a second smoke was made");
            Assert.Same(car.Transform, smoke.Transform.Parent);
            Assert.True(smoke.IsPlaying);
            Assert.True((smoke.Transform.Position - hood.Position).Magnitude < 0.05f, $"smoke at {smoke.Transform.Position}, hood at {hood.Position}");
            Assert.True(Quaternion.Angle(smoke.Transform.Rotation, hood.Rotation) < 0.5f);
            previous = smoke;
        }
    }

    [Fact]
    public void DrivenIntoAWallTheBodyDentsAndSparksFlyFromWhereItHitThenClearThemselves()
    {
        // 60 m from the east wall, heading east: at 14 m/s a hit is worth about 2 health points.
        var car = SpawnCar(new Vector3(440f, 0.05f, 0f), heading: 90f);
        var hits = new List<(Vector3 Point, ParticleSystem[] Sparks)>();
        // The sparks are collected inside the handler, at the moment of the hit, because they are
        // gone again soon after.
        car.VehicleDamage!.OnDamaged += info => hits.Add((info.ContactPoint.Point, Sparks(car)));
        var body = car.VehicleVisuals!.MeshDeformers[0]!;
        var cabin = car.VehicleVisuals.MeshDeformers[1]!;

        for (var i = 0; i < 1500 && hits.Count == 0; i++)
        {
            // One step at a time, so the loop ends on the step of the first hit. The motor is cut
            // at 14 m/s and comes back below it, which holds the speed and so the strength of the
            // hit; 1500 steps bound the run if the wall is never reached.
            Drive(car, 1, motor: car.SpeedMs < 14f ? 1f : 0f);
        }

        // The visuals handle the hit before this test's handler: the sparks are there, at the contact.
        var (point, sparks) = Assert.Single(hits);
        var spark = Assert.Single(sparks);
        // Shows that the hit was the wall near X 500 and not a bump on the way there.
        Assert.True(point.X > 499f, $"hit at {point}");
        Assert.True(spark.IsPlaying);
        Assert.Same(car.Transform, spark.Transform.Parent);
        Assert.True(Moved(body) > 0, "the body did not dent");
        // The dent must stay local: the cabin has its own mesh, and not one of its vertices may
        // move.
        Assert.Equal(0, Moved(cabin));
        // The contact point is in world space, while the sparks are a child of the car, so the
        // point is brought into the car's frame before the two are compared.
        var atHit = car.Transform.InverseTransformPoint(point);
        Assert.True((spark.Transform.LocalPosition - atHit).Magnitude < 0.05f, $"sparks at {spark.Transform.LocalPosition} in the car, hit at {atHit}");

        // The sparks' burst lives 0.35 s; then they go back to their pool, away from the car.
        Steps(40);
        Assert.False(spark.SceneObject.ActiveSelf, "the sparks outlived their burst");
        Assert.False(spark.Transform.IsChildOf(car.Transform));
        Assert.Empty(Sparks(car));
    }

    // The effects come from the pooling manager's pools: "{copy}#{number}".
    private static ParticleSystem[] Sparks(AdvancedCar car) => Effects(car, "HitSparks(Clone)");

    /// <summary>
    /// Drops the number a pool adds to the name, so "HitSparks(Clone)#3" is found as
    /// "HitSparks(Clone)". Only effects under the car are searched, so one that went back to its
    /// pool no longer counts.
    /// </summary>
    private static ParticleSystem[] Effects(AdvancedCar car, string name) =>
        car.SceneObject.GetComponentsInChildren<ParticleSystem>().Where(p => p.SceneObject.Name.Split('#')[0] == name && p.OrNull() is not null).ToArray();

    private static Material Skin(string name) => Resources.Load<Material>("Assets/Vehicles/Skins/" + name)!;

    /// <summary>
    /// Counts the vertices that differ at all from the deformer's original ones. The comparison has
    /// no tolerance, so 0 means an untouched mesh.
    /// </summary>
    private static int Moved(MeshDeformer deformer)
    {
        var now = deformer.SceneObject.GetComponent<MeshFilter>()!.Mesh.Vertices;
        var start = deformer.OriginalMeshVertices;
        var moved = 0;
        for (var i = 0; i < start.Length; i++)
        {
            moved += now[i] != start[i] ? 1 : 0;
        }

        return moved;
    }

    /// <summary>
    /// The probe stays on the car and keeps running in all later steps of the test, so its check
    /// must hold, or at least count correctly, through every phase of the drive.
    /// </summary>
    private static void Probe(AdvancedCar car, Action step) => car.SceneObject.AddComponent<StepProbe>().Step = step;

    // A world manager placed under the scene's "Managers" root, where the core finds it when it starts.
    private static void PlaceWorldManager()
    {
        var managers = new SceneObject("Managers");
        new SceneObject("WorldManager", managers.Transform).AddComponent<WorldManager>();
        // Fails here, with a clear cause, if the manager did not register itself; otherwise the
        // blob would just stay put and the shadow checks would fail for no visible reason.
        Assert.NotNull(WorldManager.Instance);
    }
}
