using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.World.Streaming;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Managers;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.World;

namespace Game.Tests.World.Streaming;

/// <summary>The city as it ships, reached as a level is: through the loading scene, its own overlay, and chunks streaming around a player who drives across it.</summary>
public sealed class ShippedCityStreamingTests : HostTestBase
{
    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        Scenes = SceneBuildList.Load(),
    };

    [Fact]
    public void TheCityLoadsThroughTheLoadingSceneItsOverlayTakesOverAtAQuarterAndChunksFollowThePlayer()
    {
        Host.LoadFirstScene();
        UlvaneCore.Kickstart();
        Host.StepFrame();
        UlvaneCore.Instance!.LoadLevel("ZazEdur");
        Host.StepFrame();
        Assert.Equal("LoadingScreen", SceneManager.ActiveScene.Name);

        // The loading scene's bar fills to at most a quarter while the city loads.
        var bar = SceneObject.Find("/Gui/LoadingBar")!.GetComponent<Bar>()!;
        var highest = 0f;
        Host.StepUntil(
            () =>
            {
                if (bar.IsAlive())
                {
                    highest = MathF.Max(highest, bar.TargetProgress);
                }

                return SceneManager.ActiveScene.Name == "ZazEdur";
            },
            120,
            "the city to load");
        Assert.InRange(highest, 0.01f, 0.25f);

        var manager = Manager<ChunkStreamingManager>.Instance!;
        var overlay = SceneObject.Find("/Gui/LoadingScreen")!;
        var cityBar = overlay.Transform.Find("LoadingBar")!.SceneObject.GetComponent<Bar>()!;
        Assert.Equal(0.25f, cityBar.TargetProgress);

        // The player starts on the crossing of (2, 0), facing east along the northern street.
        var spawn = SceneObject.Find("/PlayerSpawn")!.Transform;
        var player = Manager<WorldManager>.Instance!.AddPlayer<Player>(spawn);
        Host.StepUntil(() => !overlay.IsAlive(), 600, "the city's overlay to go");

        Assert.True(manager.InitialChunksLoaded);
        Assert.Equal(new Vector2(2f, 0f), manager.TargetPosOnRaster);
        foreach (var cell in new[] { new Vector2(2f, 0f), new Vector2(3f, 0f), new Vector2(4f, 0f), new Vector2(2f, 1f), new Vector2(1f, 0f) })
        {
            Assert.True(manager.HasChunk(cell), cell.ToString());
        }

        Assert.Equal("Chunk(3:0)-index0", manager.GetChunk(new Vector2(3f, 0f))!.Name);

        // Down the eastern street to the south-east corner, then west along the southern one.
        foreach (var (x, y, yaw) in new[] { (4f, 0f, 90f), (4f, 1f, 180f), (4f, 2f, 270f), (2f, 2f, 270f), (0f, 2f, 0f) })
        {
            player.Transform.SetPositionAndRotation(new Vector3(x * 100f, 0.5f, -y * 100f), Quaternion.Euler(0f, yaw, 0f));
            Host.StepSeconds(4);
            Assert.True(manager.HasChunk(new Vector2(x, y)), $"({x}, {y})");
        }

        Assert.False(manager.HasChunk(new Vector2(4f, 0f)));
        Assert.Empty(Host.Log.AtLeast(LogLevel.Warning));
    }
}
