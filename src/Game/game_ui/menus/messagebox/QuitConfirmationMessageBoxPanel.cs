using Platform.Mathematics;
using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Menus;

namespace Quarvel.Gui.Menus;

/// <summary>The main menu's quit question inside the framework message box: Quit ends the application, Cancel closes the box. Main thread only.</summary>
public class QuitConfirmationMessageBoxPanel : MessageBoxPanel
{
    /// <summary>Quits the application.</summary>
    public BvButton? QuitButton;

    /// <summary>Closes the box.</summary>
    public BvButton? CancelButton;

    /// <summary>The box's largest height while it shows this panel, in UI units.</summary>
    public float MaxHeight = 800f;

    /// <summary>Quit and Cancel.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        if (QuitButton.IsAlive())
        {
            QuitButton.OnClick.AddListener(static () => UlvaneCore.Quit());
        }

        if (CancelButton.IsAlive())
        {
            CancelButton.OnClick.AddListener(Close);
        }
    }

    /// <summary>The box keeps its largest width and takes <see cref="MaxHeight"/> as its largest height.</summary>
    protected override void OnMessageBoxSet()
    {
        base.OnMessageBoxSet();
        var box = MessageBox;
        if (box is not null)
        {
            box.MaxSize = new Vector2(box.MaxSize.X, MaxHeight);
        }
    }
}
