/*
 * Tests WorldManager: the layer indices and lights it finds when its scene loads, and the players
 * added to it afterwards. Boot registers a "Level" and a "Next" scene, loads the first and returns
 * the manager. Whatever the manager reads on loading must therefore be prepared beforehand: layers
 * before Boot, scene objects in its build callback. Players are added afterwards through the
 * manager, which names them, places them under a common root and looks them up by index and type.
 */
using Game.Tests.Core.World.Fixtures;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Managers;
using UlvaneEngine.World;

namespace Game.Tests.Core.World;

public sealed class WorldManagerTests : WorldTestBase
{
    private WorldManager Boot(Action<Scene>? build = null)
    {
        Host.AddScene("Level", scene =>
        {
            // The manager is placed before the callback adds its objects, yet the lights made
            // there are found. It must therefore read the scene after the scene is built, not when
            // the component is added.
            Place<WorldManager>(new SceneObject("Managers"));
            build?.Invoke(scene);
        });
        Host.AddScene("Next", _ => Place<WorldManager>(new SceneObject("Managers")));
        Host.LoadFirstScene();
        return Manager<WorldManager>.Instance ?? throw new InvalidOperationException("No world manager.");
    }

    /// <summary>
    /// Indices are looked up by name: when Props moves from 8 to 20 the manager follows, and a name
    /// that is missing gives -1. A -1 is not a valid layer and must not be used to shift a layer
    /// mask.
    /// </summary>
    public static TheoryData<string, int, int, int> LayerSetups => new()
    {
        // layers renamed before the scene loads ("index=name", "" to unname), Props, Default, Floor
        { "", 8, 0, 9 },
        { "9=", 8, 0, -1 },
        { "8= 20=Props", 20, 0, 9 },
        { "0= 8= 9=", -1, -1, -1 },
    };

    [Theory]
    [MemberData(nameof(LayerSetups))]
    public void LayersAreTheEnginesIndicesOfTheirNamesOrMinusOne(string renames, int props, int world, int floor)
    {
        foreach (var rename in renames.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = rename.Split('=');
            // For an entry such as "9=" the second part is an empty string, which takes the name
            // away from that layer.
            Layers.SetName(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), parts[1]);
        }

        var manager = Boot();

