using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;

namespace Game.Tests.Gui.Fixtures;

/// <summary>Gives world-space GUI objects something the GUI camera's rays hit: a box collider.</summary>
public static class PickBoxes
{
    /// <summary>Adds a box of <paramref name="size"/> (local units, centred on the object) to <paramref name="obj"/>.</summary>
    public static void Add(SceneObject obj, Vector3 size) => obj.AddComponent<BoxCollider>().Size = size;
}
