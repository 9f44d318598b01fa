/*
 * Checks, bit for bit, when a shape counts as placed and what pose, bounds and world inverse
 * inertia the physics core computes. The first test records a placement with MarkPlaced, alters
 * one input and expects IsPlacedFrom to notice, even when only a zero's sign differs. The other
 * two build seeded random bodies, let PhysicsCore fill in its results, and compare them through
 * SameBits with the same quantities worked out by the plain operators. The helpers at the end draw
 * from the Random they are given, so the order of calls decides which cases are met.
 */
using Platform.Mathematics;
using Platform.Physics.Simulation;

namespace Platform.Tests.Physics;

public sealed class ShapePlacementTests
{
    /// <summary>
    /// Each name must have a case in the switch below, whose default throws; a new placement input
    /// needs both a row here and a case there.
    /// </summary>
    public static TheoryData<string> Inputs => new() { "body position", "body rotation", "centre of mass", "local position", "local rotation", "half extents", "radius", "half height", "kind", "body" };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void ShapeIsPlacedAnewWhenAnyInputChangesEvenInAZerosSign(string input)
    {
        // A step skips placing a shape whose inputs are the same bits as at its last placement: every one must count.
        var body = new BodyState { InUse = true, Position = new Vector3(1f, 0f, -2f), Rotation = new Quaternion(0f, 0.6f, 0f, 0.8f), LocalCenterOfMass = new Vector3(0f, -0.25f, 0f) };
        // The components that the cases later set to -0f start at +0f here, so only the sign bit
        // changes.
        var shape = new ShapeState
        {
            InUse = true, Kind = ShapeKind.Capsule, Body = 3, LocalPosition = new Vector3(0.5f, 0f, 1f), LocalRotation = Quaternion.Identity,
            HalfExtents = new Vector3(0.5f, 0f, 0.5f), Radius = 0.3f, HalfHeight = 0f, Wheel = -1,
        };
        shape.MarkPlaced(body);
        // Without this check the later Assert.False would also pass if IsPlacedFrom never returned
        // true.
        Assert.True(shape.IsPlacedFrom(body), "unchanged");

        // -0f == 0f holds for floats, so a comparison by value would miss the zero cases; only the
        // bits tell them apart.
        switch (input)
        {
            case "body position": body.Position.Y = -0f; break;
            case "body rotation": body.Rotation.X = -0f; break;
            case "centre of mass": body.LocalCenterOfMass.Z = -0f; break;
            case "local position": shape.LocalPosition.Y = -0f; break;
            // The nearest float below 1, a change of one unit in the last place.
            case "local rotation": shape.LocalRotation.W = 0.99999994f; break;
            case "half extents": shape.HalfExtents.Y = -0f; break;
            case "radius": shape.Radius = 0.30000004f; break;
            case "half height": shape.HalfHeight = -0f; break;
            case "kind": shape.Kind = ShapeKind.Sphere; break;
            // The same BodyState is passed afterwards, so the index alone has to make the
            // placement stale.
            case "body": shape.Body = 4; break;
            default: throw new ArgumentOutOfRangeException(nameof(input), input, "no such row");
        }

        Assert.False(shape.IsPlacedFrom(body), input);
        // Marking again must record the new inputs, so the match returns.
        shape.MarkPlaced(body);
        Assert.True(shape.IsPlacedFrom(body), input + " placed again");
    }

