using Platform.Scenes;

namespace Quarvel.Cinematics.Actions;

/// <summary>How the composite actions find their children.</summary>
internal static class CompositeChildren
{
    /// <summary>Fills <paramref name="children"/> with the action of each direct child of <paramref name="parent"/> that has one, in child order, active or not.</summary>
    public static void Collect(Transform parent, List<Action> children)
    {
        children.Clear();
        for (var i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i).SceneObject.GetComponent<Action>() is { } action)
            {
                children.Add(action);
            }
        }
    }
}
