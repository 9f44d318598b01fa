using System.Reflection;
using Platform.Mathematics;
using Platform.Scenes;

namespace Game.Tests.Gui.Fixtures;

/// <summary>
/// Gives world-space GUI objects something the GUI camera's rays hit. Until the physics world answers the
/// host's world-space picking, that is the host's own stand-in box, which the host keeps to itself: it is
/// reached by name here, in this one place, and becomes a box collider when physics lands.
/// </summary>
public static class PickBoxes
{
    private static readonly Type BoxType = Type.GetType("Platform.UI.StandInPickBox, Platform", throwOnError: true)!;
    private static readonly FieldInfo SizeField = BoxType.GetField("Size")!;

    /// <summary>Adds a box of <paramref name="size"/> (local units, centred on the object) to <paramref name="obj"/>.</summary>
    public static void Add(SceneObject obj, Vector3 size)
    {
        var box = obj.AddComponent(BoxType);
        SizeField.SetValue(box, size);
    }
}
