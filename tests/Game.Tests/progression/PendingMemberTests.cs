using Quarvel.Profile;
using Quarvel.Shop;

namespace Game.Tests.Progression;

/// <summary>
/// Members whose types belong to other areas of the game compile only under a symbol (QUARVEL_PROFILE_BAR
/// for the profile bar and currency plates). Once such a type exists, leaving its members out would
/// silently drop a stored key or an authored field, so this fails.
/// </summary>
public sealed class PendingMemberTests
{
    [Theory]
    [InlineData("PlayerProfileBar", typeof(PlayerProfileManager), "PlayerProfileBarTemplate", "QUARVEL_PROFILE_BAR")]
    [InlineData("CurrencyPlate", typeof(ShopManager), "CurrencyPlates", "QUARVEL_PROFILE_BAR")]
    public void MembersWaitingForATypeAreCompiledOnceItExists(string typeName, Type owner, string member, string symbol)
    {
        var typeExists = owner.Assembly.GetTypes().Any(t => t.Name == typeName);
        var isCompiled = owner.GetMember(member).Length > 0;

        Assert.True(
            isCompiled == typeExists,
            $"{typeName} exists now, but {owner.Name}.{member} is not compiled: define {symbol} in Directory.Build.props (or remove its #if blocks).");
    }
}
