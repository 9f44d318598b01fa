using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using Play.Driving;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Pooling;

namespace Play.Tests;

/// <summary>
/// A seeded match of the shipped DERBY_001 (its computer drivers, the built-in player attacking) plays the same
/// in one process however often it is played: the same winner at the same time after the same number of frames,
/// and every body of the physics in the same state bit for bit, all along the match and on past its end to a
/// fixed frame (how soon the seed's match ends hangs on the machine's maths library, what is compared does not).
/// It plays the same too with another physics world stepped between its frames: a host is one per process (the
/// game's managers and modes are the process's), so the second world stepped in turn is the simulation core
/// alone, and it in turn steps as it does alone. What is only drawn or asked leaves it alone too: a script asking
/// the physics between the steps, and the wheel models posed or not, up to the first wheel that breaks, whose loose
/// copy starts where its model was drawn.
/// </summary>
public sealed class DerbyDeterminismTests : MatchTestBase
{
    private const string Mission = "DERBY_001";
    private const int Seed = 4;
    private const double CutSeconds = 40;
    private const int FramesPerSample = 50;

    // The frames compared at least, however soon the match ends: what follows its end (the after-match
    // menus, the cars still rolling) is played and compared up to here.
    private const int ComparedFrames = 1500;

    [Fact]
    public void ASeededDerbyPlayedTwiceInOneProcessPlaysTheSameMatch()
    {
        var first = Play(between: null);
        var second = Play(between: null);

        AssertSameMatch(first, second, "played again");
    }

    [Fact]
    public void ASeededDerbyPlaysTheSameWithAnotherPhysicsWorldSteppedBetweenItsFrames()
    {
        var alone = Play(between: null);
        var other = new LoosePhysicsWorld(7);
        var interleaved = Play(between: other.Step);

        AssertSameMatch(alone, interleaved, "with another world stepped in turn");
        var otherAlone = new LoosePhysicsWorld(7);
        while (otherAlone.Steps < other.Steps)
        {
            otherAlone.Step();
        }

        Assert.Equal(otherAlone.Fingerprint, other.Fingerprint);
    }

    [Fact]
    public void ASeededDerbyPlaysTheSameWithAScriptAskingThePhysicsBetweenItsSteps()
    {
        var alone = Play(between: null);
        var asked = Play(between: null, asking: true);

        // What lies between two steps may differ (a query takes in a part broken off in the callbacks before the
        // next step does), what each step makes of it may not.
        AssertSameSteps(alone, asked, alone.Steps.Count, "with rays, sphere casts and overlaps between the steps");
        Assert.Equal((alone.Ended, alone.Winner, alone.Seconds, alone.Frames, alone.Steps.Count), (asked.Ended, asked.Winner, asked.Seconds, asked.Frames, asked.Steps.Count));
    }

    [Fact]
    public void ASeededDerbyPlaysTheSameWithTheWheelModelsUnposedUntilAWheelBreaksWhoseLooseCopyStartsWhereItsModelWasDrawn()
    {
        var posed = Play(between: null);
        var unposed = Play(between: null, posing: false);

        // Suspension and roll are only drawn: every step up to the one after which the first wheel breaks is the same.
        Assert.True(posed.FirstWheelBreak > 0, "no wheel broke in the match");
        Assert.Equal(posed.FirstWheelBreak, unposed.FirstWheelBreak);
        AssertSameSteps(posed, unposed, (int)posed.FirstWheelBreak, "with the wheel models unposed");

        // There the loose copy is made where the model was: posed on the wheel's last pose, unposed at its
        // anchor's place in the car, centimetres apart. The two matches part from that step on.
        Assert.All(posed.LooseWheelStarts.Concat(unposed.LooseWheelStarts), start => Assert.True(start.Off < 1e-4f, $"a loose wheel started {start.Off} (m and degrees) off its model"));
        Assert.True(Vector3.Distance(posed.LooseWheelStarts[0].At, unposed.LooseWheelStarts[0].At) > 0.01f, "the posed and the unposed model of the first broken wheel were at one place");
    }

    // The physics as each of the first `steps` steps left it, before the callbacks.
    private static void AssertSameSteps(Played expected, Played actual, int steps, string how)
    {
        Assert.True(expected.Steps.Count >= steps && actual.Steps.Count >= steps, $"{how}: fewer than {steps} steps");
        for (var i = 0; i < steps; i++)
        {
            Assert.True(expected.Steps[i] == actual.Steps[i], $"{how}: the physics differs after step {i + 1}");
        }
    }

