using System.Reflection;
using Quarvel.Garage;
using Quarvel.Missions;

namespace Game.Tests.Gameplay;

/// <summary>
/// Members of the missions and the garage that need another area's type compile only under a symbol:
/// QUARVEL_QV_MENU_MANAGER for the game's message boxes (the entry-fee box, the car slot purchase
/// confirmation). Once the type exists, leaving the symbol undefined would silently keep a box from
/// showing, so this fails.
/// </summary>
public sealed class PendingGameplayMemberTests
{
    [Theory]
    [InlineData("QvMenuManager", typeof(QvMissionManager), "ShowInsufficientCurrencyForFee", "QUARVEL_QV_MENU_MANAGER")]
    [InlineData("QvMenuManager", typeof(GarageManager), "ConfirmCarSlotPurchase", "QUARVEL_QV_MENU_MANAGER")]
    public void MembersWaitingForATypeAreCompiledOnceItExists(string typeName, Type owner, string member, string symbol)
    {
        var typeExists = owner.Assembly.GetTypes().Any(t => t.Name == typeName);
        var isCompiled = owner.GetMember(member, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static).Length > 0;

        Assert.True(
            isCompiled == typeExists,
            $"{typeName} exists now, but {owner.Name}.{member} is not compiled: define {symbol} in Directory.Build.props (or remove its #if blocks).");
    }
}
