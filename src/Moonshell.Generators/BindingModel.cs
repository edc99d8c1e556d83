/*
 * Carries what the generator found out about bound classes as strings, spans and arrays that
 * compare by content. A ClassBinding holds the generated source and annotation text of one class,
 * together with the DiagnosticInfo records raised while it was built. A DiagnosticInfo takes a
 * Roslyn Location apart on construction and puts an equivalent one together again in ToDiagnostic.
 * The descriptors those records point to sit in Diagnostics, and Indexed serves loops that need an
 * element's position.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Moonshell.Generators;

/// <summary>
/// What one bound class contributes, reduced to text so the incremental pipeline can compare it by value.
/// </summary>
internal sealed class ClassBinding : System.IEquatable<ClassBinding>
{
    public ClassBinding(
        string key, string luaName, string source, string annotations, ImmutableArray<KeyValuePair<string, string>> enumAliases,
        ImmutableArray<DiagnosticInfo> diagnostics)
    {
        EnumAliases = enumAliases;
        Key = key;
        LuaName = luaName;
        Source = source;
        Annotations = annotations;
        Diagnostics = diagnostics;
    }

    /// <summary>Identifier of the nested binding class (unique per bound type).</summary>
    public string Key { get; }

    public string LuaName { get; }

    public string Source { get; }

    public string Annotations { get; }

    /// <summary>The annotation aliases of the enums its members use, by alias name; classes share them.</summary>
    public ImmutableArray<KeyValuePair<string, string>> EnumAliases { get; }

    public ImmutableArray<DiagnosticInfo> Diagnostics { get; }

    /// <summary>
    /// ImmutableArray's own equality only asks whether the backing array is the same object, so
    /// both arrays go through SequenceEqual; otherwise two runs with identical output would count
    /// as a change. Order matters, and a default (uninitialised) array throws here.
    /// </summary>
    public bool Equals(ClassBinding? other) =>
        other != null && Key == other.Key && LuaName == other.LuaName && Source == other.Source
        && Annotations == other.Annotations && EnumAliases.SequenceEqual(other.EnumAliases) && Diagnostics.SequenceEqual(other.Diagnostics);

    public override bool Equals(object? obj) => Equals(obj as ClassBinding);

    /// <summary>
    /// Source takes part in Equals, so equal bindings hash alike; bindings that differ only in
    /// other values collide and are told apart by Equals.
    /// </summary>
    public override int GetHashCode() => Source.GetHashCode();
}

/// <summary>A diagnostic kept as plain values (a Location holds the whole syntax tree).</summary>
internal sealed class DiagnosticInfo : System.IEquatable<DiagnosticInfo>
{
    public DiagnosticInfo(DiagnosticDescriptor descriptor, Location? location, params string[] args)
    {
        Descriptor = descriptor;
        Args = args;
        // A null or metadata location leaves FilePath null and both spans at their defaults, which
        // ToDiagnostic turns into Location.None.
        if (location != null && location.IsInSource)
        {
            FilePath = location.SourceTree!.FilePath;
            Span = location.SourceSpan;
            LineSpan = location.GetLineSpan().Span;
        }
    }

    public DiagnosticDescriptor Descriptor { get; }

    public string[] Args { get; }

    public string? FilePath { get; }

    public TextSpan Span { get; }

    public LinePositionSpan LineSpan { get; }

    public Diagnostic ToDiagnostic() => Diagnostic.Create(
        Descriptor,
        FilePath == null ? Location.None : Location.Create(FilePath, Span, LineSpan),
        Args.Cast<object>().ToArray());

    /// <summary>
    /// Arguments are compared element by element because arrays are otherwise equal only when they
    /// are the same object.
    /// </summary>
    public bool Equals(DiagnosticInfo? other) =>
        other != null && Descriptor.Id == other.Descriptor.Id && FilePath == other.FilePath && Span == other.Span
        && Args.SequenceEqual(other.Args);

    public override bool Equals(object? obj) => Equals(obj as DiagnosticInfo);

    public override int GetHashCode() => Descriptor.Id.GetHashCode() ^ Span.GetHashCode();
}

internal static class Diagnostics
{
    /// <summary>
    /// Placeholder {0} is the member and {1} the reason, in the order ClassEmitter.Report passes
    /// them.
    /// </summary>
    public static readonly DiagnosticDescriptor UnsupportedType = new(
        "MSB001",
        "Member cannot be bound to scripts",
        "'{0}' cannot be bound to scripts: {1}; change it or mark it [ScriptHidden]",
        "Moonshell.Script",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor AmbiguousOverloads = new(
        "MSB002",
        "Overloads cannot be told apart by scripts",
        "Overloads of '{0}' take the same number and kinds of script values; scripts could only ever reach the first",
        "Moonshell.Script",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);
}

internal static class EnumerableExtensions
{
    public static IEnumerable<(T Item, int Index)> Indexed<T>(this IEnumerable<T> source) => source.Select((item, index) => (item, index));
}
