using System.Reflection;
using Quarvel.Gui.Menus;
using Quarvel.Management;

namespace Game.Tests.GameUi.Menus;

/// <summary>
/// Members of the menus whose types belong to other areas of the game compile only under symbols: the main
/// menu's mission selection (QUARVEL_MISSION_SELECT_MENU), its car selection (QUARVEL_CAR_SELECTION_MENU),
/// the background race's car sound (QUARVEL_DERBY_GAME_MODE) and the menu manager's installed notice
/// (QUARVEL_UPGRADE_INSTALLED_NOTIFIER). Once such a type exists, leaving its member out would leave a
/// button dead or an authored field unread, so this fails.
/// </summary>
public sealed class PendingMenuMemberTests
{
    [Theory]
    [InlineData("MissionSelectMenu", typeof(QvMainMenu), "OpenMissionSelection", "QUARVEL_MISSION_SELECT_MENU")]
    [InlineData("CarSelectionMenu", typeof(QvMainMenu), "OpenCarSelection", "QUARVEL_CAR_SELECTION_MENU")]
    [InlineData("DerbyGameMode", typeof(QvMainMenu), "SetSpawnedCarsAudioEnabled", "QUARVEL_DERBY_GAME_MODE")]
    [InlineData("UpgradeInstalledNotifier", typeof(QvMenuManager), "UpgradeInstallerNotifier", "QUARVEL_UPGRADE_INSTALLED_NOTIFIER")]
    public void MembersWaitingForATypeAreCompiledOnceItExists(string typeName, Type owner, string member, string symbol)
    {
        var typeExists = owner.Assembly.GetTypes().Any(t => t.Name == typeName);
        var isCompiled = owner.GetMember(member, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static).Length > 0;

        Assert.True(
            isCompiled == typeExists,
            $"{typeName} exists now, but {owner.Name}.{member} is not compiled: define {symbol} in Directory.Build.props (or remove its #if blocks).");
    }
}
