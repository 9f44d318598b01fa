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

    /// <summary>The test attributes that <paramref name="files"/> declare in any branch, with xUnit's own.</summary>
    public static TestSources Of(IEnumerable<SourceFile> files)
    {
        var bases = files.SelectMany(file => Types(file.AllBranches).OfType<ClassDeclarationSyntax>())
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
    public IReadOnlyList<SourceTest> In(SourceFile file) => Declared(file.AllBranches, file.Path).ToList();

    /// <summary>The lines of the tests that a build defining <paramref name="symbols"/> compiles of the file, which has <c>#if</c> directives.</summary>
    public IReadOnlySet<int> CompiledBy(SourceFile file, IReadOnlyList<string> symbols) => Declared(file.As(symbols), "").Select(t => t.Line).ToHashSet();

    /// <summary>
    /// The branch that a build defining <paramref name="symbols"/> leaves out of <paramref name="test"/>'s lines (its
    /// attributes' to its name's): the outermost <c>#if</c>, <c>#elif</c> or <c>#else</c> not taken, with its line and
    /// the symbols it names; null where none is.
    /// </summary>
    public static (int Line, string Text, IReadOnlyList<string> Names)? BranchLeftOut(SourceFile file, IReadOnlyList<string> symbols, SourceTest test)
    {
        // The same directives as the file's, each with whether this build takes its branch.
        var directives = SourceFile.DirectivesOf(file.As(symbols)).Where(SourceFile.IsBranch).ToList();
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
        => Types(root).SelectMany(type => type.Members.OfType<MethodDeclarationSyntax>()
            .Where(method => method.AttributeLists.SelectMany(l => l.Attributes).Any(IsTest))
            .Select(method => new SourceTest(file, method.Identifier.GetLocation().GetLineSpan().StartLinePosition.Line + 1, TypeName(type), method.Identifier.ValueText)
            {
                From = SourceRules.LineOf(method),
            }));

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

    // The types a file declares, at any depth, without a walk into their members' bodies: no type is declared there.
    private static IEnumerable<TypeDeclarationSyntax> Types(SyntaxNode root)
        => root.DescendantNodes(node => node is CompilationUnitSyntax or BaseNamespaceDeclarationSyntax or TypeDeclarationSyntax).OfType<TypeDeclarationSyntax>();

    private static IReadOnlyList<string> Names(DirectiveTriviaSyntax directive)
        => directive is ConditionalDirectiveTriviaSyntax conditional
            ? conditional.Condition.DescendantNodesAndSelf().OfType<IdentifierNameSyntax>().Select(n => n.Identifier.ValueText).Distinct().ToList()
            : [];
}
