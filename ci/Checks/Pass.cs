namespace Ci.Checks;

/// <summary>The passes of CI that run tests after the first, the README's <c>dotnet test</c>.</summary>
internal enum Pass
{
    /// <summary>The areas' runs with the instruction sets of .ci/run switched off.</summary>
    InstructionSetsOff,

    /// <summary>The tests that skip as root, run as another user (where CI runs as root).</summary>
    OtherUser,
}
