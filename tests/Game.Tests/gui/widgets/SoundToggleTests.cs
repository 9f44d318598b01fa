/*
 * Checks that SoundToggle keeps its two buttons, the stored sound switch and the listener volume
 * in step. Some tests instantiate ToggleDocument, others use AddSoundToggle from the base class,
 * which needs a booted host. The visible button names the action and not the state: while sound is
 * on, the off button shows. A tap on it goes through the audio manager to the preference, and the
 * toggle then swaps its buttons.
 */
using Platform.Audio;
using Platform.Preferences;
using Platform.Scenes;
using UlvaneEngine.Audio;
using UlvaneEngine.Gui.Components;

namespace Game.Tests.Gui.Widgets;

public sealed class SoundToggleTests : WidgetsTestBase
{
    /// <summary>
    /// Both buttons cover the same rectangle, so a tap there can only be told apart by which of
    /// them is active.
    /// </summary>
    private const string ToggleDocument = """
        {
          "kind": "template",
          "objects": [{
            "layer": "UI",
            "components": [
              { "type": "Platform.UI.RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
              { "type": "UlvaneEngine.Gui.Components.SoundToggle", "SoundOnButton": { "$ref": "on" }, "SoundOffButton": { "$ref": "off" } }
            ],
            "children": [
              {
                "name": "SoundOn", "$id": "on", "layer": "UI",
                "components": [
                  { "type": "Platform.UI.RectTransform", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0], "SizeDelta": [200, 100], "AnchoredPosition": [1500, 900] },
                  { "type": "Platform.UI.Image" },
                  { "type": "UlvaneEngine.Gui.Components.BvButton" }
                ]
              },
              {
                "name": "SoundOff", "$id": "off", "layer": "UI",
                "components": [
                  { "type": "Platform.UI.RectTransform", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0], "SizeDelta": [200, 100], "AnchoredPosition": [1500, 900] },
                  { "type": "Platform.UI.Image" },
                  { "type": "UlvaneEngine.Gui.Components.BvButton" }
                ]
              }
            ]
          }]
        }
        """;

    /// <summary>
    /// Reads both buttons, so it fails on a toggle that lacks one. "both" and "none" make a wrong
    /// combination readable in the failure message.
    /// </summary>
    private static string Visible(SoundToggle toggle)
        => (toggle.SoundOnButton!.SceneObject.ActiveSelf, toggle.SoundOffButton!.SceneObject.ActiveSelf) switch
        {
            (true, false) => "on button",
            (false, true) => "off button",
            (true, true) => "both",
            _ => "none",
        };

    /// <summary>
    /// A missing value counts as on, and of the stored ones only 1 does: 2 is treated like 0 and
    /// brings up the on button.
    /// </summary>
    [Theory]
    [InlineData(null, "off button")]
    [InlineData(1, "off button")]
    [InlineData(0, "on button")]
    [InlineData(2, "on button")]
    public void TheToggleShowsOnlyTheButtonThatWouldChangeTheStoredSwitch(int? stored, string expected)
    {
        // Stored before Boot, so the audio manager finds the value when it starts.
        if (stored is { } value)
        {
            Prefs.SetInt(AudioManager.SoundEnabledKey, value);
        }

        WriteContent("Assets/Widgets/SoundToggle.json", ToggleDocument);
        Boot();

        var toggle = InstantiateUi("Assets/Widgets/SoundToggle").GetComponent<SoundToggle>()!;

        Assert.Equal(expected, Visible(toggle));
        Assert.Empty(Problems());
    }

    [Fact]
    public void TappingTheVisibleButtonFlipsTheStoredSwitchTheVolumeAndTheButtons()
    {
        Boot();
        var toggle = AddSoundToggle();

        Driver.Tap(toggle.SoundOffButton!);
        Assert.Equal((0, 0f, "on button"), (Prefs.GetInt(AudioManager.SoundEnabledKey), AudioListener.Volume, Visible(toggle)));

        Driver.Tap(toggle.SoundOnButton!);
        Assert.Equal((1, 1f, "off button"), (Prefs.GetInt(AudioManager.SoundEnabledKey), AudioListener.Volume, Visible(toggle)));

        // Each tap also clicked: two one-shots of the framework's click.
        Assert.Equal(2, OneShots().Length);
        Assert.Empty(Problems());
    }

    [Fact]
    public void SoundSwitchedOffByATapStaysOffAfterAKill()
    {
        Boot();
        var toggle = AddSoundToggle();

        Driver.Tap(toggle.SoundOffButton!);

        // Killed before anything else saves: the switch was flushed with the tap.
        Host.Preferences.ReloadFromDisk();
        Assert.False(Audio.SoundEnabled);
        Assert.Equal(0, Prefs.GetInt(AudioManager.SoundEnabledKey, 1));
    }

    /// <summary>
    /// The toggle does not poll the switch: after two frames it still shows the old button, and
    /// only UpdateUi brings it in line.
    /// </summary>
    [Fact]
    public void ASwitchChangedElsewhereShowsAtTheNextUpdate()
    {
        Boot();
        var toggle = AddSoundToggle();

        Audio.SetSoundEnabled(false);
        Host.StepFrames(2);
        Assert.Equal("off button", Visible(toggle));

        toggle.UpdateUi();
        Assert.Equal("on button", Visible(toggle));
    }

    [Fact]
    public void AToggleWithAMissingButtonSaysSoAndWorksWithTheOther()
    {
        // The search text must match ToggleDocument exactly, spaces and trailing comma included.
        // If it does not, nothing is removed and the expected warning is missing.
        WriteContent("Assets/Widgets/SoundToggle.json", ToggleDocument.Replace("\"SoundOnButton\": { \"$ref\": \"on\" }, ", string.Empty, StringComparison.Ordinal));
        Boot();

        var obj = InstantiateUi("Assets/Widgets/SoundToggle");
        var toggle = obj.GetComponent<SoundToggle>()!;
        Driver.Tap(toggle.SoundOffButton!);

        Assert.False(Audio.SoundEnabled);
        // The tapped button hides itself even though there is no counterpart to show, which leaves
        // no button visible.
        Assert.False(toggle.SoundOffButton!.SceneObject.ActiveSelf);
        Assert.Equal(["SoundToggle \"SoundToggle(Clone)\" has no sound-on button, so that half of the toggle does nothing."], Host.Log.AtLeast(Platform.Hosting.LogLevel.Warning).Select(e => e.Message));
    }

    [Fact]
    public void ADestroyedButtonCountsAsMissing()
    {
        Boot();
        var toggle = AddSoundToggle();
        // The toggle's property is not cleared, so it still refers to the destroyed object when
        // the switch is set off and on again.
        EngineObject.Destroy(toggle.SoundOnButton!.SceneObject);
        Host.StepFrame();

        toggle.SetSoundEnabled(false);
        toggle.SetSoundEnabled(true);

        Assert.True(toggle.SoundOffButton!.SceneObject.ActiveSelf);
        Assert.Empty(Problems());
    }
}
