using Platform.Scenes;
using Platform.UI;
using UlvaneEngine.Audio;
using UlvaneEngine.Core;

namespace UlvaneEngine.Gui.Components;

/// <summary>
/// The framework's screen-space button: the toolkit button that clicks with the audio manager's
/// <see cref="AudioManager.ButtonClickClip"/> and whose label fades with its own interactable flag (to the
/// disabled colour's alpha when it is turned off, back to 1 when it is turned on), over the colour fade's
/// duration on unscaled time. Framework and game dialogs build their buttons from it. Main thread only.
/// </summary>
public class BvButton : Platform.UI.Button
{
    [Authored]
    private Label? text;

    private bool prevInteractable;

    /// <summary>The button's label, or null when it has none.</summary>
    public Label? Text
    {
        get => text.OrNull();
        set => text = value;
    }

    /// <summary>Plays the audio manager's button click once on its own source; nothing without a manager or a clip. Bound to the click at creation.</summary>
    public virtual void OnClicked()
    {
        var audio = Manager<AudioManager>.Instance;
        if (audio.IsAlive() && audio.ButtonClickClip.IsAlive())
        {
            audio.Play(audio.ButtonClickClip, false);
        }
    }

    /// <summary>The interactable flag changed: cross-fades the label's alpha to 1, or to the disabled colour's alpha.</summary>
    public virtual void OnInteractableChanged()
    {
        if (Text is not { } label)
        {
            return;
        }

        var colors = Colors;
        label.CrossFadeAlpha(Interactable ? 1f : colors.DisabledColor.A, colors.FadeDuration, ignoreTimeScale: true);
    }

    /// <summary>
    /// Remembers the interactable flag as it is now, so the label keeps its authored look until the flag
    /// changes, and binds <see cref="OnClicked"/> to the click (listeners are not copied with a button, so
    /// every copy binds its own).
    /// </summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        prevInteractable = Interactable;
        OnClick.AddListener(OnClicked);
    }

    /// <summary>The toolkit's tint first; then the label follows a change of the interactable flag.</summary>
    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);

        // Made non-interactable while inactive, the button sees the change at its activation's transition.
        if (Interactable != prevInteractable)
        {
            prevInteractable = Interactable;
            OnInteractableChanged();
        }
    }
}