    private static void AssertSameMatch(Played expected, Played actual, string how)
    {
        var samples = Math.Min(expected.Samples.Count, actual.Samples.Count);
        for (var i = 0; i < samples; i++)
        {
            Assert.True(expected.Samples[i] == actual.Samples[i], $"{how}: the physics differs by frame {(i + 1) * FramesPerSample}");
        }

        Assert.Equal((expected.Ended, expected.Winner, expected.Seconds, expected.Frames), (actual.Ended, actual.Winner, actual.Seconds, actual.Frames));
        Assert.Equal(expected.Samples.Count, actual.Samples.Count);
        Assert.True(actual.Samples.Count >= ComparedFrames / FramesPerSample, $"{how}: only {actual.Samples.Count} samples");
        Assert.Equal(expected.Final, actual.Final);
    }

    /// <summary>
    /// The seeded match on a fresh host, to its end or CutSeconds after GO; <paramref name="between"/> runs at the
    /// start of every frame. With <paramref name="asking"/> a script asks the physics around the player's car in
    /// every frame; without <paramref name="posing"/> the cars' wheel models stay where the template put them.
    /// </summary>
    private static Played Play(Action? between, bool asking = false, bool posing = true)
    {
        using var host = new Host(CreateOptions(Seed));
        var match = Start(host, Mission);
        using var driver = new PlayerDriver(host, PlayerDriverMode.Attack);
        var samples = new List<ulong>();
        var steps = new List<ulong>();
        using var watch = new PhysicsWatch(host);
        watch.Stepped += () => steps.Add(PhysicsFingerprint.Of(host));
        var firstWheelBreak = 0L;
        var looseWheelStarts = new List<LooseWheelStart>();
        foreach (var car in match.Mode.SpawnedCars)
        {
            if (!posing)
            {
                car.VehicleVisuals!.AnimateSuspension = false;
                car.VehicleVisuals.AnimateWheelRoll = false;
            }

            car.VehicleDamage!.OnWheelBroken += (wheel, owner) =>
            {
                firstWheelBreak = firstWheelBreak == 0 ? watch.Steps : firstWheelBreak;
                var anchor = wheel.WheelData!.ModelAnchor!;
                var copy = LooseCopyOf(anchor);
                looseWheelStarts.Add(new LooseWheelStart(anchor.Position, Vector3.Distance(copy.Position, anchor.Position) + Quaternion.Angle(copy.Rotation, anchor.Rotation)));
            };
        }

        // Made in both plays: the only difference is the asking.
        var script = new SceneObject("BetweenStepsQueries").AddComponent<BetweenStepsQueries>();
        script.Target = asking ? match.Mode.PlayerCar!.CachedTransform : null;

        void OnFrame(Host h)
        {
            between?.Invoke();
            if (h.FrameCount > 0 && h.FrameCount % FramesPerSample == 0)
            {
                samples.Add(PhysicsFingerprint.Of(h));
            }
        }

        host.FrameStarting += OnFrame;
        var result = match.PlayToEnd(CutSeconds);
        var frames = host.FrameCount;
        while (host.FrameCount <= ComparedFrames)
        {
            host.StepFrame();
        }

        host.FrameStarting -= OnFrame;
        Assert.Empty(host.Log.AtLeast(LogLevel.Error));
        return new Played(result.Ended, result.Winner, result.SecondsToEnd, frames, samples, PhysicsFingerprint.Of(host), steps, firstWheelBreak, looseWheelStarts);
    }

    // The loose copy of a broken wheel's model: the shown one of its model's pool.
    private static Transform LooseCopyOf(Transform anchor)
        => Manager<PoolingManager>.Instance!.GetPool(anchor.SceneObject)!.Instances.Single(copy => copy.ActiveSelf).Transform;

    private sealed record Played(bool Ended, string? Winner, double Seconds, long Frames, List<ulong> Samples, ulong Final, List<ulong> Steps, long FirstWheelBreak, List<LooseWheelStart> LooseWheelStarts);

    /// <summary>Where a broken wheel's model was when it broke, and how far (m, plus degrees) its loose copy started from it.</summary>
    private sealed record LooseWheelStart(Vector3 At, float Off);

    /// <summary>
    /// A script of the game's kind asking the physics about the ground around a car before the step (its physics
    /// tick), after it (its tick) and at the frame's end (its late tick), each time with the scene synced first as
    /// a script that has just moved something would.
    /// </summary>
    private sealed class BetweenStepsQueries : Behaviour
    {
        private readonly Collider?[] found = new Collider?[64];

        public Transform? Target;

        protected override void PhysicsTick() => Ask();

        protected override void Tick() => Ask();

        protected override void LateTick() => Ask();

        private void Ask()
        {
            if (Target.OrNull() is not { } target)
            {
                return;
            }

            var physics = Host.Current.Physics;
            physics.SyncTransforms();
            var at = target.Position;
            physics.Raycast(at + (Vector3.Up * 5f), Vector3.Down, out _, 20f, PhysicsWorld.AllLayers);
            physics.SphereCast(at + (Vector3.Up * 4f), 0.5f, Vector3.Down, out _, 20f, PhysicsWorld.AllLayers);
            physics.OverlapSphere(at, 4f, found, PhysicsWorld.AllLayers);
        }
    }
}
