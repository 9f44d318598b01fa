using Platform.Mathematics;

namespace Platform.Tests.Physics;

/// <summary>
/// Sleeping bodies wake as the pile they fell asleep in, and an awake body never solves against a
/// sleeper as if it were the level: the impulses it would store are sized for the heavy body.
/// </summary>
public sealed class SleepTests : PhysicsTestBase
{
    [Fact]
    public void BodiesThatFellAsleepTogetherWakeTogether()
    {
        Floor();
        var bottom = DynamicBox("Bottom", new Vector3(0f, 0.5f, 0f), Vector3.One, mass: 5f);
        var top = DynamicBox("Top", new Vector3(0f, 1.5f, 0f), Vector3.One, mass: 5f);
        var apart = DynamicBox("Apart", new Vector3(10f, 0.5f, 0f), Vector3.One, mass: 5f);
        Steps(100);
        Assert.True(bottom.IsSleeping && top.IsSleeping && apart.IsSleeping, "all at rest");

        bottom.WakeUp();

        Assert.False(top.IsSleeping, "the box resting on the woken one wakes with it");
        Assert.True(apart.IsSleeping, "a box that touches neither sleeps on");
    }

    [Fact]
    public void AHeavyBodyCreepingIntoASleepingPartPushesItAndDoesNotThrowIt()
    {
        Floor();
        var part = DynamicBox("Part", new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f), mass: 1f);
        Steps(60);
        Assert.True(part.IsSleeping);

        // 1500 kg floating in at 8 cm/s, under the speed that wakes a sleeper from afar, from 2 cm away.
        var heavy = DynamicBox("Heavy", new Vector3(-1.27f, 0.52f, 0f), new Vector3(2f, 1f, 2f), mass: 1500f);
        heavy.UseGravity = false;
        heavy.Velocity = new Vector3(0.08f, 0f, 0f);
        var fastest = 0f;
        for (var i = 0; i < 150; i++)
        {
            Steps(1);
            fastest = MathF.Max(fastest, part.Velocity.Magnitude);
            if (i == 75)
            {
                // Whatever wakes it later (a touch, a force) must not release impulses stored against a sleeper.
                part.AddForce(new Vector3(0f, 0.1f, 0f));
            }
        }

        Assert.True(part.Transform.Position.X > 0.1f, $"the part was pushed along: x {part.Transform.Position.X}");
        Assert.True(fastest < 1f, $"the part reached {fastest} m/s");
    }
}
