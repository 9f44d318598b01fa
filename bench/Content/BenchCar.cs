using Platform.Mathematics;
using Platform.Scenes;

namespace Bench.Content;

/// <summary>The root component of the benchmark's car: references to its parts and a tuning record.</summary>
public sealed class BenchCar : Behaviour
{
    public float Mass = 1200f;
    public float TopSpeed = 160f;
    public Vector3 CentreOfMass = new(0f, 0.4f, 0f);
    public List<BenchPart> Wheels = new();
    public List<BenchPart> Panels = new();
    public List<SceneObject> Lights = new();
    public BenchTuning Tuning = new();
}
