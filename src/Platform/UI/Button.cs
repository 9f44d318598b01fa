using System.Collections;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// A pressable button: <see cref="OnClick"/> is raised when a pointer goes down and up on it without dragging
/// in between, while it is active and interactable. Main thread only.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on every click. Listeners added here are not copied with the button.</summary>
    public UiEvent OnClick { get; } = new();

    /// <inheritdoc/>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            Press();
        }
    }

    /// <summary>
    /// The submit action (a key or a script pressing the button): clicks it when it is active and interactable,
    /// showing the pressed state for the colour fade's duration.
    /// </summary>
    public virtual void Submit()
    {
        Press();
        if (!IsActive() || !IsInteractable())
        {
            return;
        }

        DoStateTransition(SelectionState.Pressed, instant: false);
        StartRoutine(FinishSubmit());
    }

    private void Press()
    {
        if (IsActive() && IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    private IEnumerator FinishSubmit()
    {
        yield return new WaitForUnscaledSeconds(Colors.FadeDuration);
        DoStateTransition(CurrentSelectionState, instant: false);
    }
}
