using System.Globalization;
using Platform.Scenes;
using Platform.UI;
using Quarvel.Shop;
using Quarvel.Shop.Gui;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Menus;

namespace Quarvel.Gui.Menus;

/// <summary>The level-up reward box's content: the level reached, the diamonds paid, the next rewarded level, and Next. Main thread only.</summary>
public class LevelUpRewardMessageBoxContent : MessageBoxPanel
{
    /// <summary>The level reached (<see cref="CurrentLevelTextFormat"/>).</summary>
    public Label? CurrentLevelText;

    /// <summary>The next rewarded level (<see cref="NextLevelTextFormat"/>); hidden when there is none.</summary>
    public Label? NextLevelText;

    /// <summary>Shows the diamonds paid.</summary>
    public CurrencyBox? CurrencyBox;

    /// <summary>Closes the box.</summary>
    public BvButton? NextButton;

    /// <summary>The composite format of the level reached (argument 0).</summary>
    public string CurrentLevelTextFormat = "<size=70>Congratulations!</size>\nYou've reached <color=orange>level {0}</color>.\nYour reward:";

    /// <summary>The composite format of the next rewarded level (argument 0).</summary>
    public string NextLevelTextFormat = "Next reward at <color=orange>level {0}</color>!";

    /// <summary>
    /// The texts and the reward: the level reached; the next-level line only when <paramref name="levelNextReward"/>
    /// is above 0; <paramref name="vcAmount"/> diamonds.
    /// </summary>
    public void Show(int levelReached, int levelNextReward, int vcAmount)
    {
        if (CurrentLevelText.IsAlive())
        {
            CurrentLevelText.Text = Format(CurrentLevelTextFormat, levelReached);
        }

        if (NextLevelText.IsAlive())
        {
            var hasNext = levelNextReward > 0;
            NextLevelText.SceneObject.SetActive(hasNext);
            if (hasNext)
            {
                NextLevelText.Text = Format(NextLevelTextFormat, levelNextReward);
            }
        }

        if (CurrencyBox.IsAlive())
        {
            CurrencyBox.SetAmount(vcAmount, CurrencyType.VC);
        }
    }

    /// <summary>Next closes the box.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        if (NextButton.IsAlive())
        {
            NextButton.OnClick.AddListener(() => FireButtonEvent(null));
        }
    }

    // An authored format that is no composite format shows the bare number rather than failing the box.
    private string Format(string format, int value)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format ?? "{0}", value);
        }
        catch (FormatException)
        {
            Platform.Hosting.Log.Warning($"Level-up reward content \"{Name}\" has a text format \"{format}\" that is no composite format; the bare number is shown.", this);
            return value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
