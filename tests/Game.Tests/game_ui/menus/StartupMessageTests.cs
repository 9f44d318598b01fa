/*
 * Tests the start-up message scene, which goes straight on to the main menu unless the preference
 * kv_msg_text is stored, and otherwise shows a menu filled from the settings. ShowMessage does the
 * common set-up, and its order matters: the boot comes first, then the preference and the settings
 * overrides, and only then the scene that reads them. The tests then look at the open menu, or
 * leave it by OK or the back key and wait for the main menu.
 */
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Preferences;
using Platform.Scenes;
using Quarvel.Gui.Menus.StartupMessage;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Settings;
using UlvaneEngine.Gui;

namespace Game.Tests.GameUi.Menus;

public sealed class StartupMessageTests : ShippedMenusTestBase
{
    [Fact]
    public void WithoutThePresenceKeyNoMenuShowsAndTheMainMenuLoadsOnTheFirstFrame()
    {
        BootTo("MainMenu");
        SceneManager.LoadScene("StartupMessage");
        Host.StepFrame();
        Host.StepUntil(() => SceneManager.ActiveScene.Name == "MainMenu", 5, "the main menu");

        // The boot had already ended in MainMenu, so the scene name alone would not prove that the
        // start-up scene ran; this log line does.
        Assert.Contains("[StartupMessageManager] No startup message found. Proceeding to the next scene...", Host.Log.Messages());
        Assert.False(Prefs.HasKey("kv_msg_text"));
    }

    /// <summary>
    /// Style names match whatever their case. An unknown name falls back to Terms with a warning,
    /// and so does a digit, which is not taken as an enum number.
    /// </summary>
    [Theory]
    [InlineData("terms", MessageStyle.Terms, 1f, false)]
    [InlineData("UPDATE", MessageStyle.Update, 1.5f, false)]
    [InlineData("fancy", MessageStyle.Terms, 1f, true)]
    [InlineData("1", MessageStyle.Terms, 1f, true)]
    public void TheMessageShowsTheSettingsTextsInTheStyleNamed(string styleName, MessageStyle style, float moreInfoScale, bool warns)
    {
        var menu = ShowMessage(("kv_msg_style", styleName));

        Assert.Equal(style, menu.MessageStyle);
        Assert.Equal(new Vector3(moreInfoScale, moreInfoScale, moreInfoScale), menu.ButtonMoreInfo!.Transform.LocalScale);
        Assert.Equal(style == MessageStyle.Terms ? menu.EmphasizedButtonColor : menu.DefaultButtonColor, menu.ButtonOK!.SpriteRenderer!.Color);
        Assert.True(menu.ButtonMoreInfo.SceneObject.ActiveSelf);
        Assert.Equal(("More info", "OK"), (menu.TextButtonMoreInfo!.Text, menu.TextButtonOK!.Text));
        Assert.Contains('\n', menu.TextMessage!.Text);
        // The line breaks are removed without putting a space in their place, so the words only
        // match if wrapping keeps the space before each break.
        Assert.Equal(SettingsManager.Settings!.GetSetting("kv_msg_text", "").Split(' '), menu.TextMessage.Text.Replace("\n", string.Empty, StringComparison.Ordinal).TrimEnd().Split(' '));
        Assert.Equal(warns, Warnings().Contains($"[StartupMessageManager] Unknown startup message style \"{styleName}\"."));
        Assert.Contains($"Startup message style set to \"{style}\".", Host.Log.Messages());
    }

    [Fact]
    public void WithoutAPageOnlyOkShowsAndOkPulsesThenLoadsTheMainMenu()
    {
        var menu = ShowMessage(("kv_msg_moreurl", string.Empty));
        Assert.False(menu.ButtonMoreInfo!.SceneObject.ActiveSelf);
        var scales = new HashSet<float>();
        for (var i = 0; i < 30; i++)
        {
            Host.StepFrame();
            scales.Add(menu.ButtonOK!.Transform.LocalScale.X);
        }

        // The smallest scale seen must lie between 1.6 and 2, and more than 10 different scales in
        // 30 frames show that the button keeps moving.
        Assert.InRange(scales.Min(), 1.6f, 2f);
        Assert.True(scales.Count > 10, "the OK button does not pulse");

        Tap(menu.ButtonOK!);
        Host.StepUntil(() => SceneManager.ActiveScene.Name == "MainMenu", 10, "the main menu");
    }

    [Fact]
    public void MoreInfoOpensThePageAndKeepsTheMessageWhileTheBackKeyGoesOnLikeOk()
    {
        var menu = ShowMessage();

        Tap(menu.ButtonMoreInfo!);
        Assert.Equal(["https://quarvel.example.invalid/update"], Application.OpenedUrls);
        Assert.Same(menu, Active);

        Driver.PressBack();
        Host.StepUntil(() => SceneManager.ActiveScene.Name == "MainMenu", 10, "the main menu");
        // Holds when the key is gone or still reads 1; only a changed value fails.
        Assert.False(Prefs.HasKey("kv_msg_text") && Prefs.GetString("kv_msg_text") != "1");
    }

    private StartupMessageMenu ShowMessage(params (string Key, string Value)[] settings)
    {
        BootTo("MainMenu");
        // The 1 only marks that there is a message. The text on screen comes from the setting of
        // the same name.
        Prefs.SetString("kv_msg_text", "1");
        foreach (var (key, value) in settings)
        {
            SettingsManager.Settings!.AddSetting(key, value);
        }

        SceneManager.LoadScene("StartupMessage");
        Host.StepUntil(() => Active is StartupMessageMenu, 10, "the start-up message");
        Host.StepFrames(2);
        Assert.Contains("[StartupMessageManager] Found startup message. Showing...", Host.Log.Messages());
        return (StartupMessageMenu)Active!;
    }

    /// <summary>
    /// Goes through the GUI camera, so the tap lands where the button is drawn and takes the same
    /// way as a finger.
    /// </summary>
    private void Tap(UlvaneEngine.Gui.Components.Button button)
        => Driver.TapWorldPoint(Manager<GuiManager>.Instance!.GuiCamera!, button.Transform.Position);
}
