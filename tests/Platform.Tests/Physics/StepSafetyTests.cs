/*
 * Drives bodies past the limits of a step and checks the state they are left in and what is
 * logged. Each test sets up bodies through the base class, gives them an excessive speed, a
 * non-finite force or a non-finite target, runs Steps, then reads the pose or velocity back. Where
 * a warning or error is due, the log in Host must hold an exact number of entries, so repeated
 * faults must not add more than expected.
 */
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.Tests.Physics;

/// <summary>The last safety of a step: speeds capped at the world's maximum, and nothing non-finite leaves it.</summary>
public sealed class StepSafetyTests : PhysicsTestBase
{
    [Theory]
    [InlineData(500f, 0f, 150f, 0f)]
    [InlineData(0f, 900f, 0f, 200f)]
    [InlineData(100f, 0f, 100f, 0f)] // under the maximum: untouched
    public void ABodyLeavesAStepNoFasterThanTheWorldsMaximumAndIsNamedOnce(float speed, float spin, float expectedSpeed, float expectedSpin)
    {
        // The parent gives the body the path "Wreck/Panel", which the warning has to contain.
        var parent = new SceneObject("Wreck");
        var body = DynamicSphere("Panel", new Vector3(0f, 50f, 0f), 0.3f);
        body.Transform.SetParent(parent.Transform);
        body.UseGravity = false;
        body.AngularDrag = 0f;
        // Raised above the 900 of the second row, so the body's own spin limit does not cut it
        // before the world's maximum brings it to 200.
        body.MaxAngularVelocity = 1000f;
        Steps(1);
        body.Velocity = new Vector3(speed, 0f, 0f);
        body.AngularVelocity = new Vector3(0f, spin, 0f);
        Steps(3);

        Near(expectedSpeed, body.Velocity.Magnitude, 0.01f, "speed");
        Near(expectedSpin, body.AngularVelocity.Magnitude, 0.01f, "spin");
        var warnings = Host.Log.AtLeast(LogLevel.Warning);
        // A warning is due only if a row expects less than it sets: 500 to 150 warns, 100 to 100
        // must leave the log empty.
        if (expectedSpeed < speed || expectedSpin < spin)
        {
            var warning = Assert.Single(warnings);
            Assert.Contains("\"Wreck/Panel\"", warning.Message, StringComparison.Ordinal);
            Assert.Contains("MaxLinearSpeed", warning.Message, StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(warnings);
        }
    }

    [Fact]
    public void TheMaximumIsAuthoredOnTheWorld()
    {
        World.MaxLinearSpeed = 40f;
        // The assignment must leave the 40 set just before, which the Assert.Equal below confirms.
        World.MaxLinearSpeed = float.NaN; // ignored
        var body = DynamicSphere("Ball", new Vector3(0f, 50f, 0f), 0.3f);
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 60f);
        Steps(1);
        Assert.Equal(40f, World.MaxLinearSpeed);
        Near(40f, body.Velocity.Magnitude, 0.01f, "speed");
    }

    [Fact]
    public void ABodyThatGoesNonFiniteIsPutBackAtRestAndTheFrameGoesOn()
    {
        Floor();
        var box = DynamicBox("Box", new Vector3(0f, 0.5f, 0f), Vector3.One, mass: 2f);
        var other = DynamicBox("Other", new Vector3(3f, 0.5f, 0f), Vector3.One, mass: 2f);
        World.Core.TimeToSleep = 0f;
        Steps(20);
        // Taken after twenty steps of settling, as the place the box must return to.
        var before = box.Transform.Position;

        // A fault inside the solver: a force that is not a number reaches the body's state directly.
        World.Core.Bodies[box.BodyIndex].Force = new Vector3(float.NaN, 0f, 0f);
        Steps(1);
        // A second fault, infinite this time, in the next step; the log must still hold a single
        // error for both.
        World.Core.Bodies[box.BodyIndex].Force = new Vector3(float.PositiveInfinity, 0f, 0f);
        Steps(1);

        Near(before, box.Transform.Position, 0.01f, "put back");
        Assert.Equal(Vector3.Zero, box.Velocity);
        var error = Assert.Single(Host.Log.AtLeast(LogLevel.Error));
        Assert.Contains("\"Box\"", error.Message, StringComparison.Ordinal);
        // Further steps show that the simulation still runs and the box holds its height: a unit
        // box on a floor at 0 has its centre at 0.5.
        Steps(20);
        Assert.True(box.Transform.Position.IsFinite() && other.Transform.Position.IsFinite());
        Near(0.5f, box.Transform.Position.Y, 0.02f, "resting again");
    }

    [Fact]
    public void AMoveToANonFinitePlaceIsRefused()
    {
        var body = DynamicSphere("Ball", new Vector3(0f, 5f, 0f), 0.3f);
        Steps(1);
        // Only X is NaN, yet the move as a whole must be dropped.
        body.MovePosition(new Vector3(float.NaN, 0f, 0f));
        body.MoveRotation(new Quaternion(float.NaN, 0f, 0f, 1f));
        Steps(1);
        Assert.True(body.Transform.Position.IsFinite());
        // One warning for the position and one for the rotation.
        Assert.Equal(2, Host.Log.AtLeast(LogLevel.Warning).Length);
    }
}
