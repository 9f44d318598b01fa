using Platform.Mathematics;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>
/// A pair's impulses of the last step start the next one only while the pair still meets the same way.
/// The impulses that hold a light part under a heavy body are hundreds of times its weight: carried to a
/// contact that now faces another way, or to a point that has slid along one of the bodies, they fling
/// the part. Each scene has a 1 kg part on the floor under a 1500 kg body, as a bumper under a car.
/// </summary>
public sealed class WarmStartTests : PhysicsTestBase
{
    /// <summary>The fastest a contact pushes overlapping bodies apart, m/s (the world's default).</summary>
    private const float PushOutSpeed = 3f;

    /// <summary>Steps one at a time and returns the fastest the body moved, m/s.</summary>
    private float FastestOver(int steps, Rigidbody body)
    {
        var fastest = 0f;
        for (var i = 0; i < steps; i++)
        {
            Steps(1);
            Assert.True(body.Velocity.IsFinite(), $"{body.Name} went non-finite at step {i}");
            fastest = MathF.Max(fastest, body.Velocity.Magnitude);
        }

        return fastest;
    }

    /// <summary>How far below its centre a box turned so reaches, m.</summary>
    private static float Reach(Vector3 size, Quaternion rotation) =>
        MathF.Abs((rotation * new Vector3(size.X * 0.5f, 0f, 0f)).Y)
        + MathF.Abs((rotation * new Vector3(0f, size.Y * 0.5f, 0f)).Y)
        + MathF.Abs((rotation * new Vector3(0f, 0f, size.Z * 0.5f)).Y);

    /// <summary>
    /// A heavy ball drops onto a narrow box standing on its long side, leaning over. It presses the box
    /// into the floor and sinks into it, until its centre is nearer the box's side than its top: the contact's
    /// normal turns from up to sideways in one step, and the ball's weight would push the box sideways.
    /// </summary>
    [Theory]
    [InlineData(12f, 0f, 1f)]
    [InlineData(12f, 0f, 3f)]
    [InlineData(12f, 0.03f, 2f)]
    [InlineData(15f, 0.03f, 3f)]
    public void ABoxCrushedByAHeavyBallIsNotFlungWhenTheContactTurnsToItsSide(float lean, float across, float dropSpeed)
    {
        Floor();
        var size = new Vector3(0.2f, 0.35f, 1f);
        var rotation = Quaternion.Euler(0f, 0f, lean);
        var box = DynamicBox("Box", new Vector3(0f, Reach(size, rotation), 0f), size, 1f, rotation);
        box.MaxAngularVelocity = 100f;
        const float radius = 0.1f;
        var ball = DynamicSphere("Ball", box.Position + (rotation * new Vector3(across, (size.Y * 0.5f) + radius, -0.3f)), radius, 1500f);
        ball.Velocity = new Vector3(0f, -dropSpeed, 0f);

        var fastest = FastestOver(60, box);

        // Squeezed out of the floor and the ball, it leaves no faster than it is pushed out plus the ball's speed.
        Assert.True(fastest <= PushOutSpeed + dropSpeed, $"the box left at {fastest} m/s under a ball dropping at {dropSpeed} m/s");
    }

    /// <summary>
    /// A light bar tumbling just above the floor is caught by a heavy box coming down across it. Squeezed
    /// out, it slides along the box faster than 5 cm a step while its own corners stay the contacts: the
    /// friction that held it a step before would push it on. Which of the two is made first decides the
    /// pair's order, so both orders are played.
    /// </summary>
    [Theory]
    [InlineData(25f, 60f, 12f, true)]
    [InlineData(25f, 60f, 22f, true)]
    [InlineData(0f, 45f, 17f, true)]
    [InlineData(0f, 60f, 17f, true)]
    [InlineData(25f, 60f, 12f, false)]
    [InlineData(25f, 60f, 22f, false)]
    [InlineData(0f, 45f, 17f, false)]
    [InlineData(0f, 60f, 17f, false)]
    public void ABarCaughtUnderALandingHeavyBoxIsNotFlungAsItSlidesOut(float pitch, float yaw, float tumble, bool barFirst)
    {
        Floor();
        var size = new Vector3(0.75f, 0.27f, 0.12f);
        var rotation = Quaternion.Euler(pitch, yaw, 45f);
        var reach = Reach(size, rotation);
        var heavySize = new Vector3(1.1f, 0.8f, 1.9f);
        var heavyAt = new Vector3(0.4f, (2f * reach) + 0.01f + (heavySize.Y * 0.5f), 0.3f);
        var heavy = barFirst ? null : DynamicBox("Heavy", heavyAt, heavySize, 1500f);
        var bar = DynamicBox("Bar", new Vector3(0f, reach + 0.01f, 0f), size, 1f, rotation);
        bar.MaxAngularVelocity = 100f;
        bar.AngularVelocity = new Vector3(0f, 0f, tumble);
        heavy ??= DynamicBox("Heavy", heavyAt, heavySize, 1500f);
        heavy.Velocity = new Vector3(-2.5f, -2f, 1f);
        var impact = heavy.Velocity.Magnitude;

        var fastest = FastestOver(80, bar);

        // Nothing may leave faster than twice the impact.
        Assert.True(fastest <= 2f * impact, $"the bar left at {fastest} m/s under a box landing at {impact} m/s");
    }
}
