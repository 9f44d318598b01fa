namespace Ci.Checks;

/// <summary>
/// A test host that ended before its tests did: its assembly where the runner names it, whether the limit per test
/// ended it, how it crashed where the runner says it did, and the tests it was running, the first started first.
/// </summary>
internal sealed record HostEnd(string? Assembly, bool ByLimit, HostCrash? Crash, IReadOnlyList<string> Running);
