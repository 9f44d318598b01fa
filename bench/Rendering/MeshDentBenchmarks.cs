using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using TestKit;

namespace Bench.Rendering;

/// <summary>One dent of a car body mesh as the denting does it: read the vertices, move some, write them back, recompute the normals.</summary>
[MemoryDiagnoser]
public class MeshDentBenchmarks
{
    private readonly List<Vector3> vertices = new(4096);
    private Host host = null!;
    private Mesh mesh = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions { PreferencesPath = TempFiles.NewPath("bench.json") });
        mesh = Mesh.CreateSphere(1f, 48);
        mesh.MarkDynamic();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Dent()
    {
        mesh.GetVertices(vertices);
        for (var i = 0; i < vertices.Count; i++)
        {
            if (vertices[i].Z > 0.8f)
            {
                vertices[i] += new Vector3(0f, 0f, -0.001f);
            }
        }

        mesh.SetVertices(vertices);
        mesh.RecalculateNormals();
    }
}
