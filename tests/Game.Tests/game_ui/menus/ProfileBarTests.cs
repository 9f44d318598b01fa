/*
 * Checks that the profile bar mirrors the player profile, moves in front when a menu is activated,
 * and is replaced along with its scene. The bar is reached through its static Instance, which
 * changes on a scene load, so a reference kept from before must not be used afterwards.
 */
using Platform.Scenes;
using Quarvel.Gui.Menus;
using Quarvel.Profile;

namespace Game.Tests.GameUi.Menus;

public sealed class ProfileBarTests : ShippedMenusTestBase
{
    [Fact]
    public void TheBarShowsTheProfileWithGroupSeparatorsAndFollowsEveryChangeAtOnce()
    {
        var menu = BootToMainMenu();
        var profile = PlayerProfile.Instance!;
        var bar = PlayerProfileBar.Instance!;
        Assert.Equal(("1", "1,000", "200"), (bar.XpText!.Text, bar.DollarsText!.Text, bar.DiamondsText!.Text));

        Driver.Tap(menu.SettingsButton!);
        profile.SetLevel(12);
        profile.Dollars = 1234567;
        // No frame is stepped before the texts are read, so the bar has to update within each
        // assignment.
        profile.VCAmount = 12345;

        Assert.Equal(("12", "1,234,567", "12,345"), (bar.XpText.Text, bar.DollarsText.Text, bar.DiamondsText.Text));
    }

    [Fact]
    public void ActivatingAMenuPutsTheBarInFrontAndTheOptionsTurnItsTitleOff()
    {
        var menu = BootToMainMenu();
        var bar = PlayerProfileBar.Instance!;
        // A sibling added later is drawn over the bar, so the bar must become the last child
        // again.
        var other = new SceneObject("Overlay", bar.Transform.Parent);
        Assert.True(other.Transform.GetSiblingIndex() > bar.Transform.GetSiblingIndex());

        Driver.Tap(menu.SettingsButton!);

        Assert.Equal(bar.Transform.Parent!.ChildCount - 1, bar.Transform.GetSiblingIndex());
        Assert.False(bar.TitleImage!.SceneObject.ActiveSelf);
        // Even a null sprite turns the title back on.
        bar.SetTitleSprite(null);
        Assert.True(bar.TitleImage.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheBarGoesWithItsSceneAndTheNextMainMenuMakesANewOne()
    {
        BootToMainMenu();
        var first = PlayerProfileBar.Instance!;

        SceneManager.LoadScene("MainMenu");
        // The first bar may still be the Instance just after the load call, so the wait asks for a
        // different object.
        Host.StepUntil(() => Active is QvMainMenu && PlayerProfileBar.Instance is not null && !ReferenceEquals(PlayerProfileBar.Instance, first), 30, "the new main menu");

        Assert.False(first.IsAlive());
        PlayerProfile.Instance!.Dollars = 5;
        Assert.Equal("5", PlayerProfileBar.Instance!.DollarsText!.Text);
        Assert.Empty(Warnings());
    }
}
