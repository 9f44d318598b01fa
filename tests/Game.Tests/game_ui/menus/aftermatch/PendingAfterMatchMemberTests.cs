using System.Reflection;
using Quarvel.Gui.Menus;

namespace Game.Tests.GameUi.Menus.AfterMatch;

/// <summary>
/// The results' next button opens mission selection only under QUARVEL_MISSION_SELECT_MENU, as that menu is
/// not part of the game yet. Once it exists, leaving the symbol undefined would leave next doing nothing, so this fails.
/// </summary>
public sealed class PendingAfterMatchMemberTests
{
    [Theory]
    [InlineData("MissionSelectMenu", typeof(GeneralGameOverMenu), "OpenMissionSelection", "QUARVEL_MISSION_SELECT_MENU")]
    public void MembersWaitingForATypeAreCompiledOnceItExists(string typeName, Type owner, string member, string symbol)
    {
        var typeExists = owner.Assembly.GetTypes().Any(t => t.Name == typeName);
        var isCompiled = owner.GetMember(member, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static).Length > 0;

        Assert.True(
            isCompiled == typeExists,
            $"{typeName} exists now, but {owner.Name}.{member} is not compiled: define {symbol} in Directory.Build.props (or remove its #if blocks).");
    }
}
