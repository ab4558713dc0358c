/*
 * Compiles short statements in memory against the real engine assembly and runs
 * DestroyedObjectAnalyzer over them. Each case goes through Flagged, which wraps the statement in
 * Prelude, insists that it compiles and returns the analyzer's messages. One theory expects
 * exactly one message for each refused form, the other expects none for the accepted forms.
 */
using System.Collections.Immutable;
using CardRelay.Analyzers;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace CardRelay.Engine.Tests;

/// <summary>The build's destroyed-object rule (CR0001) on small pieces of game-side code.</summary>
public sealed class DestroyedObjectRuleTests
{
    /// <summary>
    /// Ends inside the open body of Run; Flagged adds the closing braces. The fields give the cases
    /// two engine objects, p and q, and a plain string, s, for contrast.
    /// </summary>
    const string Prelude = """
        using CardRelay.Engine;
        class Probe : Component { public int N; public void Hit() { } }
        static class Code
        {
            static Probe? p; static Probe? q; static string? s;
            static void Run()
            {
        """;

    static string[] Flagged(string body)
    {
        var tree = CSharpSyntaxTree.ParseText(Prelude + body + "\n    }\n}\n");
        // The runtime lists the assemblies it was started with under this key, which gives the
        // probe the base class library without fixed paths.
        var refs = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Select(path => MetadataReference.CreateFromFile(path))
            .Append(MetadataReference.CreateFromFile(typeof(EngineObject).Assembly.Location));
        // A library needs no Main, and the nullable context lets the probe use annotations such as
        // Probe? as the cases do.
        var compilation = CSharpCompilation.Create("probe", [tree], refs,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // A snippet with a typing mistake could yield no finding and pass for the wrong reason.
        // Warnings are let through.
        Assert.Empty(compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
        var found = compilation.WithAnalyzers(ImmutableArray.Create<DiagnosticAnalyzer>(new DestroyedObjectAnalyzer()))
            .GetAnalyzerDiagnosticsAsync().Result;
        // Drops diagnostics with other ids, so only this rule's messages are counted.
        return found.Where(d => d.Id == DestroyedObjectAnalyzer.Id).Select(d => d.GetMessage()).ToArray();
    }

    [Theory]
    [InlineData("p?.Hit();", "'?.'")]
    [InlineData("var r = p ?? q;", "'??'")]
    [InlineData("p ??= q;", "'??='")]
    [InlineData("if (p is null) return;", "'is null'")]
    [InlineData("if (p is not null) return;", "'is not null'")]
    [InlineData("if (p is { } live) live.Hit();", "'is { } live'")]
    public void Reference_only_tests_on_an_engine_object_are_refused(string body, string what)
    {
        // Single also fails when one statement is reported twice; the prefix then shows that the
        // message names the form actually used.
        var flagged = Assert.Single(Flagged(body));
        Assert.StartsWith(what, flagged);
    }

    /// <summary>
    /// OrNull makes the same operators acceptable on p, and the last case shows that ?? and ?. on a
    /// string are left alone.
    /// </summary>
    [Theory]
    [InlineData("if (p != null) p.Hit();")]
    [InlineData("if (p == null) return;")]
    [InlineData("if (p) p!.Hit();")]
    [InlineData("p.OrNull()?.Hit();")]
    [InlineData("var r = p.OrNull() ?? q;")]
    [InlineData("int n = p.OrNull()?.N ?? 0;")]
    [InlineData("var t = s ?? \"x\"; int? l = s?.Length;")]
    public void The_idiom_and_other_types_pass(string body) => Assert.Empty(Flagged(body));
}
