using Platform.Content;
using Platform.Scenes;

namespace Bench;

/// <summary>The shipped build list for benchmarks that build their fixture in the first scene.</summary>
internal static class ShippedScenes
{
    /// <summary>
    /// The shipped scenes behind an empty first scene "Bench". The shipped first scene is the splash, which moves
    /// on to the main menu by itself within a second and would unload a fixture built in it mid-measurement.
    /// </summary>
    public static IReadOnlyList<SceneSource> BehindAnEmptyScene() => [new CodeSceneSource("Bench", _ => { }), .. SceneBuildList.Load()];
}
