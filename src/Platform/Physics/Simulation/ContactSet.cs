using System.Runtime.CompilerServices;
using Platform.Mathematics;

namespace Platform.Physics.Simulation;

/// <summary>Raw contacts of one shape pair from the narrow phase, before reduction to four.</summary>
internal struct ContactSet
{
    /// <summary>From shape A towards shape B, unit length.</summary>
    public Vector3 Normal;

    public int Count;
    public PointBuffer Points;
    public SeparationBuffer Separations;

    public void Add(Vector3 point, float separation)
    {
        if (Count < PointBuffer.Capacity)
        {
            Points[Count] = point;
            Separations[Count] = separation;
            Count++;
        }
    }

    /// <summary>
    /// Keeps at most four points: the deepest, the one farthest from it, then the two that span the
    /// largest areas on either side of their line, so a face contact keeps its corners.
    /// </summary>
    public void Reduce()
    {
        if (Count <= 4)
        {
            return;
        }

        var deepest = 0;
        for (var i = 1; i < Count; i++)
        {
            if (Separations[i] < Separations[deepest])
            {
                deepest = i;
            }
        }

        var a = Points[deepest];
        var farthest = -1;
        var best = -1f;
        for (var i = 0; i < Count; i++)
        {
            var d = (Points[i] - a).SqrMagnitude;
            if (i != deepest && d > best)
            {
                best = d;
                farthest = i;
            }
        }

        var b = Points[farthest];
        int third = -1, fourth = -1;
        float bestPositive = 0f, bestNegative = 0f;
        for (var i = 0; i < Count; i++)
        {
            if (i == deepest || i == farthest)
            {
                continue;
            }

            var area = Vector3.Dot(Vector3.Cross(b - a, Points[i] - a), Normal);
            if (area > bestPositive)
            {
                bestPositive = area;
                third = i;
            }
            else if (area < bestNegative)
            {
                bestNegative = area;
                fourth = i;
            }
        }

        var keep = new PointBuffer();
        var keepSeparation = new SeparationBuffer();
        var n = 0;
        Span<int> chosen = [deepest, farthest, third, fourth];
        foreach (var index in chosen)
        {
            if (index >= 0)
            {
                keep[n] = Points[index];
                keepSeparation[n] = Separations[index];
                n++;
            }
        }

        Points = keep;
        Separations = keepSeparation;
        Count = n;
    }

    [InlineArray(Capacity)]
    public struct PointBuffer
    {
        public const int Capacity = 8;
        private Vector3 element;
    }

    [InlineArray(PointBuffer.Capacity)]
    public struct SeparationBuffer
    {
        private float element;
    }
}
