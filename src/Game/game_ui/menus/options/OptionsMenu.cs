using Platform.Hosting;
using Platform.Scenes;
using Platform.UI;
using UlvaneEngine.Gui.Menus;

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

    /// <summary>The consent platform's detailed settings screen, with its close button; its answer reaches the game through the privacy option.</summary>
    public void OnPrivacyButtonClicked() => Host.Current.Sdk.Consent.ShowSecondLayer(true, static _ => { });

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
