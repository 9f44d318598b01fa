using Platform.Scenes;

namespace UlvaneEngine.Gui.Menus;

/// <summary>The menu templates of a scene's menu manager, authored with the manager's template.</summary>
public class MenuDatabase : Behaviour
{
    /// <summary>The menu templates; the manager registers each under its concrete type, a later one of a type replacing an earlier one.</summary>
    public List<Menu?> Menus = new();
}
