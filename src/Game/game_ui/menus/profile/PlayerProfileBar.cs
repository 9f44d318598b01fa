using System.Globalization;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Quarvel.Gui.Components;
using Quarvel.Profile;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Menus;

namespace Quarvel.Gui.Menus;

/// <summary>
/// The top bar over the menus: the player's level, dollars and diamonds, and the title picture of the menu
/// in front. One shared instance per scene, made on first demand from the profile manager's template and
/// laid over the whole screen-space UI root; it follows the profile's changes and moves to the front each
/// time a menu is activated. Main thread only.
/// </summary>
public class PlayerProfileBar : Behaviour
{
    /// <summary>The number format of the three texts.</summary>
    public const string NumberFormat = "{0:N0}";

    private static PlayerProfileBar? instance;

    /// <summary>The current menu's title picture.</summary>
    public Image? TitleImage;

    /// <summary>The player's level.</summary>
    public Label? XpText;

    /// <summary>Dollars.</summary>
    public Label? DollarsText;

    /// <summary>Diamonds.</summary>
    public Label? DiamondsText;

    /// <summary>The boost row of the template; this bar does not drive it.</summary>
    public BoostBar? BoostBar;

    private RectTransform? rectTransform;
    private PlayerProfile? playerProfile;
    private MenuManager? boundMenuManager;
    private PlayerProfile.CurrencyChangeHandler? dollarsChanged;
    private PlayerProfile.CurrencyChangeHandler? vcChanged;
    private Action<int, int>? leveledUp;
    private MenuManager.MenuEventHandler? menuActivated;

    static PlayerProfileBar() => Host.Started += static _ => instance = null;

    /// <summary>The shared bar, or null (none made yet, or it went with its scene).</summary>
    public static PlayerProfileBar? Instance => instance.OrNull();

    /// <summary>The bar's rectangle, taken at <see cref="Initialize"/>.</summary>
    public RectTransform? RectTransform => rectTransform.OrNull();

    /// <summary>The profile the bar follows.</summary>
    public PlayerProfile? PlayerProfile => playerProfile;

    /// <summary>
    /// The shared bar, made when missing: a copy of the profile manager's bar template, initialised, put under
    /// the GUI manager's UI root, stretched over it and drawn last (above the menus). Null without a template.
    /// </summary>
    public static PlayerProfileBar? CreateInstance()
    {
        var existing = Instance;
        if (existing is not null)
        {
            return existing;
        }

        var template = Manager<PlayerProfileManager>.Instance?.PlayerProfileBarTemplate.OrNull();
        if (template is null)
        {
            return null;
        }

        var bar = Instantiate(template);
        instance = bar;
        bar.Initialize();
        var root = Manager<GuiManager>.Instance?.UiRoot?.Root;
        if (root is not null)
        {
            bar.Transform.SetParent(root, worldPositionStays: false);
        }

        if (bar.Transform is RectTransform rect)
        {
            rect.FullStretch();
        }

        bar.Transform.SetAsLastSibling();
        return bar;
    }

    /// <summary>Takes the rectangle and the profile, follows the profile and the menu manager, and shows the numbers.</summary>
    public void Initialize()
    {
        rectTransform = Transform as RectTransform;
        Unbind();
        playerProfile = Profile.PlayerProfile.Instance;
        if (playerProfile is not null)
        {
            playerProfile.OnDollarsChanged += dollarsChanged ??= amount => Write(DollarsText, amount);
            playerProfile.OnVCChanged += vcChanged ??= amount => Write(DiamondsText, amount);
            playerProfile.OnLeveledUp += leveledUp ??= (_, newLevel) => Write(XpText, newLevel);
        }

        boundMenuManager = Manager<MenuManager>.Instance;
        if (boundMenuManager is not null)
        {
            boundMenuManager.OnMenuActivated += menuActivated ??= _ => UpdateOrder();
        }

        UpdateUi();
    }

    /// <summary>The level, dollars and diamonds, each with "{0:N0}".</summary>
    public void UpdateUi()
    {
        if (playerProfile is null)
        {
            return;
        }

        Write(XpText, playerProfile.Level);
        Write(DollarsText, playerProfile.Dollars);
        Write(DiamondsText, playerProfile.VCAmount);
    }

    /// <summary>Moves the bar to the front of its siblings.</summary>
    public void UpdateOrder() => Transform.SetAsLastSibling();

    /// <summary>Shows <paramref name="sprite"/> as the title picture.</summary>
    public void SetTitleSprite(Sprite? sprite)
    {
        if (TitleImage.IsAlive())
        {
            TitleImage.Sprite = sprite;
        }

        SetTitleSpriteEnabled(true);
    }

    /// <summary>Shows or hides the title picture.</summary>
    public void SetTitleSpriteEnabled(bool isEnabled)
    {
        TitleImage.SetShown(isEnabled);
    }

    /// <summary>Stops following (not while the application shuts down); the shared instance is cleared when it is this bar.</summary>
    protected override void OnTeardown()
    {
        if (!UlvaneCore.IsShuttingDown)
        {
            Unbind();
        }

        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private static void Write(Label? label, int value)
    {
        if (label.IsAlive())
        {
            label.Text = string.Format(CultureInfo.InvariantCulture, NumberFormat, value);
        }
    }

    private void Unbind()
    {
        if (playerProfile is not null)
        {
            playerProfile.OnDollarsChanged -= dollarsChanged;
            playerProfile.OnVCChanged -= vcChanged;
            playerProfile.OnLeveledUp -= leveledUp;
        }

        if (boundMenuManager.IsAlive())
        {
            boundMenuManager.OnMenuActivated -= menuActivated;
        }

        boundMenuManager = null;
    }
}
