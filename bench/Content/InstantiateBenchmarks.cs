using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;

namespace Bench.Content;

/// <summary>
/// Copying a car-sized template 1,000 times, as spawning cars and pooled parts does: 50 objects, 33
/// components, 68 references into the tree (lists of wheels, panels and lights, each part's car).
/// The copies stay alive until the iteration ends, as spawned cars do, and are destroyed outside the
/// measurement. Also reading the template's document once, as the first load of a path does.
/// </summary>
[MemoryDiagnoser]
public class InstantiateBenchmarks
{
    private const int Copies = 1000;

    private readonly List<SceneObject> live = new(Copies);
    private string folder = "";
    private Host host = null!;
    private SceneObject template = null!;

    [GlobalSetup]
    public void Setup()
    {
        ContentTypes.Register<BenchCar>();
        ContentTypes.Register<BenchPart>();
        folder = Directory.CreateTempSubdirectory("quarvel-content-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(folder, "Assets"));
        File.WriteAllText(Path.Combine(folder, "Assets", "Car.json"), CarDocument());
        host = new Host(new HostOptions { ContentRoot = folder });
        template = Resources.Load<SceneObject>("Assets/Car") ?? throw new InvalidOperationException("The benchmark's car did not load.");
        var count = template.GetComponentsInChildren<Transform>(includeInactive: true).Length;
        if (count != 50)
        {
            throw new InvalidOperationException($"The benchmark's car has {count} objects, not 50.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [IterationCleanup(Target = nameof(Instantiate1000))]
    public void DestroyCopies()
    {
        foreach (var copy in live)
        {
            EngineObject.DestroyImmediate(copy);
        }

        live.Clear();
    }

    /// <summary>1,000 copies of the 50-object car; the figure is for all of them.</summary>
    [Benchmark]
    public void Instantiate1000()
    {
        for (var i = 0; i < Copies; i++)
        {
            live.Add(EngineObject.Instantiate(template));
        }
    }

    /// <summary>Parsing and binding the car's document with a fresh loader (no cache).</summary>
    [Benchmark]
    public EngineObject? LoadDocument() => new ContentLoader(folder).LoadDocument("Assets/Car").Asset;

    /// <summary>The car: root, 4 wheels of 3 parts each, a body with 24 panels and 8 lights (50 objects).</summary>
    private static string CarDocument()
    {
        var json = new StringBuilder();
        var wheelRefs = string.Join(", ", Enumerable.Range(0, 4).Select(i => $"{{ \"$ref\": \"wheel{i}\" }}"));
        var panelRefs = string.Join(", ", Enumerable.Range(0, 24).Select(i => $"{{ \"$ref\": \"panel{i}\" }}"));
        var lightRefs = string.Join(", ", Enumerable.Range(0, 8).Select(i => $"{{ \"$ref\": \"light{i}\" }}"));
        json.Append(CultureInfo.InvariantCulture, $$"""
            { "kind": "template", "objects": [{ "$id": "car", "layer": "Vehicles",
              "components": [{ "type": "BenchCar", "Mass": 1450, "Wheels": [{{wheelRefs}}], "Panels": [{{panelRefs}}], "Lights": [{{lightRefs}}], "Tuning": { "Grip": 1.2 } }],
              "children": [
            """);
        for (var w = 0; w < 4; w++)
        {
            json.Append(CultureInfo.InvariantCulture, $$"""
                { "name": "Wheel{{w}}", "$id": "wheel{{w}}", "position": [{{(w % 2 == 0 ? -0.8 : 0.8).ToString(CultureInfo.InvariantCulture)}}, 0.35, {{(w < 2 ? 1.3 : -1.3).ToString(CultureInfo.InvariantCulture)}}],
                  "components": [{ "type": "BenchPart", "Car": { "$ref": "car" }, "Mass": 20 }],
                  "children": [{ "name": "Hub", "components": [{ "type": "BenchPart", "Car": { "$ref": "car" } }] }, { "name": "Tyre" }, { "name": "Brake" }] },
                """);
        }

        json.Append("""{ "name": "Body", "position": [0, 0.6, 0], "children": [""");
        for (var p = 0; p < 24; p++)
        {
            json.Append(CultureInfo.InvariantCulture, $$"""
                { "name": "Panel{{p}}", "$id": "panel{{p}}", "position": [0, 0.1, {{(p * 0.1).ToString(CultureInfo.InvariantCulture)}}],
                  "components": [{ "type": "BenchPart", "Car": { "$ref": "car" }, "Offset": [0, 0, 0.5], "Tint": [0.8, 0.1, 0.1] }] },
                """);
        }

        for (var l = 0; l < 8; l++)
        {
            json.Append(CultureInfo.InvariantCulture, $$"""{ "name": "Light{{l}}", "$id": "light{{l}}", "active": {{(l < 4 ? "true" : "false")}} }""");
            json.Append(l < 7 ? ", " : string.Empty);
        }

        json.Append("]}]}]}");
        return json.ToString();
    }
}
