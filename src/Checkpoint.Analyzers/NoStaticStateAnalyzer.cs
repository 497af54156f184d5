using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Checkpoint.Analyzers;

/// <summary>
/// CP0001: the game layer keeps no state in statics. A static field that is not a constant or read-only, a
/// static property that can be set, or a static event is an error: such state outlives a run and is shared by
/// every engine in the process (tests in parallel, a second run), so it belongs to an instance that the engine's
/// services or the scene own. Read-only statics of values that never change (tables, waits, colours) are fine.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class NoStaticStateAnalyzer : DiagnosticAnalyzer
{
    /// <summary>The rule's id, as the build error shows it.</summary>
    public const string Id = "CP0001";

    private static readonly DiagnosticDescriptor Rule = new(
        Id,
        "No static mutable state in the game layer",
        "'{0}' is static mutable state ({1}); keep it in an instance that Engine.Services or the scene owns",
        "Design",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "State that can change lives in instances handed to whoever needs it, so that engines never share it.");

    /// <inheritdoc/>
    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    /// <inheritdoc/>
    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterSymbolAction(CheckField, SymbolKind.Field);
        context.RegisterSymbolAction(CheckProperty, SymbolKind.Property);
        context.RegisterSymbolAction(CheckEvent, SymbolKind.Event);
    }

    private static void CheckField(SymbolAnalysisContext context)
    {
        var field = (IFieldSymbol)context.Symbol;
        // an auto-property's or event's hidden field is reported through its property or event
        if (!field.IsStatic || field.IsConst || field.IsReadOnly || field.IsImplicitlyDeclared || field.AssociatedSymbol != null) return;
        Report(context, field, "a static field that is not read-only");
    }

    private static void CheckProperty(SymbolAnalysisContext context)
    {
        var property = (IPropertySymbol)context.Symbol;
        if (!property.IsStatic || property.SetMethod == null) return;
        Report(context, property, "a static property with a setter");
    }

    private static void CheckEvent(SymbolAnalysisContext context)
    {
        var e = (IEventSymbol)context.Symbol;
        if (!e.IsStatic) return;
        Report(context, e, "a static event");
    }

    private static void Report(SymbolAnalysisContext context, ISymbol symbol, string what)
    {
        foreach (var location in symbol.Locations)
        {
            if (location.IsInSource) context.ReportDiagnostic(Diagnostic.Create(Rule, location, symbol.ToDisplayString(), what));
        }
    }
}
