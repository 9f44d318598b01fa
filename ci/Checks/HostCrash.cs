namespace Ci.Checks;

/// <summary>
/// A crash as the runner reports it: the host's last words on its standard error, where it left any that say why it
/// ended, and its exit code where it gave one.
/// </summary>
internal sealed record HostCrash(string? LastWords, int? ExitCode);
