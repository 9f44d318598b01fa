using Platform.Scenes;
using Platform.UI;
using UlvaneEngine.Gui.Menus;
using UlvaneEngine.Privacy;

namespace Quarvel.Gui.Menus;

/// <summary>The tracking-permission screen: its one button asks the platform for tracking permission and closes the menu; the back key cannot close it. Main thread only.</summary>
public class AttMenu : Menu
{
    /// <summary>Asks for tracking permission.</summary>
    public Button? NextButton;

    /// <summary>The button stops answering (a second tap does nothing), the platform is asked, the menu closes.</summary>
    public void ShowPrompt()
    {
        if (NextButton.IsAlive())
        {
            NextButton.Interactable = false;
        }

        PersonalizationOption.ShowAttPrompt();
        Close();
    }

    /// <summary>The base step; no back action; the button asks.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        SupportsBackButton = false;
        UseBackToClose = false;
        if (NextButton.IsAlive())
        {
            NextButton.OnClick.AddListener(ShowPrompt);
        }
    }
}
