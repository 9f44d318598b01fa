using UlvaneEngine.Gui.Menus.Samples;

namespace Game.Tests.Gui.Menus;

/// <summary>
/// The sample menus' world-space buttons compile only under ULVANE_WORLD_BUTTON until the framework's
/// world-space button exists. Once it does, leaving them out would silently drop authored fields, so this fails.
/// </summary>
public sealed class PendingMenuMemberTests
{
    [Theory]
    [InlineData(typeof(MainMenu), "ButtonPlay")]
    [InlineData(typeof(MainMenu), "ButtonMoreGames")]
    [InlineData(typeof(PauseMenu), "ButtonResume")]
    [InlineData(typeof(PauseMenu), "ButtonRestart")]
    [InlineData(typeof(PauseMenu), "ButtonQuit")]
    public void TheSampleMenusButtonsAreCompiledOnceTheWorldSpaceButtonExists(Type menu, string member)
    {
        var buttonExists = menu.Assembly.GetType("UlvaneEngine.Gui.Components.Button") is not null;
        var isCompiled = menu.GetMember(member).Length > 0;

        Assert.True(
            isCompiled == buttonExists,
            $"The world-space Button exists now, but {menu.Name}.{member} is not compiled: define ULVANE_WORLD_BUTTON in Directory.Build.props (or remove the #if blocks of the sample menus).");
    }
}
