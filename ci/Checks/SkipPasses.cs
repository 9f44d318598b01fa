namespace Ci.Checks;

/// <summary>
/// Which pass of CI runs the tests that the first pass skips, by the test attribute that skipped them: every test
/// must pass in some pass. A skip whose attribute has no row here, or whose row gives no pass on this machine, fails
/// CI with the test's name and its reason, unless the row says why no pass here can run it. A new skipping
/// attribute of the tests is one more row.
/// </summary>
internal static class SkipPasses
{
    private static readonly IReadOnlyList<(string Attribute, Func<Machine, SkipFate?> Fate)> Rows =
    [
        ("TestKit.InstructionSetSwitchFactAttribute", _ => new SkipFate.RunsIn(Pass.InstructionSetsOff)),

        // Skips as root, where file permissions bind nothing: run again as another user.
        ("Platform.Tests.Preferences.NotPrivilegedFactAttribute", machine => machine.IsRoot ? new SkipFate.RunsIn(Pass.OtherUser) : null),

        // Where CI says the pinned matches must run (the machine kind they were measured on) they fail instead of
        // skipping; a skip there is no skip CI lets stand.
        ("Play.Tests.SameMathsLibraryTheoryAttribute", machine => machine.MustRunPinnedMatches
            ? null
            : new SkipFate.NoPassHere("they were measured with another machine kind's maths library, and CI runs them where it says so (PINNED_MATCHES_MUST_RUN)")),

        // Root alone mounts a file system, makes a copy of a device or runs a program as another user.
        ("Play.Tests.SmallFileSystemTheoryAttribute", RootOnly),
        ("TestKit.DeviceTheoryAttribute", RootOnly),
        ("Play.Tests.OtherUserTheoryAttribute", RootOnly),

        // Mounts in a namespace of its own, which any user may make on most Linux machines, and root on every one.
        ("Ci.Checks.Tests.MountNamespaceTheoryAttribute", machine => machine.IsRoot ? null : new SkipFate.NoPassHere("it mounts file systems in a mount namespace, which this machine lets only root make")),
    ];

    /// <summary>What becomes of a test that <paramref name="attribute"/> (its full type name) skipped on <paramref name="machine"/>: null where no pass runs it.</summary>
    public static SkipFate? FateOf(string attribute, Machine machine)
        => Rows.Where(row => row.Attribute == attribute).Select(row => row.Fate(machine)).FirstOrDefault();

    private static SkipFate? RootOnly(Machine machine)
        => machine.IsRoot ? null : new SkipFate.NoPassHere("only root can run it, and CI does not run as root here");
}
