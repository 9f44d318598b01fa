using System.Globalization;
using Platform.Scenes;
using Platform.UI;
using Quarvel.Profile;
using UlvaneEngine.Core;

namespace Quarvel.Gui.Menus;

/// <summary>A compact bar placed in menu templates: level, dollars and diamonds, following the profile while it is active. Main thread only.</summary>
public class PlayerProfileBarSmall : Behaviour
{
    /// <summary>The number format of the three texts.</summary>
    public const string NumberFormat = "{0:N0}";

    /// <summary>The player's level.</summary>
    public Label? LevelText;

    /// <summary>Dollars.</summary>
    public Label? SoftCurrencyText;

    /// <summary>Diamonds.</summary>
    public Label? HardCurrencyText;

    private PlayerProfile? playerProfile;
    private PlayerProfile.CurrencyChangeHandler? dollarsChanged;
    private PlayerProfile.CurrencyChangeHandler? vcChanged;
    private Action<int, int>? leveledUp;

    /// <summary>Takes the profile.</summary>
    protected override void OnCreated() => playerProfile = PlayerProfile.Instance;

    /// <summary>Follows the profile and writes the three numbers.</summary>
    protected override void OnActivated()
    {
        playerProfile ??= PlayerProfile.Instance;
        if (playerProfile is null)
        {
            return;
        }

        playerProfile.OnDollarsChanged += dollarsChanged ??= amount => Write(SoftCurrencyText, amount);
        playerProfile.OnVCChanged += vcChanged ??= amount => Write(HardCurrencyText, amount);
        playerProfile.OnLeveledUp += leveledUp ??= (_, newLevel) => Write(LevelText, newLevel);
        Write(LevelText, playerProfile.Level);
        Write(SoftCurrencyText, playerProfile.Dollars);
        Write(HardCurrencyText, playerProfile.VCAmount);
    }

    /// <summary>Stops following the profile (not while the application shuts down).</summary>
    protected override void OnDeactivated()
    {
        if (playerProfile is null || UlvaneCore.IsShuttingDown)
        {
            return;
        }

        playerProfile.OnDollarsChanged -= dollarsChanged;
        playerProfile.OnVCChanged -= vcChanged;
        playerProfile.OnLeveledUp -= leveledUp;
    }

    private static void Write(Label? label, int value)
    {
        if (label.IsAlive())
        {
            label.Text = string.Format(CultureInfo.InvariantCulture, NumberFormat, value);
        }
    }
}
