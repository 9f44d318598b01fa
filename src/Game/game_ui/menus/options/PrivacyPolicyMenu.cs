using Brevane.UI.Components;
using Platform.Hosting;
using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Settings;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Menus;
using UlvaneEngine.Privacy;

namespace Quarvel.Gui.Menus;

/// <summary>
/// The first-run consent screen: the continue button works only while the agree box is ticked, and
/// continuing grants consent to every privacy option and closes the menu. The policy button opens the
/// publisher's privacy-policy page. Main thread only.
/// </summary>
public class PrivacyPolicyMenu : Menu
{
    /// <summary>The settings key of the publisher's web site.</summary>
    public const string PublisherUrlSettingName = "url_publisher";

    /// <summary>The publisher's web site when the settings have none.</summary>
    public const string DefaultPublisherUrl = "https://quarvel.example.invalid";

    /// <summary>The privacy policy's path on the publisher's web site.</summary>
    public const string PrivacyPolicyPath = "/privacy-policy";

    /// <summary>The agree box.</summary>
    public Checkbox? AgreeCheckbox;

    /// <summary>Continue; interactable only while the agree box is ticked.</summary>
    public BvButton? ContinueButton;

    /// <summary>Opens the privacy-policy page.</summary>
    public BvButton? OpenPolicyButton;

    /// <summary>The privacy-policy page: the publisher's web site (setting "url_publisher") and "/privacy-policy".</summary>
    public static string PrivacyPolicyUrl
        => (SettingsManager.Settings?.GetSetting(PublisherUrlSettingName, DefaultPublisherUrl) ?? DefaultPublisherUrl).TrimEnd('/') + PrivacyPolicyPath;

    /// <summary>Opens the privacy-policy page in the browser; the menu stays.</summary>
    public static void OnOpenPolicyButtonClicked() => Application.OpenUrl(PrivacyPolicyUrl);

    /// <summary>The continue button is interactable exactly when the agree box is ticked.</summary>
    public void UpdateContinueButton()
    {
        if (ContinueButton.IsAlive())
        {
            ContinueButton.Interactable = IsAgreed;
        }
    }

    /// <summary>The agree box changed.</summary>
    public void OnAgreeCheckboxChanged(bool isChecked) => UpdateContinueButton();

    /// <summary>With the agree box ticked: consent to every privacy option, and the menu closes; otherwise nothing.</summary>
    public void OnContinueButtonClicked()
    {
        if (!IsAgreed)
        {
            return;
        }

        Manager<PrivacyManager>.Instance?.SetConsentToAll(true);
        Close();
    }

    /// <summary>The base step; the agree box, continue and policy buttons are followed.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        if (AgreeCheckbox.IsAlive())
        {
            AgreeCheckbox.OnValueChanged += OnAgreeCheckboxChanged;
        }

        if (ContinueButton.IsAlive())
        {
            ContinueButton.OnClick.AddListener(OnContinueButtonClicked);
        }

        if (OpenPolicyButton.IsAlive())
        {
            OpenPolicyButton.OnClick.AddListener(OnOpenPolicyButtonClicked);
        }
    }

    /// <summary>The base step, then the continue button follows the agree box.</summary>
    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        UpdateContinueButton();
    }

    private bool IsAgreed => AgreeCheckbox.IsAlive() && AgreeCheckbox.IsChecked;
}
