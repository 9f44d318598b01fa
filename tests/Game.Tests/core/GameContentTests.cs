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
            SceneManager.LoadScene(scene.Name);
            host.StepFrames(2);
            Assert.Equal(scene.Name, SceneManager.ActiveScene.Name);
        }

        Assert.NotNull(UlvaneCore.Instance);
        Assert.Equal("0.1.0", UlvaneCore.Instance.Version);
        Assert.Equal("0.1.0", UlvaneCore.BuildInfo!.Version);
        Assert.Empty(host.Log.AtLeast(LogLevel.Warning));
    }
}
