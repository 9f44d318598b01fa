using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Makes its active toggles exclusive: turning one on turns the others off. Before its first frame (and when
/// a toggle joins later) it settles them: the first one on stays on, or, when all may not be off, the first
/// toggle comes on. Main thread only.
/// </summary>
public class ToggleGroup : Behaviour
{
    [Authored]
    private bool allowSwitchOff;

    private readonly List<Toggle> toggles = new(4);

    /// <summary>Whether every toggle may be off; otherwise one is always on.</summary>
    public bool AllowSwitchOff
    {
        get => allowSwitchOff;
        set => allowSwitchOff = value;
    }

    /// <summary>The active toggles of the group, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => toggles;

    /// <summary>True when one of the group's toggles is on.</summary>
    public bool AnyTogglesOn()
    {
        foreach (var toggle in toggles)
        {
            if (toggle.IsOn)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? GetFirstActiveToggle()
    {
        foreach (var toggle in toggles)
        {
            if (toggle.IsOn)
            {
                return toggle;
            }
        }

        return null;
    }

    /// <summary>Turns every toggle off, even when the group does not allow it.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        var keep = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (var toggle in toggles.ToArray())
            {
                if (notify)
                {
                    toggle.IsOn = false;
                }
                else
                {
                    toggle.SetIsOnWithoutNotify(false);
                }
            }
        }
        finally
        {
            allowSwitchOff = keep;
        }
    }

    /// <summary>Turns every other toggle of the group off; called by a toggle that turned on.</summary>
    public void NotifyToggleOn(Toggle toggle, bool notify = true)
    {
        foreach (var other in toggles.ToArray())
        {
            if (ReferenceEquals(other, toggle))
            {
                continue;
            }

            if (notify)
            {
                other.IsOn = false;
            }
            else
            {
                other.SetIsOnWithoutNotify(false);
            }
        }
    }

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
        {
            toggles.Add(toggle);
        }

        // Toggles of the same copy join one by one; the group settles them together before its first frame.
        if (HasRunFirstFrame)
        {
            EnsureValidState();
        }
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    // Not allowed all off: the first toggle comes on. Several on: the first stays on.
    private void EnsureValidState()
    {
        if (!IsActiveAndEnabled || toggles.Count == 0)
        {
            return;
        }

        if (!allowSwitchOff && !AnyTogglesOn())
        {
            toggles[0].IsOn = true;
            return;
        }

        var first = GetFirstActiveToggle();
        if (first is not null)
        {
            NotifyToggleOn(first);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnFirstFrame() => EnsureValidState();

    /// <inheritdoc/>
    protected internal override void OnActivated()
    {
        if (HasRunFirstFrame)
        {
            EnsureValidState();
        }
    }
}
