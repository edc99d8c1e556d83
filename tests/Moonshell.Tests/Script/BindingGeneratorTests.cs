/*
 * Runs the binding generator in memory on small C# sources and checks its diagnostics, the code it
 * emits and the script annotations inside that code. Each test hands source text to Run, which
 * wraps it in a common header, compiles it, drives the generator and returns the diagnostics along
 * with the generated text. By default only the generator's own diagnostics come back; one test
 * also asks for the compiler's, to prove that the output builds. Each run makes its own
 * compilation and driver, so nothing carries over between tests.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Moonshell.Generators;
using Moonshell.Script;

namespace Moonshell.Tests.Script;

public sealed class BindingGeneratorTests
{
    /// <summary>
    /// MSB001 marks a type that cannot cross between C# and scripts, and its message says where: a
    /// parameter, the return type or a field. MSB002 marks overloads a script call could not tell
    /// apart: pick(int) and pick(long) would both receive a Lua integer.
    /// </summary>
    [Theory]
    [InlineData("public static void move(System.Numerics.Vector3 v) {}", "MSB001", "parameter 'v' of type System.Numerics.Vector3")]
    [InlineData("public static System.Collections.Generic.Dictionary<string, int> all() => new();", "MSB001", "its return type")]
    [InlineData("public static System.Action? handler;", "MSB001", "its type System.Action? cannot be handed back")]
    [InlineData("public static System.Action make() => () => {};", "MSB001", "cannot be handed back")]
    [InlineData("public static void run(System.Func<int> f) {}", "MSB001", "parameter 'f' of type System.Func<int>")]
    [InlineData("public static int pick(int a) => 1; public static int pick(long a) => 2;", "MSB002", "pick")]
    public void MembersScriptsCannotUseAreCompileErrors(string members, string id, string message)
    {
        var diagnostics = Run($"[ScriptClass] public static class sample {{ {members} }}", out _);
        // Exactly one diagnostic is allowed, so a member reported twice, or under both ids, fails
        // as well.
        var diagnostic = Assert.Single(diagnostics);
        Assert.Equal(id, diagnostic.Id);
        Assert.Equal(DiagnosticSeverity.Error, diagnostic.Severity);
        Assert.Contains(message, diagnostic.GetMessage(), StringComparison.Ordinal);
    }

    [Fact]
    public void HiddenMembersAreLeftOutWithoutComplaint()
    {
        var diagnostics = Run("[ScriptClass] public static class sample { [ScriptHidden] public static void move(System.Numerics.Vector3 v) {} public static int ok() => 1; }", out var source);
        Assert.Empty(diagnostics);
        // Generated names carry the prefix s_ for static members and i_ for instance ones, as the
        // checks on refs and pick below also show.
        Assert.Contains("s_ok", source);
        // This searches the whole generated text, so the hidden member needs a name that occurs
        // nowhere else in it.
        Assert.DoesNotContain("move", source);
    }

    [Fact]
    public void TheGeneratedCodeCompilesWithoutWarnings()
    {
        // The sample gathers the shapes that need different marshalling: constants, nullable
        // properties, default values, params arrays, out and ref parameters, enums, and overloads
        // told apart by type. Extend it when the generator learns a new shape, since the compiler
        // then checks the emitted code too.
        var diagnostics = Run(
            """
            [ScriptClass] public sealed class item
            {
                public const float scale = 1.5f;
                public static string? name { get; set; }
                public static item make(int id = 3, string label = "a", float f = 0.5f) => new();
                public item again(params string[] parts) => this;
                public static void read(out int a, ref double b, out string? c) { a = 1; b = 2; c = null; }
                public static void refs(ref int a, ref string s, ref Kind k, ref item? o, ref byte[] data, ref int[] list) {}
                public static Kind kind(Kind k = Kind.B) => k;
                public int pick(int a) => a;
                public string pick(string s, bool flag = true) => s;
            }
            public enum Kind { A, B }
            [ScriptObject] public sealed class handle
            {
                public static int count;
                public handle chain(object? any, params object?[] rest) => this;
            }
            """,
            out var source,
            includeCompileErrors: true);
        Assert.Empty(diagnostics);
        Assert.Contains("namespace Sample.Script;", source);
        Assert.Contains("s_refs", source);
        Assert.Contains("i_pick", source);
        Assert.Contains("i_chain", source);
        // A [ScriptObject] type gets bindings for its methods, hence i_chain above, but is not
        // opened as a class under its own name.
        Assert.DoesNotContain("BeginClass(\"handle\")", source);
    }

    [Fact]
    public void TheAnnotationFileIsTheSameWhateverOrderTheSourcesComeIn()
    {
        // Mode is used by both classes and declared in a third source, and beta is listed before
        // alpha, so output that followed the input order would differ between the two runs.
        string[] sources =
        [
            "/// <summary>Second.</summary>\n[ScriptClass] public static class beta { public static void go(Mode m) {} }",
            "/// <summary>First.</summary>\n[ScriptClass] public static class alpha { public static Mode pick() => Mode.A; public const int n = 1; }",
            "/// <summary>The mode.</summary>\npublic enum Mode { A, B }",
        ];

        Run(sources, out var forward);
        Run([.. sources.Reverse()], out var backward);

        var annotations = Annotations(forward);
        Assert.Equal(annotations, Annotations(backward));
        // The expected order is the enum alias first, then the classes by name.
        Assert.True(annotations.IndexOf("---@alias Mode", StringComparison.Ordinal) < annotations.IndexOf("---@class alpha", StringComparison.Ordinal));
        Assert.True(annotations.IndexOf("---@class alpha", StringComparison.Ordinal) < annotations.IndexOf("---@class beta", StringComparison.Ordinal));
        // Two classes refer to Mode, yet its alias may be written just once.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(annotations, "---@alias Mode"));

        static string Annotations(string source)
        {
            // If the marker is missing, start is -1 and the next IndexOf throws, so the test fails
            // instead of comparing two empty texts. The slice ends at the first quote followed by
            // a semicolon, so annotation text must not contain that pair.
            var start = source.IndexOf("Annotations = @\"", StringComparison.Ordinal);
            return source[start..source.IndexOf("\";", start, StringComparison.Ordinal)];
        }
    }

    private static ImmutableArray<Diagnostic> Run(string code, out string generated, bool includeCompileErrors = false) =>
        Run([code], out generated, includeCompileErrors);

    private static ImmutableArray<Diagnostic> Run(string[] code, out string generated, bool includeCompileErrors = false)
    {
        // The header is repeated for each source because using directives and #nullable apply per
        // file. Documentation comments are parsed so that the summaries are available as syntax.
        var trees = code.Select(c => CSharpSyntaxTree.ParseText(
            "#nullable enable\nusing Moonshell.Script;\nnamespace Sample;\n" + c,
            new CSharpParseOptions(documentationMode: DocumentationMode.Parse))).ToArray();
        // Assemblies loaded in the test process serve as references; dynamic ones and those
        // without a file path are left out, as there is no file to read. The assembly of ScriptEnv
        // is added by hand in case it has not been loaded yet.
        var references = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && a.Location.Length > 0)
            .Select(a => MetadataReference.CreateFromFile(a.Location))
            .Append(MetadataReference.CreateFromFile(typeof(ScriptEnv).Assembly.Location));
        var compilation = CSharpCompilation.Create(
            "Sample",
            trees,
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        var driver = CSharpGeneratorDriver.Create(new BindingGenerator());
        driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        // The updated compilation keeps the input trees first, so skipping that many leaves only
        // the generated ones.
        generated = string.Join("\n", output.SyntaxTrees.Skip(trees.Length).Select(t => t.ToString()));
        if (!includeCompileErrors)
        {
            return diagnostics;
        }

        // Warnings count as well as errors, and they may come from the sample source as much as
        // from the generated code.
        return diagnostics.AddRange(output.GetDiagnostics().Where(d => d.Severity >= DiagnosticSeverity.Warning));
    }
}
