using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace CardRelay.Analyzers;

/// <summary>
/// Keeps the one idiom for destroyed objects: an engine object (anything derived from CardRelay.Engine.EngineObject)
/// is tested with <c>x == null</c> / <c>x != null</c>, which treat a destroyed object as null. <c>?.</c>, <c>??</c>,
/// <c>??=</c> and the null patterns (<c>is null</c>, <c>is not null</c>, <c>is {}</c>) look at the reference only, so a
/// destroyed object slips through them; the build refuses them on engine objects (CR0001), except right after
/// <c>OrNull()</c>, which turns a destroyed object into null.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class DestroyedObjectAnalyzer : DiagnosticAnalyzer
{
    public const string Id = "CR0001";
    const string EngineObject = "CardRelay.Engine.EngineObject";

    static readonly DiagnosticDescriptor Rule = new(
        Id,
        "Engine objects are tested with == null",
        "'{0}' on the engine object '{1}' skips the destroyed-object check; test it with == null or != null, or chain through .OrNull()",
        "Usage",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "A destroyed engine object compares equal to null only through == and !=; ?., ??, ??= and null patterns see a destroyed object as live.");

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            var baseType = start.Compilation.GetTypeByMetadataName(EngineObject);
            if (baseType is null) return;
            start.RegisterSyntaxNodeAction(c => Check(c, baseType),
                SyntaxKind.ConditionalAccessExpression, SyntaxKind.CoalesceExpression,
                SyntaxKind.CoalesceAssignmentExpression, SyntaxKind.IsPatternExpression);
        });
    }

    static void Check(SyntaxNodeAnalysisContext c, INamedTypeSymbol baseType)
    {
        // The base type itself implements the test and needs the raw reference.
        if (c.ContainingSymbol?.ContainingType is { } owner && SymbolEqualityComparer.Default.Equals(owner, baseType)) return;
        switch (c.Node)
        {
            case ConditionalAccessExpressionSyntax access:
                Report(c, baseType, access.Expression, access.OperatorToken, "?.");
                break;
            case BinaryExpressionSyntax coalesce:
                Report(c, baseType, coalesce.Left, coalesce.OperatorToken, "??");
                break;
            case AssignmentExpressionSyntax assign:
                Report(c, baseType, assign.Left, assign.OperatorToken, "??=");
                break;
            case IsPatternExpressionSyntax pattern when IsNullTest(pattern.Pattern):
                Report(c, baseType, pattern.Expression, pattern.IsKeyword, "is " + pattern.Pattern);
                break;
        }
    }

    /// <summary>null, not null, and an empty property pattern ({}, {} x) only ask whether the reference is there.</summary>
    static bool IsNullTest(PatternSyntax p) => p switch
    {
        ConstantPatternSyntax k => k.Expression.IsKind(SyntaxKind.NullLiteralExpression),
        UnaryPatternSyntax { Pattern: var inner } => IsNullTest(inner),
        RecursivePatternSyntax r => r.Type is null && r.PositionalPatternClause is null
            && r.PropertyPatternClause is { Subpatterns.Count: 0 },
        _ => false,
    };

    static void Report(SyntaxNodeAnalysisContext c, INamedTypeSymbol baseType, ExpressionSyntax operand, SyntaxToken at, string what)
    {
        if (IsOrNull(operand)) return;
        var type = c.SemanticModel.GetTypeInfo(operand, c.CancellationToken).Type;
        if (!DerivesFrom(type, baseType)) return;
        c.ReportDiagnostic(Diagnostic.Create(Rule, at.GetLocation(), what, operand.ToString()));
    }

    static bool IsOrNull(ExpressionSyntax e) =>
        e is InvocationExpressionSyntax { Expression: MemberAccessExpressionSyntax { Name.Identifier.ValueText: "OrNull" } or MemberBindingExpressionSyntax { Name.Identifier.ValueText: "OrNull" } };

    static bool DerivesFrom(ITypeSymbol? type, INamedTypeSymbol baseType)
    {
        for (var t = type; t != null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t, baseType)) return true;
        return false;
    }
}
