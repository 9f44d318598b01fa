using Platform.Scenes;
using UlvaneEngine.Gui.Components;

namespace UlvaneEngine.Gui.Menus;

/// <summary>
/// Shows or hides a set of slide panels with the menu and waits until none of them that is active in the
/// hierarchy is still sliding.
/// </summary>
public class SlidePanelTransitionHandler : TransitionHandler
{
    /// <summary>The panels that slide with the menu.</summary>
    public SlidePanel?[] SlidePanels = [];

    /// <summary>The base preparation; every panel not yet initialised is initialised now, so it starts from its authored state.</summary>
    protected override void PrepareForTransition()
    {
        base.PrepareForTransition();
        foreach (var panel in Panels())
        {
            if (panel.IsAlive() && !panel.HasInitialized)
            {
                panel.Initialize();
            }
        }
    }

    /// <summary>Each panel slides in for a show transition and out for a hide transition.</summary>
    protected override void StartTransitionInternal()
    {
        foreach (var panel in Panels())
        {
            if (panel.IsAlive())
            {
                panel.Show = IsOpening;
            }
        }
    }

    protected override void UpdateTransition()
    {
        foreach (var panel in Panels())
        {
            if (panel.IsAlive() && panel.IsAnimating && panel.SceneObject.ActiveInHierarchy)
            {
                return;
            }
        }

        EndTransition();
    }

    private SlidePanel?[] Panels() => SlidePanels ?? [];
}
