using Platform.Content;
using Platform.Rendering;
using Platform.Scenes;

namespace Bench;

/// <summary>The shipped content as benchmarks find it.</summary>
internal static class ShippedScenes
{
    /// <summary>
    /// The shipped scenes behind a first scene "Bench" holding only a main camera, as every shipped scene has one
    /// (the camera manager reports an error without it). The shipped first scene is the splash, which moves on to
    /// the main menu by itself within a second and would unload a fixture built in it mid-measurement.
    /// </summary>
    public static IReadOnlyList<SceneSource> BehindAnEmptyScene() => [new CodeSceneSource("Bench", static _ => AddMainCamera()), .. SceneBuildList.Load()];

    private static void AddMainCamera() => new SceneObject("Main Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>();

    /// <summary>
    /// The repository's src/Content, found upwards from the benchmark's folders (BenchmarkDotNet runs the
    /// benchmarks from a build folder of its own), or the content copied next to the program.
    /// </summary>
    public static string SourceContentRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "src", "Content");
                if (File.Exists(Path.Combine(candidate, "Scenes", "BuildList.json")))
                {
                    return candidate;
                }
            }
        }

        return ContentLoader.DefaultRoot;
    }
}
