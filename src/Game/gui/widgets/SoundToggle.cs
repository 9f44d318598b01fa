using Platform.Hosting;
using Platform.Scenes;
using UlvaneEngine.Audio;
using UlvaneEngine.Core;

namespace UlvaneEngine.Gui.Components;

/// <summary>
/// Two buttons that switch the game's sound on and off through the audio manager's stored switch; only the
/// one that would change the current state is shown. The buttons show the switch at creation and after
/// their own clicks; a change made elsewhere shows at the next <see cref="UpdateUi"/>. Main thread only.
/// </summary>
public class SoundToggle : Behaviour
{
    /// <summary>Shown while the sound is off; a click turns it on.</summary>
    public BvButton? SoundOnButton;

    /// <summary>Shown while the sound is on; a click turns it off.</summary>
    public BvButton? SoundOffButton;

    /// <summary>Stores the sound switch and sets the master volume through the audio manager, then shows the switch.</summary>
    public void SetSoundEnabled(bool isEnabled)
    {
        var audio = Manager<AudioManager>.Instance;
        if (audio.IsAlive())
        {
            audio.SetSoundEnabled(isEnabled);
        }

        UpdateUi();
    }

    /// <summary>Shows the button that would change the stored switch and hides the other; nothing without an audio manager.</summary>
    public void UpdateUi()
    {
        var audio = Manager<AudioManager>.Instance;
        if (!audio.IsAlive())
        {
            return;
        }

        var isEnabled = audio.SoundEnabled;
        SoundOnButton.SetShown(!isEnabled);

        SoundOffButton.SetShown(isEnabled);
    }

    public void OnSoundOnButtonClicked() => SetSoundEnabled(true);

    public void OnSoundOffButtonClicked() => SetSoundEnabled(false);

    /// <summary>Binds the two buttons' clicks and shows the stored switch.</summary>
    protected override void OnCreated()
    {
        Bind(SoundOnButton, OnSoundOnButtonClicked, "sound-on");
        Bind(SoundOffButton, OnSoundOffButtonClicked, "sound-off");
        UpdateUi();
    }

    private void Bind(BvButton? button, Action listener, string which)
    {
        if (button.IsAlive())
        {
            button.OnClick.AddListener(listener);
        }
        else
        {
            Log.Warning($"SoundToggle \"{Name}\" has no {which} button, so that half of the toggle does nothing.", this);
        }
    }
}