    [Fact]
    public void PoseAndBoxBoundsAreTheScalarOperatorsBitForBit()
    {
        // A shape's pose and a box's bounds are found in lanes: against the rotation and matrix operators,
        // over turns of every size and sign, unnormalised ones, and boxes flat along an axis.
        var core = new PhysicsCore();
        // A fixed seed gives the same 3000 cases on each run, so a failure can be repeated.
        var random = new Random(29);
        for (var i = 0; i < 3000; i++)
        {
            var body = new BodyState
            {
                InUse = true, Kind = BodyKind.Dynamic, Position = NextVector(random, 50f), Rotation = NextRotation(random, i),
                LocalCenterOfMass = NextVector(random, 0.5f),
            };
            // With i + 1 the local turn comes from the next case of NextRotation: i = 1 pairs (-0,
            // 0, -0, -1) with the quarter turn about y. Every fifth box has zero extents of both
            // signs.
            var shape = new ShapeState
            {
                InUse = true, Kind = ShapeKind.Box, Body = 1, LocalPosition = NextVector(random, 2f), LocalRotation = NextRotation(random, i + 1),
                HalfExtents = i % 5 == 0 ? new Vector3(1.5f, 0f, -0f) : NextVector(random, 3f), Wheel = -1,
            };

            core.UpdateShapePose(ref shape, body);

            var rotation = body.Rotation * shape.LocalRotation;
            // The local offset is turned by the body and added to body.Origin, not to
            // body.Position. Keep the grouping, as rounding depends on it.
            var position = body.Origin + (body.Rotation * shape.LocalPosition);
            var r = Matrix3.FromRotation(rotation);
            var h = shape.HalfExtents;
            // The box's reach along each world axis is the sum of |R| times the half extents. A
            // quarter turn about y takes (1, 2, 3) to about (3, 2, 1).
            var e = new Vector3(
                (MathF.Abs(r.Row0.X) * h.X) + (MathF.Abs(r.Row0.Y) * h.Y) + (MathF.Abs(r.Row0.Z) * h.Z),
                (MathF.Abs(r.Row1.X) * h.X) + (MathF.Abs(r.Row1.Y) * h.Y) + (MathF.Abs(r.Row1.Z) * h.Z),
                (MathF.Abs(r.Row2.X) * h.X) + (MathF.Abs(r.Row2.Y) * h.Y) + (MathF.Abs(r.Row2.Z) * h.Z));
            var what = $"{body.Rotation} * {shape.LocalRotation}, half sizes {h}";
            Assert.True(Quaternion.SameBits(rotation, shape.WorldRotation), $"rotation of {what}: {rotation}, {shape.WorldRotation}");
            Assert.True(Vector3.SameBits(position, shape.WorldPosition), $"position of {what}: {position}, {shape.WorldPosition}");
            Assert.True(Vector3.SameBits(position - e, shape.Bounds.Min) && Vector3.SameBits(position + e, shape.Bounds.Max), $"bounds of {what}: {position - e} {position + e}, {shape.Bounds.Min} {shape.Bounds.Max}");
        }
    }

    [Fact]
    public void WorldInverseInertiaIsTheScalarTensorBitForBit()
    {
        // Every body's world inverse inertia is found in lanes at each step's start: against R diag(1 / I) Rᵀ
        // of the matrix operators, for turned principal frames, flat and uneven tensors.
        var random = new Random(31);
        for (var i = 0; i < 3000; i++)
        {
            // Every sixth tensor puts inverses of about 1e7 and 0.25 into one matrix.
            var body = new BodyState
            {
                InUse = true, Kind = BodyKind.Dynamic, Mass = 2f, InverseMass = 0.5f, Rotation = NextRotation(random, i), InertiaRotation = NextRotation(random, i + 3),
                Inertia = i % 6 == 0 ? new Vector3(1e-7f, 4f, 4f) : new Vector3(random.NextSingle() * 100f, random.NextSingle() * 10f, random.NextSingle()),
            };

            PhysicsCore.RefreshInverseInertia(ref body);

            // The principal frame is turned by InertiaRotation first and by the body second, so
            // swapping the factors gives another tensor.
            var expected = Matrix3.RotateDiagonal(body.Rotation * body.InertiaRotation, new Vector3(1f / body.Inertia.X, 1f / body.Inertia.Y, 1f / body.Inertia.Z));
            var actual = body.InverseInertiaWorld;
            Assert.True(
                Vector3.SameBits(expected.Row0, actual.Row0) && Vector3.SameBits(expected.Row1, actual.Row1) && Vector3.SameBits(expected.Row2, actual.Row2),
                $"{body.Rotation} * {body.InertiaRotation}, inertia {body.Inertia}: {expected.Row0} {expected.Row1} {expected.Row2}, lanes {actual.Row0} {actual.Row1} {actual.Row2}");
        }
    }

    /// <summary>
    /// Maps [0, 1) to [-1, 1): a draw of 0.75 gives 0.5.
    /// </summary>
    private static float Next(Random random) => (random.NextSingle() * 2f) - 1f;

    private static Vector3 NextVector(Random random, float scale) => new(Next(random) * scale, Next(random) * scale, Next(random) * scale);

    /// <summary>
    /// Remainders 0 to 2 draw nothing from random, 3 leaves the quaternion unnormalised, and 4 to 6
    /// normalise it. Changing how many numbers a case draws shifts the values of all later cases.
    /// </summary>
    private static Quaternion NextRotation(Random random, int i) => (i % 7) switch
    {
        0 => Quaternion.Identity,
        1 => new Quaternion(-0f, 0f, -0f, -1f),
        2 => new Quaternion(0f, 0.70710677f, 0f, 0.70710677f),
        3 => new Quaternion(Next(random) * 1.5f, Next(random) * 1.5f, Next(random) * 1.5f, Next(random) * 1.5f),
        _ => new Quaternion(Next(random), Next(random), Next(random), Next(random)).Normalized,
    };
}
