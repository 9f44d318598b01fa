using Platform.Preferences;
using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Settings;
using UlvaneEngine.Gui.Menus;

namespace Quarvel.Gui.Menus.StartupMessage;

/// <summary>
/// The start-up message scene's only service. When the preference store holds "kv_msg_text" (only read,
/// never written) it shows the <see cref="StartupMessageMenu"/> with the settings' texts; otherwise, and
/// once the message is confirmed or closed, it loads <see cref="NextSceneName"/> directly. Transient.
/// Main thread only.
/// </summary>
public class StartupMessageManager : Manager<StartupMessageManager>
{
    public const string settingNameUrl = "kv_msg_moreurl";

    /// <summary>The settings key of the message text; the same string is the preference-store presence key.</summary>
    public const string settingNameText = "kv_msg_text";

    public const string settingNameMoreLabel = "kv_msg_morelabel";

    public const string settingNameOKLabel = "kv_msg_oklabel";

    public const string settingNameStyle = "kv_msg_style";

    /// <summary>The scene loaded after the message.</summary>
    public string NextSceneName = "MainMenu";

    private StartupMessageMenu? menu;
    private bool isLoading;

    public override bool IsPersistentManager => false;

    /// <summary>The settings container's value of <paramref name="settingName"/>, or <paramref name="defaultText"/> without one.</summary>
    public static string GetSetting(string settingName, string defaultText)
        => SettingsManager.Settings?.GetSetting(settingName, defaultText) ?? defaultText;

    /// <summary>Opens the message with the settings' texts, the more-info button only with a page, and the style.</summary>
    public void ShowStartupMessage()
    {
        menu = Manager<MenuManager>.Instance?.ActivateMenu<StartupMessageMenu>();
        if (menu is null)
        {
            // Nothing can be shown: the run must still go on to the main menu.
            LoadNextScene();
            return;
        }

        if (menu.ButtonMoreInfo.IsAlive())
        {
            menu.ButtonMoreInfo.OnClicked -= OnButtonMoreInfoClicked;
            menu.ButtonMoreInfo.OnClicked += OnButtonMoreInfoClicked;
        }

        if (menu.ButtonOK.IsAlive())
        {
            menu.ButtonOK.OnClicked -= OnButtonOKClicked;
            menu.ButtonOK.OnClicked += OnButtonOKClicked;
        }

        if (menu.TextMessage.IsAlive())
        {
            menu.TextMessage.Text = GetSetting(settingNameText, string.Empty);
        }

        if (menu.TextButtonMoreInfo.IsAlive())
        {
            menu.TextButtonMoreInfo.Text = GetSetting(settingNameMoreLabel, "More info");
        }

        if (menu.TextButtonOK.IsAlive())
        {
            menu.TextButtonOK.Text = GetSetting(settingNameOKLabel, "OK");
        }

        if (menu.ButtonMoreInfo.IsAlive())
        {
            menu.ButtonMoreInfo.SceneObject.SetActive(GetSetting(settingNameUrl, string.Empty).Length > 0);
        }

        var styleName = GetSetting(settingNameStyle, "terms");
        if (!Enum.TryParse<MessageStyle>(styleName, ignoreCase: true, out var style) || !Enum.IsDefined(style) || IsNumber(styleName))
        {
            LogWarning("Unknown startup message style \"" + styleName + "\".", this);
            style = MessageStyle.Terms;
        }

        menu.SetStyle(style);
    }

    /// <summary>Closes the active menu, stops the manager's frame step and loads the next scene (not through the loading scene).</summary>
    public void LoadNextScene()
    {
        if (isLoading)
        {
            return;
        }

        isLoading = true;
        var manager = Manager<MenuManager>.Instance;
        if (manager?.ActiveMenu is not null)
        {
            manager.DeactivateMenu();
        }

        Enabled = false;
        SceneManager.LoadScene(NextSceneName);
    }

    /// <summary>The more-info page, when the settings have one; the message stays.</summary>
    public void OnButtonMoreInfoClicked(UlvaneEngine.Gui.Components.GuiComponent sender)
    {
        var url = GetSetting(settingNameUrl, string.Empty);
        if (url.Length > 0)
        {
            Platform.Hosting.Application.OpenUrl(url);
        }
    }

    /// <summary>OK: on to the next scene.</summary>
    public void OnButtonOKClicked(UlvaneEngine.Gui.Components.GuiComponent sender) => LoadNextScene();

    /// <summary>The message when the store holds its key; otherwise straight on to the next scene.</summary>
    protected override void StartManager()
    {
        base.StartManager();
        if (Prefs.HasKey(settingNameText))
        {
            Log("Found startup message. Showing...", this);
            ShowStartupMessage();
        }
        else
        {
            Log("No startup message found. Proceeding to the next scene...", this);
            LoadNextScene();
        }
    }

    /// <summary>The message was closed some other way (the back key, where its template allows it): on to the next scene.</summary>
    protected override void Tick()
    {
        // A message that was shown and closed may already be destroyed: that is closed too.
        if (isLoading || menu is null)
        {
            return;
        }

        if (Manager<MenuManager>.Instance?.ActiveMenu is null)
        {
            LoadNextScene();
        }
    }

    // "1" parses as a style's number, but only the style names are accepted.
    private static bool IsNumber(string text) => text.Length > 0 && (char.IsDigit(text[0]) || text[0] is '-' or '+');
}
