/*
 * Checks that a missing game service leaves both icons active, each with an Image but no sprite,
 * and logs a warning. The content variant empties the manager's list of services, so GameService
 * is null by the time BootToIcons returns.
 */
using Quarvel.GameServices;
using UlvaneEngine.Core;

namespace Game.Tests.GameUi.Menus;

/// <summary>The game-service icons in a game whose game-service manager lists no service.</summary>
public sealed class GameServiceIconWithoutServiceTests : GameServiceIconTestBase
{
    protected override string ContentRoot => MenuWidgetContent.RootWithoutGameServices;

    [Fact]
    public void BothShowNoPictureWithAnImageEach()
    {
        var icons = BootToIcons(hasConsent: true);

        Assert.Null(Manager<GameServiceManager>.Instance!.GameService);
        Assert.Contains("Unable to find a GameService for current platform.", Warnings());
        Assert.All(icons, icon => Assert.Null(icon.IconImage!.Sprite));
        Assert.All(icons, icon => Assert.True(icon.SceneObject.ActiveInHierarchy));
        Assert.All(icons, icon => Assert.NotNull(icon.SceneObject.GetComponent<Platform.UI.Image>()));
    }
}
