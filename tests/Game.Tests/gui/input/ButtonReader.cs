using Platform.Scenes;
using UlvaneEngine.Input.UI.Components;

namespace Game.Tests.Gui.Input;

/// <summary>
/// The owner of an input button as a HUD would be: each frame it reads the button's flags and then clears
/// the frame flags. One token per frame: 'H' held, 'D' went down, 'U' came up, "-" none of them.
/// </summary>
public sealed class ButtonReader : Behaviour
{
    public UiInputButton? Button { get; set; }

    public List<string> Frames { get; } = new();

    protected override void Tick()
    {
        var button = Button!;
        var token = (button.IsDown ? "H" : string.Empty) + (button.IsDownFrame ? "D" : string.Empty) + (button.IsUpFrame ? "U" : string.Empty);
        Frames.Add(token.Length == 0 ? "-" : token);
        button.UpdateInput();
    }
}
