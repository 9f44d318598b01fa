using Platform.Mathematics;
using Platform.Physics.Simulation;

namespace Platform.Tests.Physics;

/// <summary>
/// The broad phase pairs two moving bodies whose bounds just touch, along x (where its sweep stops looking at
/// the next body) as along y and z, whichever of them comes first along the axis; one step of the float apart,
/// it pairs them not. Two balls at rest, their bounds their radius and the slop, so that bounds that touch leave
/// the balls 1 cm apart, close enough for a contact.
/// </summary>
public sealed class BroadPhasePairTests
{
    private const float Step = 0.02f;

    // The axis the second ball lies along from the first and on which side; whether its bounds touch the first's
    // (0), or lie the least it can move apart (1) or into them (-1): the near face a float or two beyond the first's
    // far face, or short of it.
    [Theory]
    [InlineData(0, 1f, 0, true)]
    [InlineData(0, -1f, 0, true)]
    [InlineData(0, 1f, -1, true)]
    [InlineData(0, 1f, 1, false)]
    [InlineData(0, -1f, 1, false)]
    [InlineData(1, 1f, 0, true)]
    [InlineData(1, 1f, 1, false)]
    [InlineData(2, -1f, 0, true)]
    [InlineData(2, -1f, 1, false)]
    public void BoundsThatJustTouchMakeAPair(int axis, float side, int offset, bool paired)
    {
        var core = new PhysicsCore { Gravity = Vector3.Zero };
        var first = AddBall(core, new Vector3(3f, 2f, -1f));
        var second = AddBall(core, new Vector3(3f, 2f, -1f) + (Axis(axis) * (side * 1.01f)));
        PredictBounds(core);
        for (var tries = 0; Gap(core, first, second, axis, side) != 0; tries++)
        {
            Assert.True(tries < 100, "no place of the second ball makes its bounds touch the first's");
            MoveByAFloat(core, second, axis, Gap(core, first, second, axis, side) < 0 ? side : -side);
        }

        // Then on by the fewest floats of its coordinate that part them, or make them overlap.
        for (var tries = 0; Math.Sign(Gap(core, first, second, axis, side)) != offset; tries++)
        {
            Assert.True(tries < 10, "no next place of the second ball moves its bounds");
            MoveByAFloat(core, second, axis, offset * side);
        }

        Assert.True(Math.Abs(Gap(core, first, second, axis, side)) <= 4, $"the bounds lie {Gap(core, first, second, axis, side)} floats apart");

        core.FindPairsAndCollide();

        Assert.True((core.ManifoldCount > 0) == paired, $"along axis {axis}, side {side}, offset {offset}: {core.ManifoldCount} manifolds");
    }

    private static void PredictBounds(PhysicsCore core)
    {
        core.PrepareBodies(Step);
        core.PredictBounds(Step);
    }

    /// <summary>The shape's body's coordinate on the axis to the next float in the direction's sign, and the bounds found again.</summary>
    private static void MoveByAFloat(PhysicsCore core, int shape, int axis, float direction)
    {
        ref var b = ref core.Bodies[core.Shapes[shape].Body];
        var at = Get(b.Position, axis);
        b.Position = Component(b.Position, axis, direction > 0f ? MathF.BitIncrement(at) : MathF.BitDecrement(at));
        PredictBounds(core);
    }

    /// <summary>A 10 kg ball of radius 0.5 m at rest, awake; its shape.</summary>
    private static int AddBall(PhysicsCore core, Vector3 position)
    {
        var body = core.CreateBody(BodyKind.Dynamic, position, Quaternion.Identity, null);
        ref var b = ref core.Bodies[body];
        b.Mass = 10f;
        b.InverseMass = 0.1f;
        b.Inertia = new Vector3(1f, 1f, 1f);
        var shape = core.CreateShape(ShapeKind.Sphere, body, null);
        core.Shapes[shape].Radius = 0.5f;
        return shape;
    }

    /// <summary>
    /// How many floats the second ball's near face lies beyond the first's far face along the axis (negative:
    /// overlapping), by their shapes' bounds for the step (each one all its body's bounds).
    /// </summary>
    private static int Gap(PhysicsCore core, int first, int second, int axis, float side)
    {
        var a = core.Shapes[first].SweptBounds;
        var b = core.Shapes[second].SweptBounds;
        var far = side > 0f ? Get(a.Max, axis) : -Get(a.Min, axis);
        var near = side > 0f ? Get(b.Min, axis) : -Get(b.Max, axis);
        return Ordinal(near) - Ordinal(far);
    }

    /// <summary>The float's place in the order of all floats, zeros of either sign alike.</summary>
    private static int Ordinal(float value)
    {
        var bits = BitConverter.SingleToInt32Bits(value);
        return bits < 0 ? int.MinValue - bits : bits;
    }

    private static Vector3 Axis(int axis) => Component(Vector3.Zero, axis, 1f);

    private static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 Component(Vector3 v, int axis, float value) => axis switch
    {
        0 => new Vector3(value, v.Y, v.Z),
        1 => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };
}
