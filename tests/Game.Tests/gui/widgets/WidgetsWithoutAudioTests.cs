/*
 * Runs a button and a sound toggle in a host whose content has no audio manager, and expects them
 * to work without sound, problems or stored changes.
 */
using Platform.Mathematics;
using Platform.Preferences;
using UlvaneEngine.Audio;
using UlvaneEngine.Core;

namespace Game.Tests.Gui.Widgets;

/// <summary>A scene without an audio manager: the widgets that use one do without it.</summary>
public sealed class WidgetsWithoutAudioTests : WidgetsTestBase
{
    public WidgetsWithoutAudioTests() => Boot();

    /// <summary>
    /// The base constructor reads this before the constructor above boots, so it must not depend on
    /// anything set in that constructor.
    /// </summary>
    protected override bool HasAudioManager => false;

    [Fact]
    public void AButtonClicksSilently()
    {
        Assert.Null(Manager<AudioManager>.Instance);
        var button = AddBvButton("Play", new Rect(100f, 100f, 300f, 120f));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Driver.Tap(button);

        Assert.Equal(1, clicks);
        Assert.Empty(OneShots());
        Assert.Empty(Problems());
    }

    /// <summary>
    /// Both buttons start active and must both stay so, since hiding either would mean the toggle
    /// had acted. The key must not even be created.
    /// </summary>
    [Fact]
    public void ASoundToggleLeavesItsButtonsAndTheStoredSwitchAsTheyAre()
    {
        var toggle = AddSoundToggle();
        var (on, off) = (toggle.SoundOnButton!, toggle.SoundOffButton!);

        toggle.SetSoundEnabled(false);
        toggle.OnSoundOnButtonClicked();

        Assert.True(on.SceneObject.ActiveSelf && off.SceneObject.ActiveSelf);
        Assert.False(Prefs.HasKey(AudioManager.SoundEnabledKey));
        Assert.Empty(Problems());
    }
}
