using System.Reflection;
using Quarvel.AI.Agents.Derby.Endless;

namespace Game.Tests.World.AI;

/// <summary>
/// The endless drivers' members that read the running endless mode compile only under
/// QUARVEL_ENDLESSGAMEMODE. Once the mode type exists, leaving them out would leave the endless drivers
/// without their aggro rules, so this fails.
/// </summary>
public sealed class PendingDriverMemberTests
{
    private const BindingFlags AnyMember = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    [Theory]
    [InlineData("EndlessGameMode", typeof(DerbyEndlessCarAI), "gameMode", "QUARVEL_ENDLESSGAMEMODE")]
    [InlineData("EndlessGameMode", typeof(DerbyEndlessCarAI), "UpdateAggro", "QUARVEL_ENDLESSGAMEMODE")]
    public void MembersWaitingForAGameModeAreCompiledOnceItExists(string typeName, Type owner, string member, string symbol)
    {
        var typeExists = owner.Assembly.GetTypes().Any(t => t.Name == typeName);
        var isCompiled = owner.GetMember(member, AnyMember).Length > 0;

        Assert.True(
            isCompiled == typeExists,
            $"{typeName} exists now, but {owner.Name}.{member} is not compiled: define {symbol} in Directory.Build.props (or remove its #if blocks).");
    }
}
