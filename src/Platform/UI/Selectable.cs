using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Base of the widgets a person presses (buttons, toggles, sliders): an interactable flag (which canvas groups
/// above can also take away), a visual state worked out from the pointers on it, and a colour-tint
/// transition of its target graphic. <see cref="DoStateTransition"/> runs when the state changes and when
/// the widget is enabled. Without a target graphic, the graphic on its own object is used. Main thread only.
/// </summary>
public class Selectable : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerForgetReceiver
{
    [Authored]
    private bool interactable = true;

    [Authored]
    private SelectableTransition transition = SelectableTransition.ColorTint;

    [Authored]
    private ColorBlock colors = ColorBlock.Default;

    [Authored]
    private Graphic? targetGraphic;

    private bool isPointerInside;
    private bool isPointerDown;
    private SelectionState? shownState;

    /// <summary>The widget's own interactable flag; see <see cref="IsInteractable"/> for the effective one.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
            {
                return;
            }

            interactable = value;
            if (!value && EventSystem.Current is { } events && ReferenceEquals(events.CurrentSelected, SceneObject))
            {
                events.SetSelected(null);
            }

            OnSetProperty();
        }
    }

    public SelectableTransition Transition
    {
        get => transition;
        set
        {
            transition = value;
            OnSetProperty();
        }
    }

    /// <summary>The tint of each state. A copy: change it and set it back (<c>var c = b.Colors; c.DisabledColor = c.NormalColor; b.Colors = c;</c>).</summary>
    public ColorBlock Colors
    {
        get => colors;
        set
        {
            colors = value;
            OnSetProperty();
        }
    }

    /// <summary>The graphic the colour transition tints.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic.OrNull();
        set
        {
            targetGraphic = value;
            OnSetProperty();
        }
    }

    /// <summary>The target graphic as an image (null when it is none or not an image).</summary>
    public Image? Image
    {
        get => TargetGraphic as Image;
        set => TargetGraphic = value;
    }

    /// <summary>True while a pointer is over the widget.</summary>
    public bool IsPointerInside => isPointerInside;

    /// <summary>True while a pointer that pressed the widget is down.</summary>
    public bool IsPointerDown => isPointerDown;

    /// <summary>The state the widget is in now.</summary>
    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (isPointerDown && isPointerInside)
            {
                return SelectionState.Pressed;
            }

            return isPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>True when the widget's flag is on and no canvas group above it makes it non-interactable.</summary>
    public bool IsInteractable() => interactable && !IsDestroyed && CanvasGroup.IsInteractableAt(Transform);

    /// <inheritdoc/>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        if (IsInteractable() && EventSystem.Current is { } events)
        {
            events.SetSelected(SceneObject);
        }

        isPointerDown = true;
        Evaluate();
    }

    /// <inheritdoc/>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        isPointerDown = false;
        Evaluate();
    }

    /// <inheritdoc/>
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        Evaluate();
    }

    /// <inheritdoc/>
    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        Evaluate();
    }

    void IPointerForgetReceiver.OnPointerForgotten(PointerEventData eventData)
    {
        isPointerDown = false;
        isPointerInside = false;
        Evaluate();
    }

    /// <summary>
    /// Shows a state: the base cross-fades the target graphic's tint to the state's colour (at once when
    /// <paramref name="instant"/>). Runs when the state changes and when the widget is enabled; overrides run
    /// the base first to keep the tint.
    /// </summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (!SceneObject.ActiveInHierarchy || transition != SelectableTransition.ColorTint || TargetGraphic is not { } graphic)
        {
            return;
        }

        var tint = colors.ColorOf(state) * Math.Clamp(colors.ColorMultiplier, 1f, 5f);
        graphic.CrossFadeColor(tint, instant ? 0f : colors.FadeDuration, ignoreTimeScale: true, useAlpha: true);
    }

    /// <summary>A canvas group above changed: the disabled state may have come or gone.</summary>
    internal void OnCanvasGroupChanged() => Evaluate();

    /// <inheritdoc/>
    protected internal override void OnActivated()
    {
        targetGraphic ??= GetComponent<Graphic>();
        var state = CurrentSelectionState;
        shownState = state;
        DoStateTransition(state, instant: true);
    }

    /// <inheritdoc/>
    protected internal override void OnDeactivated()
    {
        isPointerDown = false;
        isPointerInside = false;
        shownState = null;
        if (transition == SelectableTransition.ColorTint && TargetGraphic is { } graphic)
        {
            graphic.SetTint(Platform.Mathematics.Color.White);
        }
    }

    private void OnSetProperty()
    {
        if (IsActiveAndEnabled)
        {
            var state = CurrentSelectionState;
            shownState = state;
            DoStateTransition(state, instant: false);
        }
    }

    private void Evaluate()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var state = CurrentSelectionState;
        if (state != shownState)
        {
            shownState = state;
            DoStateTransition(state, instant: false);
        }
    }
}
