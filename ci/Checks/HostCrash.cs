namespace Ci.Checks;

/// <summary>A crash as the runner reports it: its words (the first line), and the host's exit code where it gave one.</summary>
internal sealed record HostCrash(string Words, int? ExitCode);
