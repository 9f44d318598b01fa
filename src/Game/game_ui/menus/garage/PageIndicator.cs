using Platform.Rendering;
using Platform.Scenes;

namespace Quarvel.Gui.Garage;

/// <summary>One page indicator of a carousel: its index, object, sprite renderer and button.</summary>
public class PageIndicator
{
    public PageIndicator(int index, SceneObject sceneObject, SpriteRenderer renderer, UlvaneEngine.Gui.Components.Button button)
    {
        Index = index;
        SceneObject = sceneObject;
        Renderer = renderer;
        Button = button;
    }

    public int Index { get; }

    public SceneObject SceneObject { get; }

    public SpriteRenderer Renderer { get; }

    public UlvaneEngine.Gui.Components.Button Button { get; }

    public Transform Transform => SceneObject.Transform;
}
