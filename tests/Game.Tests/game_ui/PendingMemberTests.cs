using System.Reflection;
using Quarvel.Gui.Hud;
using Quarvel.World;

namespace Game.Tests.GameUi;

/// <summary>
/// Members whose types belong to other areas of the game compile only under symbols: the player
/// controller's reading of the car HUD's buttons waits for the derby mode (QUARVEL_DERBY_GAME_MODE), and so
/// do the derby HUD's camera button and the collision banner's mode; the derby HUD's score waits for the
/// endless mode's score tracker (QUARVEL_SCORE_TRACKER). Once the types exist, leaving a member out would
/// silently leave touch controls unread, a button dead or a score unshown in a match, so this fails.
/// </summary>
public sealed class PendingMemberTests
{
    [Theory]
    [InlineData(new[] { "DerbyGameMode" }, typeof(QvPlayer), "TryGetHudButtons", "QUARVEL_DERBY_GAME_MODE")]
    [InlineData(new[] { "DerbyGameMode" }, typeof(DerbyHudPart), "SwitchDerbyModeCamera", "QUARVEL_DERBY_GAME_MODE")]
    [InlineData(new[] { "DerbyGameMode" }, typeof(CollisionFeedbackDisplay), "DerbyGameMode", "QUARVEL_DERBY_GAME_MODE")]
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
