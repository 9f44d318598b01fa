using System.Globalization;

namespace Platform.Content;

/// <summary>
/// Loads every file of a content folder the way the game would and lists what is wrong: documents that
/// do not parse or bind (every error the loader can give), XML texts that are not well-formed, texts that
/// are not UTF-8, files that are not content, and paths shared by two files. Runs as a test so that
/// broken content never lands. The component and asset types of the documents must be resolvable (see
/// <see cref="ContentTypes.RegisterAssembly"/>).
/// </summary>
public static class ContentCheck
{
    /// <summary>The problems of <paramref name="contentRoot"/> (the default content folder when null), in ordinal order of their files; empty when all is well.</summary>
    public static IReadOnlyList<ContentProblem> Run(string? contentRoot = null)
    {
        var loader = new ContentLoader(contentRoot ?? ContentLoader.DefaultRoot);
        var index = loader.Index;
        var problems = new List<ContentProblem>();
        if (!index.Exists)
        {
            problems.Add(new ContentProblem(loader.Root, string.Empty, "the content folder does not exist"));
            return problems;
        }

        problems.AddRange(index.Problems);
        foreach (var entry in index.Sorted)
        {
            if (entry.Clashes.Count > 0)
            {
                continue;
            }

            if (entry.IsDocument)
            {
                try
                {
                    loader.LoadDocument(entry.Path);
                }
                catch (ContentException ex)
                {
                    problems.Add(ex.ToProblem());
                }

                continue;
            }

            CheckText(entry, problems);
        }

        // Stable: problems of one file stay in the order they were found.
        return problems.OrderBy(p => p.File, StringComparer.Ordinal).ToList();
    }

    /// <summary>The problems as one block of text, one per line, for a failing test's message.</summary>
    public static string Describe(IReadOnlyList<ContentProblem> problems)
        => problems.Count == 0
            ? "The content has no problems."
            : string.Create(CultureInfo.InvariantCulture, $"The content has {problems.Count} problem(s):{Environment.NewLine}") + string.Join(Environment.NewLine, problems);

    private static void CheckText(ContentEntry entry, List<ContentProblem> problems)
    {
        byte[] bytes;
        try
        {
            bytes = ContentLoader.ReadFile(entry);
        }
        catch (ContentException ex)
        {
            problems.Add(ex.ToProblem());
            return;
        }

        if (entry.Extension != ".xml")
        {
            if (TextPosition.FindInvalidUtf8(bytes) is { } bad)
            {
                problems.Add(new ContentProblem(entry.File, TextPosition.Describe(bytes, bad), "not valid UTF-8 text"));
            }

            return;
        }

        // As the game reads it, with the same limits.
        try
        {
            XmlText.Load(TextAsset.FromFile(ContentPath.Stem(entry.Path), entry.File, bytes));
        }
        catch (ContentException ex)
        {
            problems.Add(ex.ToProblem());
        }
    }
}
