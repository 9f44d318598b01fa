using System.Globalization;
using Platform.Hosting;
using Quarvel.Gui.Menus;
using Quarvel.Profile;
using Quarvel.Shop;

namespace Game.Tests.GameUi.Menus;

/// <summary>A small profile bar in the shipped main menu, which the options menu hides while it is open.</summary>
public sealed class PlayerProfileBarSmallTests : ShippedMenusTestBase
{
    private static PlayerProfile Profile => PlayerProfile.Instance ?? throw new InvalidOperationException("No player profile.");

    [Fact]
    public void ItShowsLevelDollarsAndDiamondsWithGroupSeparatorsAndFollowsTheProfileWhileItsMenuIsActive()
    {
        var main = BootToMainMenu();
        var bar = main.GetComponentInChildren<PlayerProfileBarSmall>()!;
        Assert.True(Driver.IsVisible(bar.SoftCurrencyText!), Driver.FindVisibilityProblem(bar.SoftCurrencyText!, out _));
        Assert.Equal(("1", "1,000", "200"), Texts(bar));
        Profile.Dollars = 1234567;
        Assert.Equal("1,234,567", bar.SoftCurrencyText!.Text);

        // Each change shows at once: a reward in diamonds, a payment in dollars, three levels in one (which
        // bring diamonds of their own).
        Profile.AddCurrency(new CurrencyAmount(CurrencyType.VC, 9800));
        Assert.Equal("10,000", bar.HardCurrencyText!.Text);
        Profile.Dollars -= 1234000;
        Assert.Equal("567", bar.SoftCurrencyText!.Text);
        Profile.Level = 4;
        Assert.Equal(Shown(), Texts(bar));

        // The options menu hides the main menu: the bar follows no more until the main menu is back.
        Driver.Tap(main.SettingsButton!);
        var options = StepUntilActive<OptionsMenu>();
        Host.StepUntil(() => !main.SceneObject.ActiveInHierarchy, 120, "the main menu hidden");
        var before = Texts(bar);
        Profile.Dollars = 5000;
        Profile.VCAmount = 12;
        Profile.Level = 5;
        Assert.Equal(before, Texts(bar));

        Driver.StepUntilTappable(options.BackButton!);
        Driver.Tap(options.BackButton!);
        Assert.Same(main, StepUntilActive<QvMainMenu>());
        Driver.StepUntilTappable(main.SettingsButton!);
        Assert.Equal(("5", "5,000"), (bar.LevelText!.Text, bar.SoftCurrencyText.Text));
        Assert.Equal(Shown(), Texts(bar));
        Profile.Dollars = 42;
        Assert.Equal("42", bar.SoftCurrencyText.Text);
    }

    protected override HostOptions CreateOptions()
    {
        var options = base.CreateOptions();
        return new HostOptions { PreferencesPath = options.PreferencesPath, Scenes = options.Scenes, ContentRoot = MenuWidgetContent.Root };
    }

    private static (string Level, string Dollars, string Diamonds) Texts(PlayerProfileBarSmall bar)
        => (bar.LevelText!.Text, bar.SoftCurrencyText!.Text, bar.HardCurrencyText!.Text);

    private static (string Level, string Dollars, string Diamonds) Shown()
        => (Text(Profile.Level), Text(Profile.Dollars), Text(Profile.VCAmount));

    private static string Text(int value) => value.ToString("N0", CultureInfo.InvariantCulture);
}
