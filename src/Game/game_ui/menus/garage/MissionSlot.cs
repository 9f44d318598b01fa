using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using Quarvel.Missions;
using Quarvel.Profile;
using UlvaneEngine;

namespace Quarvel.Gui.Garage;

/// <summary>
/// One mission's button on the career map: the arena picture, tinted when the player cannot pay the entry
/// fee of an unlocked slot, and one to three stars for the best position reached (third place one, first
/// place three). Main thread only.
/// </summary>
public class MissionSlot : Behaviour
{
    /// <summary>The stars shown per best position start at this child count.</summary>
    public const int StarCount = 3;

    public Image? ArenaImage;

    public Platform.UI.Button? Button;

    /// <summary>The stars' template: a rectangle holding three star children.</summary>
    public RectTransform? StarsTemplate;

    private RectTransform? rectTransform;

    /// <summary>The slot's mission (authored).</summary>
    public DerbyMission? Mission;

    /// <summary>The arena's tint when the player's dollars are below the entry fee.</summary>
    public Color InsufficientMoneyColor = new(1f, 0.4f, 0.4f, 1f);

    private RectTransform? starsInst;
    private Color? startingColor;
    private bool isUnlocked;
    private Action? buttonClicked;

    /// <summary>Raised with the slot when its button is clicked.</summary>
    public event Action<MissionSlot>? OnClicked;

    /// <summary>Whether the slot can be played; setting it is <see cref="SetUnlocked"/>.</summary>
    public bool IsUnlocked
    {
        get => isUnlocked;
        set => SetUnlocked(value);
    }

    /// <summary>The slot's own rectangle.</summary>
    public RectTransform? RectTransform => rectTransform.OrNull() ?? Transform as RectTransform;

    /// <summary>The stars' copy, made on first need; null before.</summary>
    public RectTransform? StarsInstance => starsInst.OrNull();

    /// <summary><see cref="SetUnlocked"/>, then <see cref="RefreshSlot"/>.</summary>
    public void Configure(bool newIsUnlocked)
    {
        SetUnlocked(newIsUnlocked);
        RefreshSlot();
    }

    /// <summary>The button's interactable flag and <see cref="IsUnlocked"/> both take the value.</summary>
    public void SetUnlocked(bool unlocked)
    {
        var button = Button.OrNull();
        if (button is not null)
        {
            button.Interactable = unlocked;
        }

        isUnlocked = unlocked;
    }

    /// <summary>The stars of the best stored position (left as they are without one) and the arena's tint.</summary>
    public void RefreshSlot()
    {
        var image = ArenaImage.OrNull();
        if (image is not null && startingColor is null)
        {
            startingColor = image.Color;
        }

        var mission = Mission.OrNull();
        if (mission is not null && mission.HasFinishedInRankings())
        {
            ShowStars(mission.GetHighestPositionInRankings());
        }

        if (image is null)
        {
            return;
        }

        var profile = PlayerProfile.Instance;
        var cannotPay = isUnlocked && mission is not null && profile is not null && profile.Dollars < mission.EntryFee;
        image.Color = cannotPay ? InsufficientMoneyColor : startingColor ?? image.Color;
    }

    /// <summary>Takes the own rectangle and binds the button.</summary>
    protected override void OnCreated()
    {
        rectTransform = Transform as RectTransform;
        var button = Button.OrNull();
        if (button is not null)
        {
            button.OnClick.AddListener(buttonClicked ??= () => OnClicked?.Invoke(this));
        }
    }

    /// <summary>Each time the slot becomes active it shows the stored state.</summary>
    protected override void OnActivated() => RefreshSlot();

    private void ShowStars(int position)
    {
        var stars = EnsureStars();
        if (stars is null)
        {
            return;
        }

        // Third place one star, second two, first three.
        ReadOnlySpan<bool> shown = [position < 4, position < 3, position == 1];
        var count = Math.Min(StarCount, stars.ChildCount);
        if (count < StarCount)
        {
            UeDebug.LogWarning("The stars of mission slot \"" + Name + "\" have " + count + " star(s) instead of " + StarCount + ".");
        }

        for (var i = 0; i < count; i++)
        {
            stars.GetChild(i).SceneObject.SetActive(shown[i]);
        }
    }

    private RectTransform? EnsureStars()
    {
        if (starsInst.IsAlive())
        {
            return starsInst;
        }

        var template = StarsTemplate.OrNull();
        var parent = RectTransform;
        if (template is null || parent is null)
        {
            return null;
        }

        starsInst = Instantiate(template, parent, false);
        starsInst.FullStretch();
        return starsInst;
    }
}
