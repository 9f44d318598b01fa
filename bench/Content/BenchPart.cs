using Platform.Mathematics;
using Platform.Scenes;

namespace Bench.Content;

/// <summary>A breakable part of the benchmark's car, pointing back at the car.</summary>
public sealed class BenchPart : Behaviour
{
    public float Health = 100f;
    public float Mass = 10f;
    public Vector3 Offset;
    public Color Tint = Color.White;
    public BenchCar? Car;
}
