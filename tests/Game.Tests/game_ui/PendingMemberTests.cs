using System.Reflection;
using Quarvel.World;

namespace Game.Tests.GameUi;

/// <summary>
/// Members whose types belong to other areas of the game compile only under symbols: the player
/// controller's reading of the car HUD's buttons waits for the car HUD part (QUARVEL_CAR_HUD_PART). Once the types exist, leaving the member out would
/// silently leave the touch controls unread in a match, so this fails.
/// </summary>
public sealed class PendingMemberTests
{
    [Theory]
    [InlineData(new[] { "CarHudPart" }, typeof(QvPlayer), "TryGetHudButtons", "QUARVEL_CAR_HUD_PART")]
    public void MembersWaitingForTypesAreCompiledOnceTheyExist(string[] typeNames, Type owner, string member, string symbols)
    {
        var types = owner.Assembly.GetTypes();
        var typesExist = typeNames.All(name => types.Any(t => t.Name == name));
        var isCompiled = owner.GetMember(member, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static).Length > 0;

        Assert.True(
            isCompiled == typesExist,
            $"{string.Join(" and ", typeNames)} exist now, but {owner.Name}.{member} is not compiled: define {symbols} in Directory.Build.props (or remove its #if blocks).");
    }
}
