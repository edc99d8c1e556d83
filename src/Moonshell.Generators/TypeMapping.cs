/*
 * Decides, for a Roslyn type symbol, how generated code moves such a value between the Lua stack
 * and C#. For tests the type's shape in a fixed order and returns a mapping, or null when the type
 * is not supported; it calls itself for element and inner types, and Callback calls it for
 * delegate arguments. A mapping holds no values: its functions take C# expression texts and return
 * C# source that calls the marshal class named in M. That source uses a variable L, which must be
 * in scope where it is placed. Integer and NullWhenNil build the two commonest forms of mapping.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Moonshell.Generators;

/// <summary>How one .NET type crosses to and from Lua in generated code.</summary>
internal sealed class TypeMapping
{
    private const string M = "global::Moonshell.Script.ScriptMarshal";

    /// <summary>
    /// Compared with the display string of the unconstructed generic type, so the entries need the
    /// full namespace and the type parameter's own name, T.
    /// </summary>
    private static readonly HashSet<string> SequenceKinds = new()
    {
        "System.Collections.Generic.IEnumerable<T>",
        "System.Collections.Generic.IReadOnlyList<T>",
        "System.Collections.Generic.IReadOnlyCollection<T>",
        "System.Collections.Generic.IList<T>",
        "System.Collections.Generic.ICollection<T>",
        "System.Collections.Generic.List<T>",
    };

    /// <summary>
    /// Index, fallback and value texts are pasted in as given. Some templates put a cast right
    /// before them, as in (long)f, which would bind only to the first operand of a sum, so pass
    /// simple or parenthesised expressions.
    /// </summary>
    private readonly Func<string, string> _read;
    private readonly Func<string, string, string> _readOr;
    /// <summary>
    /// Null marks a type that can only be read. Push calls it without a check, so ask CanPush
    /// first.
    /// </summary>
    private readonly Func<string, string>? _push;

    private TypeMapping(string luaType, string kind, Func<string, string> read, Func<string, string, string> readOr, Func<string, string>? push)
    {
        LuaType = luaType;
        Kind = kind;
        _read = read;
        _readOr = readOr;
        _push = push;
    }

    /// <summary>The type as the Lua Language Server writes it.</summary>
    public string LuaType { get; }

    /// <summary>The <c>ScriptValueKind</c> member overload resolution checks.</summary>
    public string Kind { get; }

    /// <summary>Expression reading stack slot <paramref name="index"/>.</summary>
    public string Read(string index) => _read(index);

    /// <summary>Expression reading a slot that may be nil or missing, giving <paramref name="fallback"/> then.</summary>
    public string ReadOr(string index, string fallback) => _readOr(index, fallback);

    /// <summary>Statement pushing <paramref name="value"/>.</summary>
    public string Push(string value) => _push!(value);

    /// <summary>False for types scripts can pass in but the host cannot hand back (delegates).</summary>
    public bool CanPush => _push != null;

    /// <summary>
    /// Gives the mapping for a type, or null when it cannot cross. boundName supplies the Lua name
    /// of a class or struct, and "userdata" stands in when it returns null. The order of the tests
    /// matters: byte arrays must be caught before other arrays, and the special types before the
    /// general struct and class branches.
    /// </summary>
    public static TypeMapping? For(ITypeSymbol type, Func<INamedTypeSymbol, string?> boundName)
    {
        var name = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        // Only an explicit "?" counts as nullable; a type from code without nullable annotations
        // is treated as not nullable and gets the "!".
        var nullable = type.NullableAnnotation == NullableAnnotation.Annotated;
        var bang = nullable ? "" : "!";
        switch (type.SpecialType)
        {
            case SpecialType.System_SByte:
            case SpecialType.System_Byte:
            case SpecialType.System_Int16:
            case SpecialType.System_UInt16:
            case SpecialType.System_Int32:
            case SpecialType.System_UInt32:
            case SpecialType.System_Int64:
            case SpecialType.System_UInt64:
                // Out-of-range values wrap instead of throwing: 300 read as a byte becomes 44, and
                // ulong.MaxValue is pushed as -1.
                return Integer(name);
            case SpecialType.System_Single:
            case SpecialType.System_Double:
                return new TypeMapping(
                    "number",
                    "Number",
                    i => $"({name}){M}.ToNumber(L, {i})",
                    (i, f) => $"({name}){M}.ToNumberOr(L, {i}, {f})",
                    v => $"{M}.PushNumber(L, {v});");
            case SpecialType.System_Boolean:
                return new TypeMapping(
                    "boolean",
                    "Boolean",
                    i => $"{M}.ToBoolean(L, {i})",
                    (i, f) => $"{M}.ToBooleanOr(L, {i}, {f})",
                    v => $"{M}.PushBoolean(L, {v});");
            // string and string? share this special type, so the annotation alone picks the
            // reader. The "!" after the fallback lets a null literal compile for a non-nullable
            // target.
            case SpecialType.System_String:
                // A non-nullable string parameter gets "" for nil, so host code never sees a null it did not allow.
                return new TypeMapping(
                    nullable ? "string?" : "string",
                    "String",
                    i => nullable ? $"{M}.ToStringOrNull(L, {i})" : $"{M}.ToStringOr(L, {i}, \"\")",
                    (i, f) => nullable ? $"({M}.ToStringOrNull(L, {i}) ?? {f})" : $"{M}.ToStringOr(L, {i}, {f}{bang})",
                    v => $"{M}.PushString(L, {v});");
            case SpecialType.System_Object:
                return NullWhenNil("any", "Any", "ToAny", bang, v => $"{M}.PushAny(L, {v});");
        }

        if (type is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } optional)
        {
            var inner = optional.TypeArguments[0];
            var innerMapping = For(inner, boundName);
            // && binds tighter than ||, so this refuses an unsupported inner type and also a
            // nullable struct that is not a built-in type. int? passes by its special type, and a
            // nullable enum because its kind is Enum, not Struct.
            if (innerMapping == null || inner.TypeKind == TypeKind.Struct && inner.SpecialType == SpecialType.None)
            {
                return null;
            }

            var innerName = inner.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
            // The bang is empty because null is a proper value here. For int? the Lua type is
            // "integer?" and the reader ToNullable<int>.
            return NullWhenNil(
                innerMapping.LuaType + "?",
                innerMapping.Kind,
                $"ToNullable<{innerName}>",
                "",
                v => $"{M}.PushNullable<{innerName}>(L, {v});");
        }

        if (type is IArrayTypeSymbol array)
        {
            if (array.Rank != 1)
            {
                return null;
            }

            // Bytes cross as a Lua string. This has to come before the element lookup, which would
            // make byte[] a table of integers.
            if (array.ElementType.SpecialType == SpecialType.System_Byte)
            {
                return NullWhenNil(nullable ? "string?" : "string", "String", "ToBytes", bang, v => $"{M}.PushBytes(L, {v});");
            }

            var element = For(array.ElementType, boundName);
            // Arrays of arrays are refused even when the inner array could be mapped alone:
            // int[][] gives null.
            if (element == null || array.ElementType is IArrayTypeSymbol)
            {
                return null;
            }

            var elementName = array.ElementType.WithNullableAnnotation(NullableAnnotation.None).ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
            // The element's own "?" is dropped and the array's is added after the brackets, so a
            // nullable array of string? is written "string[]?".
            return NullWhenNil(
                element.LuaType.TrimEnd('?') + "[]" + (nullable ? "?" : ""),
                "Table",
                $"ToArray<{elementName}>",
                bang,
                v => $"{M}.PushArray<{elementName}>(L, {v});");
        }

        if (type.TypeKind == TypeKind.Enum)
        {
            // An enum has no special type of its own, so it passes the switch above and is cast to
            // and from its number here.
            return Integer(name);
        }

        if (type is INamedTypeSymbol { TypeKind: TypeKind.Delegate } action
            && action.ConstructedFrom.ToDisplayString() is "System.Action" or "System.Action<T>" or "System.Action<T1, T2>"
                or "System.Action<T1, T2, T3>" or "System.Action<T1, T2, T3, T4>")
        {
            // Other delegates, such as Func or an Action with five arguments, fall through to the
            // class check below and give null.
            return Callback(action, nullable, bang, boundName);
        }

        if (type is INamedTypeSymbol { IsGenericType: true } sequence && SequenceKinds.Contains(sequence.ConstructedFrom.ToDisplayString()))
        {
            var element = sequence.TypeArguments[0];
            var elementMapping = For(element, boundName);
            if (elementMapping == null)
            {
                return null;
            }

            var elementName = element.WithNullableAnnotation(NullableAnnotation.None).ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
            // An array can stand for each of the listed interfaces, but not for List<T>, which
            // needs a real list.
            var reader = sequence.ConstructedFrom.ToDisplayString() == "System.Collections.Generic.List<T>" ? "ToList" : "ToArray";
            // A sequence can be pushed only if its elements can: a list of Action values can be
            // read from Lua but has no push.
            return NullWhenNil(
                elementMapping.LuaType.TrimEnd('?') + "[]" + (nullable ? "?" : ""),
                "Table",
                $"{reader}<{elementName}>",
                bang,
                elementMapping.CanPush ? v => $"{M}.PushSequence<{elementName}>(L, {v});" : null);
        }

        // An engine value (a colour) travels boxed, as a host object scripts hold and hand back.
        if (type is INamedTypeSymbol { TypeKind: TypeKind.Struct, IsGenericType: false } value
            && !name.StartsWith("global::System.", StringComparison.Ordinal))
        {
            // ToValue gives a plain struct, on which ?? cannot work, so the fallback form tests
            // the slot for nil first. A struct such as DateTime, whose name starts with
            // global::System., skips this branch and is refused below.
            return new TypeMapping(
                boundName(value) ?? "userdata",
                "HostObject",
                i => $"{M}.ToValue<{name}>(L, {i})",
                (i, f) => $"({M}.IsNoneOrNil(L, {i}) ? {f} : {M}.ToValue<{name}>(L, {i}))",
                v => $"{M}.PushObject(L, {v});");
        }

        // Stops generic types not handled above (a Dictionary, for example), type parameters, and
        // structs and delegates that reached this point.
        if (type is not INamedTypeSymbol named || named.IsGenericType || type.TypeKind is not (TypeKind.Class or TypeKind.Interface))
        {
            return null;
        }

        var full = named.WithNullableAnnotation(NullableAnnotation.None).ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        // The two script wrapper types map to native Lua functions and tables, so they are matched
        // before the general class case would make them host objects.
        switch (full)
        {
            case "global::Moonshell.Script.ScriptFunction":
                return NullWhenNil(nullable ? "function?" : "function", "Function", "ToFunction", bang, v => $"{M}.PushAny(L, {v});");
            case "global::Moonshell.Script.ScriptTable":
                return NullWhenNil(nullable ? "table?" : "table", "Table", "ToTable", bang, v => $"{M}.PushAny(L, {v});");
        }

        // Other framework types (collections, delegates, tasks) would reach scripts as opaque handles
        // nobody could use; refusing them makes the author decide.
        if (full.StartsWith("global::System.", StringComparison.Ordinal) || named.TypeKind == TypeKind.Delegate)
        {
            return null;
        }

        // A class without a bound name is still accepted; scripts just see it as "userdata".
        var lua = boundName(named) ?? "userdata";
        return NullWhenNil(lua + (nullable ? "?" : ""), "HostObject", $"ToObject<{full}>", bang, v => $"{M}.PushObject(L, {v});");
    }

    /// <summary>A Lua function taken as an <c>Action</c>: calling it calls the script, which logs its own errors.</summary>
    private static TypeMapping? Callback(INamedTypeSymbol action, bool nullable, string bang, Func<INamedTypeSymbol, string?> boundName)
    {
        var arguments = action.TypeArguments;
        if (arguments.Length > 4)
        {
            return null;
        }

        var luaParams = new List<string>();
        foreach (var (argument, i) in arguments.Select((a, i) => (a, i)))
        {
            var mapping = For(argument, boundName);
            // The host passes these arguments to Lua when it invokes the action, so each one must
            // be pushable. An Action<Action> is therefore refused, since a callback has no push.
            if (mapping == null || !mapping.CanPush)
            {
                return null;
            }

            // Parameters are named by position, from 1: Action<int, string> becomes "fun(a1:
            // integer, a2: string)".
            luaParams.Add("a" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + mapping.LuaType);
        }

        // A plain Action must get no brackets at all, as an empty type argument list would not
        // compile in the generated call.
        var typeArgs = arguments.Length == 0
            ? ""
            : "<" + string.Join(", ", arguments.Select(a => a.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat))) + ">";
        var luaType = "fun(" + string.Join(", ", luaParams) + ")";
        // The null push is what makes CanPush false for callbacks.
        return NullWhenNil(nullable ? luaType + "?" : luaType, "Function", "ToAction" + typeArgs, bang, null);
    }

    /// <summary>Integral and enum types: read as a Lua integer and cast, wrapping like the host's own casts.</summary>
    private static TypeMapping Integer(string name) => new(
        "integer",
        "Integer",
        i => $"unchecked(({name}){M}.ToInteger(L, {i}))",
        (i, f) => $"unchecked(({name}){M}.ToIntegerOr(L, {i}, unchecked((long){f})))",
        v => $"{M}.PushInteger(L, unchecked((long){v}));");

    /// <summary>
    /// A type whose <paramref name="reader"/> gives null for nil, so a fallback fills the gap with <c>??</c>;
    /// <paramref name="bang"/> is "!" where the target is not nullable, "" where it is.
    /// </summary>
    private static TypeMapping NullWhenNil(string luaType, string kind, string reader, string bang, Func<string, string>? push) => new(
        luaType,
        kind,
        i => $"{M}.{reader}(L, {i}){bang}",
        (i, f) => $"({M}.{reader}(L, {i}) ?? {f}){bang}",
        push);
}
