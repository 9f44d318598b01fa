using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// An on-off switch: a click flips <see cref="IsOn"/> and raises <see cref="OnValueChanged"/>; its graphic
/// (a check mark) fades in when on and out when off. In a <see cref="ToggleGroup"/> at most one is on, and
/// exactly one unless the group allows all off. Main thread only.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    /// <summary>Seconds of unscaled time the check mark takes to fade.</summary>
    public const float FadeDuration = 0.1f;

    [Authored]
    private bool isOn;

    [Authored]
    private ToggleGroup? group;

    [Authored]
    private Graphic? graphic;

    /// <summary>Raised with the new state whenever it changes (not by <see cref="SetIsOnWithoutNotify"/>).</summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The graphic shown while on.</summary>
    public Graphic? Graphic
    {
        get => graphic.OrNull();
        set
        {
            graphic = value;
            PlayEffect(instant: true);
        }
    }

    /// <summary>The group this toggle belongs to, or null.</summary>
    public ToggleGroup? Group
    {
        get => group.OrNull();
        set
        {
            if (ReferenceEquals(group, value))
            {
                return;
            }

            group.OrNull()?.Unregister(this);
            group = value;
            if (IsActiveAndEnabled)
            {
                value?.Register(this);
            }
        }
    }

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/> (the group still switches the others off, silently).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <inheritdoc/>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            Flip();
        }
    }

    /// <summary>The submit action: flips the toggle when it is active and interactable.</summary>
    public virtual void Submit() => Flip();

    private void Flip()
    {
        if (IsActive() && IsInteractable())
        {
            IsOn = !isOn;
        }
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }

        isOn = value;
        if (Group is { } owner && owner.IsActiveAndEnabled && IsActive())
        {
            if (isOn || (!owner.AnyTogglesOn() && !owner.AllowSwitchOff))
            {
                isOn = true;
                owner.NotifyToggleOn(this, notify);
            }
        }

        PlayEffect(instant: false);
        if (notify && isOn == value)
        {
            OnValueChanged.Invoke(isOn);
        }
    }

    private void PlayEffect(bool instant)
    {
        if (Graphic is { } mark)
        {
            mark.CrossFadeAlpha(isOn ? 1f : 0f, instant ? 0f : FadeDuration, ignoreTimeScale: true);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnActivated()
    {
        base.OnActivated();
        Group?.Register(this);
        PlayEffect(instant: true);
    }

    /// <inheritdoc/>
    protected internal override void OnDeactivated()
    {
        base.OnDeactivated();
        Group?.Unregister(this);
    }
}
