using Platform.Hosting;
using Platform.Scenes;
using Platform.UI;
using Quarvel.Privacy;
using UlvaneEngine.Debugging;
using UlvaneEngine.Gui.Menus;
using UlvaneEngine.Privacy;

namespace Quarvel.Gui.Menus;

/// <summary>
/// The settings menu opened from the main menu. Its code adds the privacy-settings button, which opens the
/// consent platform's detailed settings screen once the platform has been initialised; everything else it
/// shows is placed in its template. Main thread only.
/// </summary>
public class OptionsMenu : Menu
{
    /// <summary>Opens the consent platform's detailed settings (optional in a template).</summary>
    public Button? PrivacyButton;

    /// <summary>
    /// The consent platform's detailed settings screen, with its close button, shown by the privacy manager,
    /// which records the player's answer when the screen closes. Without the game's privacy manager nothing
    /// would hear that answer, so the screen is not shown.
    /// </summary>
    public void OnPrivacyButtonClicked()
    {
        var privacy = QvPrivacyManager.Instance;
        if (privacy is null)
        {
            BvDebug.LogWarning(PrivacyManager.Lc, "No privacy manager to record the answer: the privacy settings are not shown.", this);
            return;
        }

        privacy.ShowPrivacySettings();
    }

    /// <summary>
    /// The base step; the profile bar's title picture goes off; the privacy button works once the consent platform
    /// has been initialised and is hidden otherwise.
    /// </summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        PlayerProfileBar.Instance?.SetTitleSpriteEnabled(false);
        var button = PrivacyButton.OrNull();
        if (button is null)
        {
            return;
        }

        if (Host.Current.Sdk.Consent.IsInitialized)
        {
            button.Interactable = true;
            button.OnClick.AddListener(OnPrivacyButtonClicked);
        }
        else
        {
            button.Interactable = false;
            button.SceneObject.SetActive(false);
        }
    }
}
