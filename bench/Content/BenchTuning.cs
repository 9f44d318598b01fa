/*
 * Plain data nested in BenchCar; the benchmark's car document sets only Grip.
 */
namespace Bench.Content;

public sealed class BenchTuning
{
    public float[] Gears = [3.2f, 2.1f, 1.5f, 1.1f, 0.9f];
    public float SteerAngle = 32f;
    public float Grip = 1f;
}
