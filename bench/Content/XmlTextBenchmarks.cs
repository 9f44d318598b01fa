using System.Text;
using BenchmarkDotNet.Attributes;
using Platform.Content;
using Platform.Hosting;
using Quarvel.Tutorials;

namespace Bench.Content;

/// <summary>
/// The worst XML texts the content accepts, read the way the game reads them: a text of the largest size
/// nested to the deepest level all through, and one of the largest size whose texts are cut into
/// thousands of pieces by comments (the shape whose cost grew with the square of its pieces), read as a
/// tutorial messages file. The shipped texts are a few thousand characters, three levels deep.
/// </summary>
[MemoryDiagnoser]
public class XmlTextBenchmarks
{
    private readonly Dictionary<string, TutorialMessage> messages = new(StringComparer.Ordinal);
    private Host host = null!;
    private TextAsset deepest = null!;
    private TextAsset commented = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions { ContentRoot = Directory.CreateTempSubdirectory("quarvel-xml-bench-").FullName });
        deepest = new TextAsset("Deepest", Fill("<messages>", "</messages>", "<message id=\"m\">" + Nested(XmlText.MaxDepth - 2) + "</message>"));
        commented = new TextAsset("Commented", Fill("<messages><message id=\"m\">", "</message></messages>", "Tap the button.<!-- c -->"));
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>A million characters nested 64 levels deep throughout.</summary>
    [Benchmark]
    public object DeepestLargest() => XmlText.Load(deepest);

    /// <summary>A million characters of one message's text cut by 40,000 comments, read into the tutorial's messages.</summary>
    [Benchmark]
    public int CommentedMessagesFile()
    {
        messages.Clear();
        TutorialMessagesFile.Read(commented, "BENCH", messages);
        return messages["m"].Text.Length;
    }

    private static string Nested(int depth) => string.Concat(Enumerable.Repeat("<b>x", depth)) + string.Concat(Enumerable.Repeat("</b>", depth));

    // Repeats the piece between the two ends up to the size limit.
    private static string Fill(string start, string end, string piece)
    {
        var text = new StringBuilder(start);
        while (text.Length + piece.Length + end.Length <= XmlText.MaxLength)
        {
            text.Append(piece);
        }

        return text.Append(end).ToString();
    }
}
