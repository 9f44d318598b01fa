using System.Globalization;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.World;

namespace UlvaneEngine.Core.Managers;

/// <summary>
/// Describes the active scene to the gameplay code: the named layers it uses, its lights and directional
/// light, whether it is a gameplay scene (which makes the mission manager start the current mission's
/// game mode), and its players, the first of which is the main player. A transient manager: each scene
/// has its own, so its lists describe that scene only. Main thread only.
/// </summary>
public class WorldManager : Manager<WorldManager>
{
    /// <summary>The scene's ground (template setting).</summary>
    public MeshRenderer? Ground;

    /// <summary>Whether this scene plays a match (template setting): the mission manager then starts the current mission's game mode.</summary>
    public bool IsGameplayScene;

    /// <summary>Every light that was enabled on an active object of the loaded scenes when the manager woke.</summary>
    [NotAuthored]
    public List<Light> Lights { get; private set; } = [];

    /// <summary>The first directional light of <see cref="Lights"/>, or null when there is none.</summary>
    [NotAuthored]
    public Light? DirectionalLight { get; private set; }

    /// <summary>Index of the layer "Props"; -1 when the engine has no layer of that name.</summary>
    [NotAuthored]
    public int PropLayer { get; set; } = -1;

    /// <summary>Index of the layer "Default"; -1 when the engine has no layer of that name.</summary>
    [NotAuthored]
    public int WorldLayer { get; set; } = -1;

    /// <summary>Index of the layer "Floor"; -1 when the engine has no layer of that name.</summary>
    [NotAuthored]
    public int FloorLayer { get; set; } = -1;

    /// <summary>The players in the order they were added; made anew when the manager wakes. The framework never removes one.</summary>
    [NotAuthored]
    public List<Player> Players { get; set; } = [];

    /// <summary>The first player, or null when there is none (or it has been destroyed).</summary>
    public Player? MainPlayer => Players.Count > 0 ? Players[0].OrNull() : null;

    /// <summary>The core's scene root "Players", under which the players' objects hang; null when it does not exist.</summary>
    public Transform? PlayersTransform => UlvaneCore.GetTransform(CoreTransforms.Players);

    public override bool IsPersistentManager => false;

    /// <summary>
    /// Adds a player: a new object "Player1", "Player2", ... under the "Players" root at the world origin,
    /// with a new <typeparamref name="T"/> on it, appended to <see cref="Players"/>. The player's creation
    /// callback runs before it is in the list.
    /// </summary>
    public T AddPlayer<T>()
        where T : Player, new()
    {
        var name = "Player" + (Players.Count + 1).ToString(CultureInfo.InvariantCulture);
        var playerObject = new SceneObject(name, PlayersTransform);
        playerObject.Transform.Position = Vector3.Zero;
        var player = playerObject.AddComponent<T>();
        Players.Add(player);
        return player;
    }

    /// <summary>As <see cref="AddPlayer{T}()"/>, then the player takes the world position and rotation of <paramref name="spawnPoint"/>.</summary>
    public T AddPlayer<T>(Transform spawnPoint)
        where T : Player, new()
    {
        ArgumentNullException.ThrowIfNull(spawnPoint);
        var player = AddPlayer<T>();
        player.Transform.Position = spawnPoint.Position;
        player.Transform.Rotation = spawnPoint.Rotation;
        return player;
    }

    /// <summary>The player at <paramref name="index"/> as a <typeparamref name="T"/>; null when the index is out of range or the entry is gone or of another type.</summary>
    public T? GetPlayer<T>(int index)
        where T : Player
        => (uint)index < (uint)Players.Count ? Players[index].OrNull() as T : null;

    /// <summary>The creation step: a new player list, the scene's lights and directional light, and the layer indices.</summary>
    protected override void AwakeManager()
    {
        Players = [];
        var lights = new List<Light>();
        Light.GetLights(lights);
        Lights = lights;
        PropLayer = Layers.NameToLayer("Props");
        WorldLayer = Layers.NameToLayer("Default");
        FloorLayer = Layers.NameToLayer("Floor");
        DirectionalLight = null;
        foreach (var light in lights)
        {
            if (light.Type == LightType.Directional)
            {
                DirectionalLight = light;
                break;
            }
        }
    }
}
