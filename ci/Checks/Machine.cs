namespace Ci.Checks;

/// <summary>What of the machine decides where a skipped test can run.</summary>
/// <param name="IsRoot">Whether CI runs as root (or elevated), so that another user's pass can be run.</param>
/// <param name="MustRunPinnedMatches">Whether CI says the pinned matches must run here (PINNED_MATCHES_MUST_RUN=1).</param>
internal sealed record Machine(bool IsRoot, bool MustRunPinnedMatches)
{
    /// <summary>The machine this process runs on, as CI's environment describes it.</summary>
    public static Machine Here => new(Environment.IsPrivilegedProcess, Environment.GetEnvironmentVariable("PINNED_MATCHES_MUST_RUN") == "1");
}
