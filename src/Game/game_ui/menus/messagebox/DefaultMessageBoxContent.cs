using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Gui.Components;

namespace Quarvel.Gui.MessageBox;

/// <summary>The older message box's default content: a text and the buttons OK, or Yes and No, or none. Main thread only.</summary>
public partial class DefaultMessageBoxContent : MessageBoxContent
{
    /// <summary>The message.</summary>
    public TextMesh? TextMessage;

    public Button? ButtonOK;

    public Button? ButtonYes;

    public Button? ButtonNo;

    /// <summary>Raised by OK.</summary>
    public event Action? OnOKClicked;

    /// <summary>Raised by Yes.</summary>
    public event Action? OnYesClicked;

    /// <summary>Raised by No.</summary>
    public event Action? OnNoClicked;

    /// <summary>The buttons of <paramref name="options"/>; the text stays.</summary>
    public void Show(MessageBoxOptions options)
    {
        ButtonOK.SetShown(options == MessageBoxOptions.OK);
        ButtonYes.SetShown(options == MessageBoxOptions.YesNo);
        ButtonNo.SetShown(options == MessageBoxOptions.YesNo);
    }

    /// <summary>The text (when one is given and there is a text mesh) and the buttons of <paramref name="options"/>.</summary>
    public void Show(string? text, MessageBoxOptions options)
    {
        if (text is not null && TextMessage.IsAlive())
        {
            TextMessage.Text = text;
        }

        Show(options);
    }

    /// <summary>Clears the three button events.</summary>
    public override void UnbindEvents()
    {
        OnOKClicked = null;
        OnYesClicked = null;
        OnNoClicked = null;
    }

    /// <summary>Each button raises its event through <see cref="MessageBoxContent.FireButtonEvent"/>.</summary>
    protected override void OnCreated()
    {
        if (ButtonOK.IsAlive())
        {
            ButtonOK.OnClicked += _ => OnButtonOKClicked();
        }

        if (ButtonYes.IsAlive())
        {
            ButtonYes.OnClicked += _ => OnButtonYesClicked();
        }

        if (ButtonNo.IsAlive())
        {
            ButtonNo.OnClicked += _ => OnButtonNoClicked();
        }
    }

    private void OnButtonOKClicked() => FireButtonEvent(OnOKClicked);

    private void OnButtonYesClicked() => FireButtonEvent(OnYesClicked);

    private void OnButtonNoClicked() => FireButtonEvent(OnNoClicked);
}
