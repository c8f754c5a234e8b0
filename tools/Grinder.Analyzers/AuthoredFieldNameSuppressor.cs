/*
 * Silences the naming diagnostic for private fields that carry the authored attribute. The
 * compiler host reads the supported list and passes in matching diagnostics, and each one is
 * traced from its source location to the declared symbol and then to that symbol's attributes.
 * Diagnostics that fail a check on the way are left reported.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Grinder.Analyzers;

/// <summary>
/// Lets a private field marked <c>[Authored]</c> keep the name content files set it by (<c>allScenes</c>,
/// <c>minLoadTime</c>): the naming rule (IDE1006) asks other private fields for a leading underscore.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class AuthoredFieldNameSuppressor : DiagnosticSuppressor
{
    /// <summary>
    /// Looked up by full metadata name, so moving or renaming the attribute without changing this
    /// string silently ends the suppression.
    /// </summary>
    private const string AuthoredAttribute = "Grinder.Engine.Core.AuthoredAttribute";

    private static readonly SuppressionDescriptor Rule = new(
        "GRINDER0001",
        "IDE1006",
        "An authored field keeps the name content files give it.");

    public override ImmutableArray<SuppressionDescriptor> SupportedSuppressions => ImmutableArray.Create(Rule);

    public override void ReportSuppressions(SuppressionAnalysisContext context)
    {
        var authored = context.Compilation.GetTypeByMetadataName(AuthoredAttribute);
        // Without the attribute type in the compilation, no field can carry it.
        if (authored == null) return;
        foreach (var diagnostic in context.ReportedDiagnostics)
        {
            var tree = diagnostic.Location.SourceTree;
            // A diagnostic may have no source location, and then there is no node to look up.
            if (tree == null) continue;
            // For a field the reported span is its identifier, which resolves to the variable
            // declarator, the node that yields a field symbol.
            var node = tree.GetRoot(context.CancellationToken).FindNode(diagnostic.Location.SourceSpan);
            var symbol = context.GetSemanticModel(tree).GetDeclaredSymbol(node, context.CancellationToken);
            if (symbol is not IFieldSymbol { DeclaredAccessibility: Accessibility.Private } field) continue;
            foreach (var attribute in field.GetAttributes())
            {
                if (!SymbolEqualityComparer.Default.Equals(attribute.AttributeClass, authored)) continue;
                context.ReportSuppression(Suppression.Create(Rule, diagnostic));
                // One suppression per diagnostic is enough.
                break;
            }
        }
    }
}
