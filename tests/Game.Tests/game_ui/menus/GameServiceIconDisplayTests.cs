/*
 * Boots to the main menu, with consent stored or given on the way, and compares both icons with
 * the sprite of the running game service. BootToIcons in the base class does the navigation and
 * returns the two icons in the order they were added: the one with an authored image first.
 */
using Platform.UI;
using Quarvel.GameServices;
using UlvaneEngine.Core;

namespace Game.Tests.GameUi.Menus;

/// <summary>The game-service icons in the shipped game, whose platform has a game service.</summary>
public sealed class GameServiceIconDisplayTests : GameServiceIconTestBase
{
    protected override string ContentRoot => MenuWidgetContent.Root;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BothIconsShowTheGameServicesIconOnTheMainMenuAlsoAfterAFirstRunsConsent(bool hasConsent)
    {
        var icons = BootToIcons(hasConsent);
        var service = Assert.IsAssignableFrom<GameService>(Manager<GameServiceManager>.Instance!.GameService);
        Assert.NotNull(service.Icon);

        Assert.All(icons, icon => Assert.Same(service.Icon, icon.IconImage!.Sprite));
        Assert.Same(icons[0].SceneObject.GetComponent<Image>(), icons[0].IconImage);
        // The second icon is authored without an image, so exactly one Image here means the
        // display added its own and did not add it twice.
        Assert.Single(icons[1].SceneObject.GetComponents<Image>());
        Assert.Same(icons[1].SceneObject.GetComponent<Image>(), icons[1].IconImage);
        Assert.All(icons, icon => Assert.True(Driver.IsVisible(icon.IconImage!), Driver.FindVisibilityProblem(icon.IconImage!, out _)));
    }
}
