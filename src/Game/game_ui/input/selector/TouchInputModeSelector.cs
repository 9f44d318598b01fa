using System.Globalization;
using Platform.Scenes;
using Quarvel.Input.Touch;
using Quarvel.Profile;
using UlvaneEngine;
using UlvaneEngine.Core;

namespace Quarvel.Gui.Components.TouchInputModeSelector;

/// <summary>
/// The screen-space control of an authored menu with which the player picks a touch scheme: clicking an
/// option sets the profile's scheme and saves the profile at once, and every option's image follows the
/// profile's scheme (also when something else changes it). Main thread only.
/// </summary>
public class TouchInputModeSelector : Behaviour
{
    /// <summary>The options, in the template's order.</summary>
    public List<TouchInputModeOption?> Options = [];

    private PlayerProfile? profile;
    private Action<TouchInputMode>? inputModeChanged;
    private Action<TouchInputModeOption>? optionClicked;

    /// <summary>Every option's image after the profile's current scheme; nothing without a profile.</summary>
    public void UpdateOptions()
    {
        var current = PlayerProfile.Instance;
        if (current is null)
        {
            return;
        }

        var mode = current.TouchInputMode;
        foreach (var option in Options)
        {
            if (option.IsAlive())
            {
                option.UpdateUi(mode);
            }
        }
    }

    /// <summary>The profile's scheme changed: the options follow.</summary>
    public void OnInputModeChanged(TouchInputMode newMode) => UpdateOptions();

    /// <summary>
    /// An option was clicked: the profile's scheme becomes the option's (which the profile announces) and the
    /// profile is saved, which stores the scheme and flushes the store.
    /// </summary>
    public void OnOptionClicked(TouchInputModeOption option)
    {
        ArgumentNullException.ThrowIfNull(option);
        var current = PlayerProfile.Instance;
        if (current is null)
        {
            UeDebug.LogWarning("No player profile: the touch input mode " + option.InputMode + " can't be chosen.", this);
            return;
        }

        current.TouchInputMode = option.InputMode;
        current.Save();
    }

    /// <summary>
    /// Follows the profile's scheme, then every option's click. The option subscriptions are never removed:
    /// the options die with the selector's template copy.
    /// </summary>
    protected override void OnCreated()
    {
        profile = PlayerProfile.Instance;
        if (profile is not null)
        {
            profile.OnTouchInputModeChanged += inputModeChanged ??= OnInputModeChanged;
        }

        for (var i = 0; i < Options.Count; i++)
        {
            var option = Options[i];
            if (!option.IsAlive())
            {
                UeDebug.LogWarning("Touch input mode selector \"" + Name + "\" has no option at " + i.ToString(CultureInfo.InvariantCulture) + " of its list: it is skipped.", this);
                continue;
            }

            option.OnClicked += optionClicked ??= OnOptionClicked;
        }
    }

    /// <summary>The options show the current scheme from the first frame.</summary>
    protected override void OnFirstFrame() => UpdateOptions();

    /// <summary>Stops following the profile, unless the application is shutting down.</summary>
    protected override void OnTeardown()
    {
        if (UlvaneCore.IsShuttingDown || profile is null || inputModeChanged is null)
        {
            return;
        }

        profile.OnTouchInputModeChanged -= inputModeChanged;
        profile = null;
    }
}
