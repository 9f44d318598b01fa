using Platform.Hosting;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Brevane.UI.Components;

/// <summary>
/// A check box on the toolkit button of its object: a click toggles it while <see cref="IsInteractable"/>
/// is set, its image shows the checked or the unchecked sprite, and <see cref="OnValueChanged"/> reports every
/// state it is given, also one it already had. Main thread only.
/// </summary>
public class Checkbox : Behaviour
{
    /// <summary>The image that shows the state.</summary>
    public Image? CheckImage;

    public Sprite? CheckedSprite;

    public Sprite? UncheckedSprite;

    /// <summary>Clicks toggle the box only while this is set; code may still set the state.</summary>
    public bool IsInteractable = true;

    [Authored]
    private bool isChecked;

    /// <summary>Raised with the new state by every <see cref="SetIsChecked"/>, whether the state changed or not.</summary>
    public event Action<bool>? OnValueChanged;

    /// <summary>The toolkit button on the box's object, taken at creation.</summary>
    [NotAuthored]
    public Button? Button { get; set; }

    /// <summary>Whether the box is ticked. Setting it runs <see cref="SetIsChecked"/>.</summary>
    [NotAuthored]
    public bool IsChecked
    {
        get => isChecked;
        set => SetIsChecked(value);
    }

    /// <summary>Toggles the box when it is interactable. Bound to the button's click at creation.</summary>
    public void OnClicked()
    {
        if (IsInteractable)
        {
            SetIsChecked(!isChecked);
        }
    }

    /// <summary>Shows the sprite of the current state on <see cref="CheckImage"/>.</summary>
    public virtual void UpdateUi()
    {
        if (CheckImage.IsAlive())
        {
            CheckImage.Sprite = isChecked ? CheckedSprite : UncheckedSprite;
        }
    }

    /// <summary>Stores the state, shows it and raises <see cref="OnValueChanged"/> with it.</summary>
    public virtual void SetIsChecked(bool newIsChecked)
    {
        isChecked = newIsChecked;
        UpdateUi();
        OnValueChanged.SafeInvoke(isChecked);
    }

    /// <summary>Takes the button of the object, binds the click to it and shows the authored state.</summary>
    protected override void OnCreated()
    {
        Button = GetComponent<Button>();
        if (Button is { } button)
        {
            button.OnClick.AddListener(OnClicked);
        }
        else
        {
            Log.Warning($"Checkbox \"{Name}\" has no button on its object, so it cannot be clicked.", this);
        }

        UpdateUi();
    }
}
