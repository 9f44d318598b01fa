namespace TestKit;

/// <summary>A shared, ordered record of calls that fixtures write to and tests read.</summary>
public sealed class CallLog
{
    private readonly List<string> calls = new();

    public IReadOnlyList<string> Calls => calls;

    public void Add(string call) => calls.Add(call);

    public void Clear() => calls.Clear();

    /// <summary>The calls that start with <paramref name="prefix"/>, in order.</summary>
    public string[] Where(string prefix) => calls.Where(c => c.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    public override string ToString() => string.Join(", ", calls);
}