        Assert.Equal((props, world, floor), (manager.PropLayer, manager.WorldLayer, manager.FloorLayer));
    }

    /// <summary>
    /// Entries read name:type, with an optional :disabled or :inactive. In the first row Lamp leads
    /// the list but is no directional light, so Sun is chosen before Moon. In the second row two
    /// directional lights come earlier, but they are switched off, so Moon is chosen.
    /// </summary>
    [Theory]
    [InlineData("Lamp:point Sun:directional Moon:directional", "Lamp Sun Moon", "Sun")]
    [InlineData("Off:directional:disabled Hidden:directional:inactive Lamp:point Moon:directional", "Lamp Moon", "Moon")]
    [InlineData("Lamp:point Spot:spot", "Lamp Spot", "-")]
    [InlineData("", "", "-")]
    public void LightsAreTheActiveOnesAtWakingAndTheFirstDirectionalIsTheSun(string lights, string expectedLights, string expectedDirectional)
    {
        var manager = Boot(_ =>
        {
            foreach (var entry in lights.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = entry.Split(':');
                var light = new SceneObject(parts[0]).AddComponent<Light>();
                light.Type = parts[1] switch
                {
                    "directional" => LightType.Directional,
                    "spot" => LightType.Spot,
                    "point" => LightType.Point,
                    _ => throw new ArgumentOutOfRangeException(nameof(lights), entry, "no such light"),
                };
                // The two states differ: disabled switches off the component alone, inactive the
                // whole object. Either one keeps the light out of the list.
                switch (parts.Length > 2 ? parts[2] : null)
                {
                    case null:
                        break;
                    case "disabled":
                        light.Enabled = false;
                        break;
                    case "inactive":
                        light.SceneObject.SetActive(false);
                        break;
                    default:
                        // A misspelt state in a row fails loudly here; ignored, it would quietly
                        // test an ordinary active light.
                        throw new ArgumentOutOfRangeException(nameof(lights), entry, "no such light");
                }
            }
        });

        Assert.Equal(expectedLights, string.Join(" ", manager.Lights.Select(l => l.SceneObject.Name)));
        Assert.Equal(expectedDirectional, manager.DirectionalLight?.SceneObject.Name ?? "-");
    }

    [Fact]
    public void PlayersAreNumberedUnderThePlayersRootAtTheOriginAndTheFirstIsMain()
    {
        // The scene brings its own "Players" root away from the origin: players still start at the world origin.
        var manager = Boot(_ => new SceneObject("Players").Transform.Position = new Vector3(5f, 0f, 3f));
        // Before the first AddPlayer there is no main player, so callers have to expect null.
        Assert.Null(manager.MainPlayer);

        var first = manager.AddPlayer<TestPlayer>();
        var second = manager.AddPlayer<OtherPlayer>();

        Assert.Equal(["Player1", "Player2"], manager.Players.Select(p => p.SceneObject.Name));
        // The root that the scene brought is used through the core's lookup, and PlayersTransform
        // below must be that same object.
        Assert.All(manager.Players, p => Assert.Same(UlvaneCore.GetTransform(CoreTransforms.Players), p.Transform.Parent));
        Assert.Same(manager.PlayersTransform, first.Transform.Parent);
        // The root stands at (5, 0, 3), so a world position of zero means a local one of (-5, 0,
        // -3). Setting the local position to zero would fail here.
        Assert.Equal(Vector3.Zero, first.Transform.Position);
        Assert.Equal(Vector3.Zero, second.Transform.Position);
        Assert.Same(first, manager.MainPlayer);
    }

    [Fact]
    public void APlayerAddedAtASpawnPointTakesItsPlaceAndHeading()
    {
        var manager = Boot();
        var spawn = new SceneObject("Spawn").Transform;
        spawn.Position = new Vector3(12.5f, 1f, -4f);
        spawn.Rotation = Quaternion.Euler(0f, 90f, 0f);

        // The spawn point only lends its pose; the name still comes from the count, as the last
        // assertion shows.
        var player = manager.AddPlayer<TestPlayer>(spawn);

        Assert.Equal(spawn.Position, player.Transform.Position);

        // Placed under the players' object, the turn is normalised once more: its last bits follow the
        // machine's sine and cosine of the heading.
        Assert.True(spawn.Rotation.ApproximatelyEquals(player.Transform.Rotation, 1e-6f), $"heading {player.Transform.EulerAngles.Y}°, not 90°");
        Assert.Equal("Player1", player.SceneObject.Name);
    }

    /// <summary>
    /// Names count from 1 but indices from 0, so index 0 is Player1. The type asked for must match
    /// the entry at that index: there is no search for the next player of that kind. Indices 5 and
    /// -1 give null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, "TestPlayer", "Player1")]
    [InlineData(1, "TestPlayer", "-")]
    [InlineData(1, "OtherPlayer", "Player2")]
    [InlineData(0, "OtherPlayer", "-")]
    [InlineData(5, "TestPlayer", "-")]
    [InlineData(-1, "TestPlayer", "-")]
    public void GetPlayerGivesTheEntryOnlyWhenItIsThereAndOfTheAskedKind(int index, string kind, string expected)
    {
        var manager = Boot();
        manager.AddPlayer<TestPlayer>();
        manager.AddPlayer<OtherPlayer>();

        // The method is generic, so the type cannot come from the row directly and is chosen by
        // its name here.
        Player? found = kind switch
        {
            "TestPlayer" => manager.GetPlayer<TestPlayer>(index),
            "OtherPlayer" => manager.GetPlayer<OtherPlayer>(index),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such row"),
        };

        Assert.Equal(expected, found?.SceneObject.Name ?? "-");
    }

    [Fact]
    public void ADestroyedMainPlayerCountsAsNone()
    {
        var manager = Boot();
        var player = manager.AddPlayer<TestPlayer>();

        // Destroyed directly and not through the manager, which therefore has to notice the loss
        // when it is asked.
        EngineObject.DestroyImmediate(player.SceneObject);

        Assert.Null(manager.MainPlayer);
        Assert.Null(manager.GetPlayer<TestPlayer>(0));
    }

    [Fact]
    public void ANewScenesWorldManagerStartsWithoutPlayers()
    {
        var first = Boot();
        first.AddPlayer<TestPlayer>();

        // Loading replaces the scene and its manager. The new one must not inherit the player
        // list, even though Instance is reached through a static member.
        Load("Next");

        var next = Manager<WorldManager>.Instance;
        Assert.NotNull(next);
        Assert.NotSame(first, next);
        Assert.Empty(next.Players);
        Assert.Null(next.MainPlayer);
        // The change of manager must also pass without a warning, for instance about a second
        // instance.
        Assert.Empty(Warnings());
    }
}
