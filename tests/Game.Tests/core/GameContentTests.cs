using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Core;

namespace Game.Tests.Core;

/// <summary>The game's own scenes, as the build copies them next to the tests (the content check covers every file).</summary>
public sealed class GameContentTests : HostTestBase
{
    [Fact]
    public void EveryBuildListSceneBootsWithTheCoreAndNoProblem()
    {
        var scenes = SceneBuildList.Load();
        using var host = new Host(new HostOptions { Scenes = scenes, PreferencesPath = TempFiles.NewPath("prefs.json") });
        host.LoadFirstScene();
        UlvaneCore.Kickstart();

        foreach (var scene in scenes)
        {
            // A chunk scene is never a scene of its own: it is loaded into the city, whose manager it registers with.
            var isChunk = IsChunkScene(scene.Name);
            // Without a start-up message to show, its scene goes on to the main menu at once.
            var movesOn = scene.Name == "StartupMessage";
            var active = isChunk ? "ZazEdur" : movesOn ? "MainMenu" : scene.Name;
            SceneManager.LoadScene(scene.Name, isChunk ? LoadSceneMode.Additive : LoadSceneMode.Single);
            host.StepFrames(2);
            Assert.Equal(active, SceneManager.ActiveScene.Name);
            Assert.True(SceneManager.GetSceneByName(movesOn ? active : scene.Name)?.IsLoaded, scene.Name);
        }

        Assert.NotNull(UlvaneCore.Instance);
        Assert.Equal("0.1.0", UlvaneCore.Instance.Version);
        Assert.Equal("0.1.0", UlvaneCore.BuildInfo!.Version);
        Assert.Empty(host.Log.AtLeast(LogLevel.Warning));
    }

    private static bool IsChunkScene(string name) => name.StartsWith("Chunk", StringComparison.Ordinal) && name.Length > 5 && name[5..].All(char.IsAsciiDigit);
}
