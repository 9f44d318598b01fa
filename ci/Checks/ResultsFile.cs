using System.Xml.Linq;

namespace Ci.Checks;

/// <summary>The results of the TRX files of a folder (the results of one or more test runs), read as XML.</summary>
internal static class ResultsFile
{
    private static readonly XNamespace Trx = "http://microsoft.com/schemas/VisualStudio/TeamTest/2010";

    /// <summary>Every result of the .trx files in <paramref name="folder"/> (not below it).</summary>
    public static IReadOnlyList<TestResult> InFolder(string folder)
        => Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.trx").Order(StringComparer.Ordinal).SelectMany(file => Read(XDocument.Load(file))).ToList()
            : [];

    public static IEnumerable<TestResult> Read(XDocument document)
    {
        var tests = document.Descendants(Trx + "UnitTest")
            .Select(test => (Id: (string?)test.Attribute("id"), Method: test.Element(Trx + "TestMethod")))
            .Where(test => test.Id is not null && test.Method is not null)
            .ToDictionary(test => test.Id!, test => test.Method!);
        foreach (var result in document.Descendants(Trx + "UnitTestResult"))
        {
            tests.TryGetValue((string?)result.Attribute("testId") ?? "", out var method);
            var message = result.Element(Trx + "Output")?.Element(Trx + "ErrorInfo")?.Element(Trx + "Message")?.Value ?? "";
            yield return new TestResult(
                (string?)result.Attribute("outcome") ?? "",
                (string?)result.Attribute("testName") ?? "",
                (string?)method?.Attribute("className") ?? "",
                (string?)method?.Attribute("name") ?? "",
                (string?)method?.Attribute("codeBase") ?? "",
                message.Trim());
        }
    }
}
