using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Ci.Checks;

/// <summary>
/// The test methods that C# files declare, read from Roslyn's syntax trees in every branch of their <c>#if</c>
/// directives at once: a test is a method of a class, struct or record with xUnit's Fact or Theory, or with an
/// attribute the files declare that derives from one, at any depth. What a build compiles of them is
/// <see cref="CompiledBy"/>.
/// </summary>
internal sealed class TestSources
{
    private static readonly string[] XunitAttributes = ["FactAttribute", "TheoryAttribute"];

    private readonly HashSet<string> attributes;

    private TestSources(HashSet<string> attributes) => this.attributes = attributes;

    /// <summary>The test attributes that <paramref name="roots"/> (files parsed as they are) declare, with xUnit's own.</summary>
    public static TestSources Of(IEnumerable<SyntaxNode> roots)
    {
        var bases = roots.SelectMany(root => AllBranches(root).DescendantNodes().OfType<ClassDeclarationSyntax>())
            .Where(c => c.BaseList is { Types.Count: > 0 })
            .Select(c => (Name: c.Identifier.ValueText, Base: SourceRules.LastName(c.BaseList!.Types[0].Type)))
            .ToList();
        var attributes = new HashSet<string>(XunitAttributes, StringComparer.Ordinal);
        var grew = true;
        while (grew)
        {
            grew = false;
            foreach (var (name, baseName) in bases.Where(b => attributes.Contains(b.Base)))
            {
                grew |= attributes.Add(name);
            }
        }

        return new TestSources(attributes);
    }

    /// <summary>The file's tests in every branch of its <c>#if</c> directives.</summary>
    public IReadOnlyList<SourceTest> In(SyntaxNode root, string file) => Declared(AllBranches(root), file).ToList();

    /// <summary>The lines of the tests that a build defining <paramref name="symbols"/> compiles of the file.</summary>
    public IReadOnlySet<int> CompiledBy(SyntaxNode root, IReadOnlyList<string> symbols)
        => Declared(HasBranches(root) ? SourceRules.Parse(root, symbols) : root, "").Select(t => t.Line).ToHashSet();

    /// <summary>
    /// The branch that a build defining <paramref name="symbols"/> leaves out of <paramref name="test"/>'s lines (its
    /// attributes' to its name's): the outermost <c>#if</c>, <c>#elif</c> or <c>#else</c> not taken, with its line and
    /// the symbols it names; null where none is.
    /// </summary>
    public static (int Line, string Text, IReadOnlyList<string> Names)? BranchLeftOut(SyntaxNode root, IReadOnlyList<string> symbols, SourceTest test)
    {
        var directives = Directives(SourceRules.Parse(root, symbols)).ToList();
        return Enumerable.Range(test.From, test.Line - test.From + 1).Select(line => BranchLeftOut(directives, line)).FirstOrDefault(b => b is not null);
    }

    private static (int Line, string Text, IReadOnlyList<string> Names)? BranchLeftOut(List<DirectiveTriviaSyntax> directives, int line)
    {
        var open = new List<(int Line, DirectiveTriviaSyntax Directive, bool Taken)>();
        foreach (var directive in directives.Where(d => SourceRules.LineOf(d) < line))
        {
            var taken = directive switch
            {
                ConditionalDirectiveTriviaSyntax conditional => conditional.BranchTaken,
                ElseDirectiveTriviaSyntax other => other.BranchTaken,
                _ => true,
            };
            if (directive is not IfDirectiveTriviaSyntax && open.Count > 0)
            {
                open.RemoveAt(open.Count - 1);
            }

            if (directive is not EndIfDirectiveTriviaSyntax)
            {
                open.Add((SourceRules.LineOf(directive), directive, taken));
            }
        }

        return open.Where(b => !b.Taken).Select(b => ((int, string, IReadOnlyList<string>)?)(b.Line, b.Directive.ToString().Trim(), Names(b.Directive))).FirstOrDefault();
    }

    private IEnumerable<SourceTest> Declared(SyntaxNode root, string file)
        => root.DescendantNodes().OfType<MethodDeclarationSyntax>()
            .Where(method => method.Parent is TypeDeclarationSyntax && method.AttributeLists.SelectMany(l => l.Attributes).Any(IsTest))
            .Select(method => new SourceTest(file, method.Identifier.GetLocation().GetLineSpan().StartLinePosition.Line + 1, TypeName((TypeDeclarationSyntax)method.Parent!), method.Identifier.ValueText)
            {
                From = SourceRules.LineOf(method),
            });

    private bool IsTest(AttributeSyntax attribute)
    {
        var name = SourceRules.LastName(attribute.Name);
        return attributes.Contains(name) || attributes.Contains(name + "Attribute");
    }

    // As the metadata names a class: Namespace.Outer+Inner, with `N after a generic class's name.
    private static string TypeName(TypeDeclarationSyntax type)
    {
        var types = new List<string>();
        var namespaces = new List<string>();
        for (SyntaxNode? node = type; node is not null; node = node.Parent)
        {
            if (node is TypeDeclarationSyntax declared)
            {
                var arity = declared.TypeParameterList?.Parameters.Count ?? 0;
                types.Insert(0, arity > 0 ? $"{declared.Identifier.ValueText}`{arity}" : declared.Identifier.ValueText);
            }
            else if (node is BaseNamespaceDeclarationSyntax space)
            {
                namespaces.Insert(0, string.Join('.', space.Name.DescendantNodesAndSelf().OfType<IdentifierNameSyntax>().Select(n => n.Identifier.ValueText)));
            }
        }

        return string.Join('.', namespaces.Append(string.Join('+', types)));
    }

    // The file with its #if, #elif, #else and #endif lines blanked, each line keeping its number: every branch is code.
    private static SyntaxNode AllBranches(SyntaxNode root)
    {
        if (!HasBranches(root))
        {
            return root;
        }

        var blanked = Directives(root).Select(d => SourceRules.LineOf(d) - 1).ToHashSet();
        var text = new StringBuilder();
        foreach (var line in root.SyntaxTree.GetText().Lines)
        {
            text.Append(blanked.Contains(line.LineNumber) ? "" : line.ToString()).Append('\n');
        }

        return SourceRules.Parse(text.ToString(), root.SyntaxTree.FilePath);
    }

    private static bool HasBranches(SyntaxNode root) => Directives(root).Any();

    private static IEnumerable<DirectiveTriviaSyntax> Directives(SyntaxNode root)
        => root.DescendantTrivia(descendIntoTrivia: true).Select(t => t.GetStructure()).OfType<DirectiveTriviaSyntax>()
            .Where(d => d is ConditionalDirectiveTriviaSyntax or ElseDirectiveTriviaSyntax or EndIfDirectiveTriviaSyntax);

    private static IReadOnlyList<string> Names(DirectiveTriviaSyntax directive)
        => directive is ConditionalDirectiveTriviaSyntax conditional
            ? conditional.Condition.DescendantNodesAndSelf().OfType<IdentifierNameSyntax>().Select(n => n.Identifier.ValueText).Distinct().ToList()
            : [];
}
