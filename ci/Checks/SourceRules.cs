using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Ci.Checks;

/// <summary>
/// The rules CI holds the tests' C# files to, read from Roslyn's syntax trees: what the compiler reads as a
/// directive or an attribute, never what a comment or a string says.
/// </summary>
internal static class SourceRules
{
    private static readonly string[] ConfigurationSymbols = ["DEBUG", "RELEASE"];

    public static SyntaxNode Parse(string text, string path) => CSharpSyntaxTree.ParseText(text, path: path).GetRoot();

    /// <summary>The file as a build that defines <paramref name="symbols"/> compiles it: what their <c>#if</c>s leave out is no code.</summary>
    public static SyntaxNode Parse(SyntaxNode root, IEnumerable<string> symbols)
        => CSharpSyntaxTree.ParseText(root.SyntaxTree.GetText(), CSharpParseOptions.Default.WithPreprocessorSymbols(symbols), root.SyntaxTree.FilePath).GetRoot();

    /// <summary>
    /// Where the file depends on the build configuration: an <c>#if</c> or <c>#elif</c> whose condition names
    /// DEBUG or RELEASE, or a <c>[Conditional]</c> naming either. Each as its line and its text.
    /// </summary>
    public static IEnumerable<(int Line, string Text)> ConfigurationDependence(SourceFile file)
    {
        foreach (var directive in file.Directives.OfType<ConditionalDirectiveTriviaSyntax>())
        {
            if (directive.Condition.DescendantNodesAndSelf().OfType<IdentifierNameSyntax>().Any(name => ConfigurationSymbols.Contains(name.Identifier.ValueText)))
            {
                yield return (LineOf(directive), directive.ToString().Trim());
            }
        }

        foreach (var attribute in Attributes(file, "Conditional", "ConditionalAttribute"))
        {
            if (attribute.ArgumentList?.DescendantTokens().Any(token => ConfigurationSymbols.Contains(token.ValueText)) == true)
            {
                yield return (LineOf(attribute), attribute.ToString());
            }
        }
    }

    /// <summary>
    /// Where the file turns off one of <paramref name="rules"/>: a <c>#pragma warning disable</c> naming one, or a
    /// bare one (every warning), or a <c>[SuppressMessage]</c> or <c>[UnconditionalSuppressMessage]</c> naming one.
    /// </summary>
    public static IEnumerable<(int Line, string Text)> Suppressions(SourceFile file, IReadOnlyList<string> rules)
    {
        foreach (var pragma in file.Directives.OfType<PragmaWarningDirectiveTriviaSyntax>())
        {
            if (pragma.DisableOrRestoreKeyword.IsKind(SyntaxKind.DisableKeyword)
                && (pragma.ErrorCodes.Count == 0 || pragma.ErrorCodes.Any(code => rules.Contains(code.ToString().Trim(), StringComparer.OrdinalIgnoreCase))))
            {
                yield return (LineOf(pragma), pragma.ToString().Trim());
            }
        }

        foreach (var attribute in Attributes(file, "SuppressMessage", "SuppressMessageAttribute", "UnconditionalSuppressMessage", "UnconditionalSuppressMessageAttribute"))
        {
            var strings = attribute.ArgumentList?.DescendantTokens().Where(token => token.IsKind(SyntaxKind.StringLiteralToken)).Select(token => token.ValueText) ?? [];
            if (strings.Any(text => RuleNames.Named(text, rules).Any()))
            {
                yield return (LineOf(attribute), attribute.ToString());
            }
        }
    }

    /// <summary>
    /// What the file declares of namespaces, where it is not the one file-scoped namespace <paramref name="expected"/>
    /// with no conditional directive before it; null where it is.
    /// </summary>
    public static string? OtherNamespace(SourceFile file, string expected)
    {
        var declared = file.Root.DescendantNodes(node => node is CompilationUnitSyntax or BaseNamespaceDeclarationSyntax).OfType<BaseNamespaceDeclarationSyntax>().ToList();
        if (declared.Count == 1 && declared[0] is FileScopedNamespaceDeclarationSyntax only && only.Name.ToString() == expected)
        {
            var before = file.Branches.Any(d => d.SpanStart < only.SpanStart && d is not EndIfDirectiveTriviaSyntax);
            return before ? $"#if before namespace {expected};" : null;
        }

        return declared.Count == 0
            ? "no namespace"
            : string.Join(", ", declared.Select(d => d is FileScopedNamespaceDeclarationSyntax ? $"namespace {d.Name};" : $"namespace {d.Name} {{ }}"));
    }

    private static IEnumerable<AttributeSyntax> Attributes(SourceFile file, params string[] names)
        => file.Attributes.Where(attribute => names.Contains(LastName(attribute.Name)));

    /// <summary>The last identifier of a type's name, as written: <c>FactAttribute</c> of <c>Xunit.FactAttribute</c>, <c>Base</c> of <c>Base&lt;T&gt;</c>.</summary>
    public static string LastName(TypeSyntax name) => name switch
    {
        QualifiedNameSyntax qualified => qualified.Right.Identifier.ValueText,
        AliasQualifiedNameSyntax alias => alias.Name.Identifier.ValueText,
        SimpleNameSyntax simple => simple.Identifier.ValueText,
        _ => name.ToString(),
    };

    public static int LineOf(SyntaxNode node) => node.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
}
