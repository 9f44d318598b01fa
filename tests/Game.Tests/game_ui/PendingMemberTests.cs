using System.Reflection;
using Quarvel.Gui.Hud;

namespace Game.Tests.GameUi;

/// <summary>
/// Members whose types belong to other areas of the game compile only under symbols: the derby HUD's score
/// waits for the endless mode's score tracker (QUARVEL_SCORE_TRACKER). Once the type exists, leaving a member
/// out would silently leave the endless score unshown in a match, so this fails.
/// </summary>
public sealed class PendingMemberTests
{
    [Theory]
    [InlineData(new[] { "ScoreTracker" }, typeof(DerbyHudPart), "scoreTracker", "QUARVEL_SCORE_TRACKER")]
    [InlineData(new[] { "ScoreTracker" }, typeof(DerbyHudPart), "SetScoreTracker", "QUARVEL_SCORE_TRACKER")]
    [InlineData(new[] { "ScoreTracker" }, typeof(DerbyHudPart), "SetScoreBuffer", "QUARVEL_SCORE_TRACKER")]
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
