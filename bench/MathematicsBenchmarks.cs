/*
 * Times single maths calls on vectors, quaternions, matrices, random numbers and noise. Each
 * benchmark returns its result, so BenchmarkDotNet consumes it and the JIT cannot drop the work.
 * Most read the same fixed fields on every call; SmoothDamp also carries its own state from one
 * call to the next.
 */
using BenchmarkDotNet.Attributes;
using Platform.Mathematics;

namespace Bench;

/// <summary>
/// The maths a physics step and a frame of cars lean on. Every row must report no allocation.
/// Run: dotnet run -c Release --project bench -- --filter '*MathematicsBenchmarks*'
/// </summary>
[MemoryDiagnoser]
public class MathematicsBenchmarks
{
    /// <summary>
    /// The inputs are mutable instance fields, not constants, so the JIT has to load them and
    /// cannot fold a result at compile time.
    /// </summary>
    private Quaternion rotation = Quaternion.Euler(12f, 250f, -30f);
    private Quaternion other = Quaternion.Euler(-40f, 10f, 75f);
    private Vector3 point = new(1f, -2f, 3f);
    private Matrix4x4 matrix = Matrix4x4.TRS(new Vector3(4f, 5f, 6f), Quaternion.Euler(10f, 20f, 30f), new Vector3(1f, 2f, 3f));
    private Vector3 velocity;
    private Vector3 position;

    [Benchmark]
    public Vector3 RotateVector() => rotation * point;

    [Benchmark]
    public Quaternion Compose() => rotation * other;

    [Benchmark]
    public Quaternion Slerp() => Quaternion.Slerp(rotation, other, 0.3f);

    [Benchmark]
    public Quaternion Euler() => Quaternion.Euler(point.X * 10f, point.Y * 10f, point.Z * 10f);

    [Benchmark]
    public Vector3 EulerAngles() => rotation.EulerAngles;

    [Benchmark]
    public Quaternion LookRotation() => Quaternion.LookRotation(point, Vector3.Up);

    [Benchmark]
    public Matrix4x4 Trs() => Matrix4x4.TRS(point, rotation, Vector3.One);

    [Benchmark]
    public Matrix4x4 MatrixProduct() => matrix * matrix;

    [Benchmark]
    public Matrix4x4 MatrixInverse() => matrix.Inverse;

    [Benchmark]
    public Vector3 MultiplyPoint() => matrix.MultiplyPoint3x4(point);

    [Benchmark]
    public Vector3 SmoothDamp()
    {
        // Position and velocity persist between invocations: both start at zero and carry on
        // towards point, one 1/60 s tick a call, so calls do not all start from the same state.
        position = Vector3.SmoothDamp(position, point, ref velocity, 0.3f, Mathf.Infinity, 1f / 60f);
        return position;
    }

    [Benchmark]
    public float MinOfMany() => Mathf.Min(point.X, point.Y, point.Z, 0.5f);

    [Benchmark]
    public float RandomValue() => RandomSource.Value;

    [Benchmark]
    public int RandomRange() => RandomSource.Range(0, 37);

    [Benchmark]
    public float Perlin() => Mathf.PerlinNoise(point.X * 0.37f, point.Z * 0.11f);
}
