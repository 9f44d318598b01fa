using Xunit;

namespace TestKit;

/// <summary>Rows of a theory made from the labels of a table.</summary>
public static class TheoryRows
{
    /// <summary>Each label twice, with false and then with true: every case of the table with and without one more thing.</summary>
    public static TheoryData<string, bool> EachWithAndWithout(IEnumerable<string> labels)
    {
        ArgumentNullException.ThrowIfNull(labels);
        var rows = new TheoryData<string, bool>();
        foreach (var label in labels)
        {
            rows.Add(label, false);
            rows.Add(label, true);
        }

        return rows;
    }
}
