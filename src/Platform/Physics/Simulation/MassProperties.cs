using Platform.Mathematics;

namespace Platform.Physics.Simulation;

/// <summary>Centre of mass and inertia of a compound body from its colliders at uniform density.</summary>
internal static class MassProperties
{
    /// <summary>
    /// Sums the solid shapes of a body (not triggers, not wheels): returns false when it has none.
    /// The centre is in the body frame; the tensor is about that centre, kg m², for the given mass.
    /// </summary>
    public static bool Compute(ShapeState[] shapes, int shapeCount, int body, float mass, out Vector3 center, out Matrix3 tensor)
    {
        center = Vector3.Zero;
        tensor = Matrix3.Zero;
        var totalVolume = 0f;
        for (var i = 0; i < shapeCount; i++)
        {
            ref var s = ref shapes[i];
            if (s.InUse && s.Body == body && !s.IsTrigger && s.Kind != ShapeKind.Wheel)
            {
                var v = s.Volume;
                totalVolume += v;
                center += s.LocalPosition * v;
            }
        }

        if (totalVolume <= 1e-12f)
        {
            return false;
        }

        center /= totalVolume;
        var density = mass / totalVolume;
        for (var i = 0; i < shapeCount; i++)
        {
            ref var s = ref shapes[i];
            if (!s.InUse || s.Body != body || s.IsTrigger || s.Kind == ShapeKind.Wheel)
            {
                continue;
            }

            var m = density * s.Volume;
            var local = Matrix3.RotateDiagonal(s.LocalRotation, ShapeInertia(s, m));
            var d = s.LocalPosition - center;

            // Parallel axis: m (|d|² I - d dᵀ).
            var dd = d.SqrMagnitude;
            var shift = new Matrix3(
                new Vector3(dd - (d.X * d.X), -d.X * d.Y, -d.X * d.Z),
                new Vector3(-d.Y * d.X, dd - (d.Y * d.Y), -d.Y * d.Z),
                new Vector3(-d.Z * d.X, -d.Z * d.Y, dd - (d.Z * d.Z)));
            tensor = tensor + local + (shift * m);
        }

        return true;
    }

    /// <summary>Principal moments of one solid shape of mass m about its own centre, in its own frame.</summary>
    public static Vector3 ShapeInertia(in ShapeState s, float m)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
            {
                var h = s.HalfExtents;
                return new Vector3((h.Y * h.Y) + (h.Z * h.Z), (h.X * h.X) + (h.Z * h.Z), (h.X * h.X) + (h.Y * h.Y)) * (m / 3f);
            }

            case ShapeKind.Capsule:
            {
                var r = s.Radius;
                var hh = s.HalfHeight;
                var cylinderVolume = MathF.PI * r * r * 2f * hh;
                var sphereVolume = 4f / 3f * MathF.PI * r * r * r;
                var total = cylinderVolume + sphereVolume;
                var mc = m * cylinderVolume / total;
                var ms = m * sphereVolume / total;
                var axial = (mc * r * r * 0.5f) + (ms * 0.4f * r * r);
                var across = (mc * ((hh * hh / 3f) + (r * r / 4f))) + (ms * ((0.4f * r * r) + (hh * hh) + (0.75f * hh * r)));
                return new Vector3(across, axial, across);
            }

            default:
            {
                var i = 0.4f * m * s.Radius * s.Radius;
                return new Vector3(i, i, i);
            }
        }
    }
}
