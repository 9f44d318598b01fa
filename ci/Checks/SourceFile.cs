using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Ci.Checks;

/// <summary>
/// A C# file as the checks read it, parsed once: its syntax tree, its directives, found once in that tree, and,
/// where it has <c>#if</c> directives, the file with every branch as code. The rules read these, never the text again.
/// </summary>
internal sealed class SourceFile
{
    private readonly Dictionary<string, SyntaxNode> builds = new(StringComparer.Ordinal);
    private readonly Lazy<List<AttributeSyntax>> attributes;

    public SourceFile(string path, string text)
    {
        Path = path;
        Root = SourceRules.Parse(text, path);
        Directives = DirectivesOf(Root);
        Branches = Directives.Where(IsBranch).ToList();
        AllBranches = Branches.Count == 0 ? Root : Blanked(Root, Branches);
        attributes = new(() => Root.DescendantNodes().OfType<AttributeSyntax>().ToList());
    }

    /// <summary>The file's path, relative to the repository.</summary>
    public string Path { get; }

    /// <summary>The file as parsed with no symbol defined.</summary>
    public SyntaxNode Root { get; }

    /// <summary>Every directive of the file (a <c>#pragma</c>, an <c>#if</c>, a <c>#region</c>…), in the file's order.</summary>
    public IReadOnlyList<DirectiveTriviaSyntax> Directives { get; }

    /// <summary>Its <c>#if</c>, <c>#elif</c>, <c>#else</c> and <c>#endif</c> directives.</summary>
    public IReadOnlyList<DirectiveTriviaSyntax> Branches { get; }

    /// <summary>Every attribute the file applies, anywhere in it (to a local function too), found once.</summary>
    public IReadOnlyList<AttributeSyntax> Attributes => attributes.Value;

    /// <summary>The file with its branch directives' lines blanked, each line keeping its number: every branch is code.</summary>
    public SyntaxNode AllBranches { get; }

    /// <summary>The file as a build that defines <paramref name="symbols"/> compiles it: what their <c>#if</c>s leave out is no code.</summary>
    public SyntaxNode As(IReadOnlyList<string> symbols)
    {
        if (Branches.Count == 0)
        {
            return Root;
        }

        var key = string.Join(';', symbols);
        lock (builds)
        {
            if (!builds.TryGetValue(key, out var root))
            {
                builds[key] = root = SourceRules.Parse(Root, symbols);
            }

            return root;
        }
    }

    /// <summary>Whether <paramref name="directive"/> is an <c>#if</c>, <c>#elif</c>, <c>#else</c> or <c>#endif</c>.</summary>
    public static bool IsBranch(DirectiveTriviaSyntax directive) => directive is ConditionalDirectiveTriviaSyntax or ElseDirectiveTriviaSyntax or EndIfDirectiveTriviaSyntax;

    /// <summary>
    /// The directives of a parsed file, in order. Roslyn marks each node that holds a directive, so the walk from one
    /// directive to the next skips the rest, and a file without any is not walked at all.
    /// </summary>
    public static List<DirectiveTriviaSyntax> DirectivesOf(SyntaxNode root)
    {
        var found = new List<DirectiveTriviaSyntax>();
        if (root is not CompilationUnitSyntax unit || !unit.ContainsDirectives)
        {
            return found;
        }

        for (var directive = unit.GetFirstDirective(); directive is not null; directive = directive.GetNextDirective())
        {
            found.Add(directive);
        }

        return found;
    }

    private static SyntaxNode Blanked(SyntaxNode root, IReadOnlyList<DirectiveTriviaSyntax> branches)
    {
        var blanked = branches.Select(d => SourceRules.LineOf(d) - 1).ToHashSet();
        var text = new StringBuilder();
        foreach (var line in root.SyntaxTree.GetText().Lines)
        {
            text.Append(blanked.Contains(line.LineNumber) ? "" : line.ToString()).Append('\n');
        }

        return SourceRules.Parse(text.ToString(), root.SyntaxTree.FilePath);
    }
}
