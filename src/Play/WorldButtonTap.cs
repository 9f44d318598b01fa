using Platform.Hosting;
using Platform.Scenes;
using Platform.UI;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;

namespace Play;

/// <summary>
/// A tap on a world-space GUI button through the GUI camera, once the button shows: an ad request hides the
/// interface for a while, and a menu's buttons come some frames after the menu.
/// </summary>
internal static class WorldButtonTap
{
    /// <summary>Waits at most <paramref name="maxFrames"/> for the button to show, calls <paramref name="beforeTap"/>, then taps it.</summary>
    public static void WhenShown(Host host, UiDriver driver, Component button, int maxFrames, Action? beforeTap = null)
    {
        host.StepUntil(() => button.SceneObject.ActiveInHierarchy, maxFrames, button.Name + " to show");
        var camera = Manager<GuiManager>.Instance?.GuiCamera ?? throw new InvalidOperationException("No GUI camera.");
        beforeTap?.Invoke();
        driver.TapWorldPoint(camera, button.Transform.Position);
    }
}
