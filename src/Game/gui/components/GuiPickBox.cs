using System.Reflection;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;

namespace UlvaneEngine.Gui.Components;

/// <summary>
/// The box collider of a world-space GUI object: what the GUI's ray casts (<see cref="WorldGuiPicking"/>)
/// hit. Until the host's GUI picking answers with the physics world's colliders, those rays see only the
/// host's own stand-in boxes, a type it keeps to itself; this is the one place the game reaches it, by
/// name, and the one place to turn into a box collider then. Centre and size are in the object's local
/// space, so the box turns and scales with it. Main thread only.
/// </summary>
internal static class GuiPickBox
{
    private const string BoxTypeName = "Platform.UI.StandInPickBox";

    private static readonly Type BoxType = typeof(WorldGuiPicking).Assembly.GetType(BoxTypeName)
        ?? throw new InvalidOperationException("The host has no " + BoxTypeName + ": world-space GUI boxes need another home.");

    private static readonly FieldInfo CenterField = BoxType.GetField("Center")
        ?? throw new InvalidOperationException(BoxTypeName + " has no field Center.");

    private static readonly FieldInfo SizeField = BoxType.GetField("Size")
        ?? throw new InvalidOperationException(BoxTypeName + " has no field Size.");

    /// <summary>The box on <paramref name="obj"/>, or a new one of <paramref name="center"/> and <paramref name="size"/> when it has none.</summary>
    public static Component Ensure(SceneObject obj, Vector3 center, Vector3 size)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var box = Find(obj);
        if (box is not null)
        {
            return box;
        }

        box = obj.AddComponent(BoxType);
        CenterField.SetValue(box, center);
        SizeField.SetValue(box, size);
        return box;
    }

    /// <summary>The live box on <paramref name="obj"/>, or null.</summary>
    public static Component? Find(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent(BoxType).OrNull();
    }

    /// <summary>The box's full size along its object's local axes, before scale.</summary>
    public static Vector3 GetSize(Component box) => (Vector3)SizeField.GetValue(Box(box))!;

    /// <summary>Sets the box's full size along its object's local axes, before scale.</summary>
    public static void SetSize(Component box, Vector3 size) => SizeField.SetValue(Box(box), size);

    /// <summary>The box's centre in its object's local space.</summary>
    public static Vector3 GetCenter(Component box) => (Vector3)CenterField.GetValue(Box(box))!;

    private static Component Box(Component box)
    {
        ArgumentNullException.ThrowIfNull(box);
        return BoxType.IsInstanceOfType(box) ? box : throw new ArgumentException("Not a world-space GUI box: " + box.GetType().FullName, nameof(box));
    }
}
