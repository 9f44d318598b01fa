using System.Reflection;
using Quarvel.GameModes;

namespace Game.Tests.Gameplay.Modes;

/// <summary>
/// Members of the endless mode that need another area's type compile only under a symbol:
/// QUARVEL_FOV_TUNER for the main camera's field-of-view tuner that the cutscene mode switches, and
/// QUARVEL_CUTSCENE_CONTROL_MENU for the skip button of the cutscene menu. Once the type exists, leaving
/// the symbol undefined would keep the tuner running through cutscenes or the skip button dead, so this fails.
/// </summary>
public sealed class PendingModeMemberTests
{
    private const BindingFlags AnyMember = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    [Theory]
    [InlineData("FovTuner", typeof(EndlessGameMode), "camFovTuner", "QUARVEL_FOV_TUNER")]
    [InlineData("CutsceneControlMenu", typeof(EndlessGameMode), "onSkipButtonClicked", "QUARVEL_CUTSCENE_CONTROL_MENU")]
    public void MembersWaitingForATypeAreCompiledOnceItExists(string typeName, Type owner, string member, string symbol)
    {
        var typeExists = owner.Assembly.GetTypes().Any(t => t.Name == typeName);
        var isCompiled = owner.GetMember(member, AnyMember).Length > 0;

        Assert.True(
            isCompiled == typeExists,
            $"{typeName} exists now, but {owner.Name}.{member} is not compiled: define {symbol} in Directory.Build.props (or remove its #if blocks).");
    }
}
