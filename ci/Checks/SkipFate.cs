namespace Ci.Checks;

/// <summary>Where a test that the first pass skipped must pass, or why no pass of CI here can run it.</summary>
internal abstract record SkipFate
{
    /// <summary>The test must pass in <paramref name="Pass"/>.</summary>
    public sealed record RunsIn(Pass Pass) : SkipFate;

    /// <summary>No pass here can run it, for <paramref name="Reason"/>: CI says so by the test's name, and lets the skip stand.</summary>
    public sealed record NoPassHere(string Reason) : SkipFate;
}
