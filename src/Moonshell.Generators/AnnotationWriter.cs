/*
 * Builds the annotation text of one class in two buffers that Finish joins. The constructor opens
 * the head with the description and class line, Field extends the head, and Method fills the
 * members buffer, so the two may be called in any order. LuaType names the types for both and, as
 * a side effect, records an alias for each enum it meets. Enums is therefore complete only after
 * the last Field or Method call.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Globalization;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Moonshell.Generators;

/// <summary>
/// Writes the Lua Language Server annotations of one bound class: its description and members with the
/// summaries of their documentation comments, parameter names, types and optional marks, by-reference
/// results as extra returns, constants as literal types and enums as aliases of their values.
/// </summary>
internal sealed class AnnotationWriter
{
    private static readonly HashSet<string> LuaKeywords = new()
    {
        "and", "break", "do", "else", "elseif", "end", "false", "for", "function", "goto", "if", "in",
        "local", "nil", "not", "or", "repeat", "return", "then", "true", "until", "while",
    };

    private readonly string _luaName;
    /// <summary>
    /// Field lines must directly follow the class line to belong to it, so they collect here, apart
    /// from the functions that come after the table.
    /// </summary>
    private readonly StringBuilder _head = new();
    private readonly StringBuilder _members = new();
    /// <summary>
    /// Ordinal sorting makes the order of the aliases independent of the order in which members
    /// mention them.
    /// </summary>
    private readonly SortedDictionary<string, string> _enums = new(System.StringComparer.Ordinal);

    public AnnotationWriter(INamedTypeSymbol type, string luaName)
    {
        _luaName = luaName;
        Describe(_head, DocComment.Of(type).Summary);
        _head.Append("---@class ").Append(luaName).Append('\n');
    }

    /// <summary>The enum aliases the members use, one text per enum, keyed by alias name.</summary>
    public ImmutableArray<KeyValuePair<string, string>> Enums => _enums.ToImmutableArray();

    /// <summary>
    /// A reserved word cannot name a Lua parameter, so "end" becomes "end_".
    /// </summary>
    public static string LuaParamName(string name) => LuaKeywords.Contains(name) ? name + "_" : name;

    public void Field(ISymbol member, ITypeSymbol type, TypeMapping mapping, bool writable)
    {
        var doc = DocComment.Of(member).Summary;
        // Runs before the constant check, so a constant of an enum type still records the alias
        // even though its literal replaces the type below.
        var luaType = LuaType(type, mapping);
        if (member is IFieldSymbol { IsConst: true, ConstantValue: var value })
        {
            // A constant's value is its type, so completion shows it; fractions have no literal type in the server.
            if (Literal(value) is { } literal) luaType = literal;
            else doc = Join(doc, "Always " + System.Convert.ToString(value, CultureInfo.InvariantCulture) + ".");
        }
        else if (!writable)
        {
            doc = Join(doc, "Read-only.");
        }

        _head.Append("---@field ").Append(member.Name).Append(' ').Append(luaType);
        if (doc.Length > 0) _head.Append(' ').Append(doc);
        _head.Append('\n');
    }

    /// <summary>
    /// Needs at least one candidate. The first gives the documented signature and the function
    /// stub; the others become overload lines with types only. The annotations have to come before
    /// the stub, because the language server attaches them to the declaration that follows.
    /// </summary>
    public void Method(List<Candidate> candidates, bool isInstance)
    {
        var main = candidates[0];
        var doc = DocComment.Of(main.Method);
        Describe(_members, doc.Summary);
        foreach (var parameter in main.ScriptParameters)
        {
            _members.Append("---@param ");
            // A variadic parameter is written as "..." with the type of one element, not of the
            // array.
            if (parameter.IsParams) _members.Append("... ").Append(ElementType(parameter));
            else _members.Append(LuaParamName(parameter.Name)).Append(parameter.IsOptional ? "? " : " ").Append(LuaType(parameter.Symbol.Type, parameter.Mapping));
            var text = doc.Param(parameter.Name);
            // A by-reference parameter is only a placeholder on the way in; its meaning is told on the result.
            if (parameter.Symbol.RefKind == RefKind.Ref) text = "Placeholder; the value comes back as a result.";
            if (text.Length > 0) _members.Append(' ').Append(text);
            _members.Append('\n');
        }

        // The plain return value comes with a null name, so only by-reference results are named.
        foreach (var (type, mapping, name, text) in Results(main, doc))
        {
            _members.Append("---@return ").Append(LuaType(type, mapping));
            if (name != null) _members.Append(' ').Append(LuaParamName(name));
            if (text.Length > 0) _members.Append(" # ").Append(text);
            _members.Append('\n');
        }

        foreach (var other in candidates.Skip(1))
        {
            _members.Append("---@overload fun(");
            if (isInstance)
            {
                // The stub's colon implies self, but a fun type has to spell it out. The comma is
                // added only when parameters follow, giving "fun(self: Foo)" or "fun(self: Foo, x:
                // number)".
                _members.Append("self: ").Append(_luaName).Append(other.ScriptParameters.Count > 0 ? ", " : "");
            }

            _members.Append(string.Join(", ", other.ScriptParameters.Select(p => p.IsParams
                ? "...: " + ElementType(p)
                : LuaParamName(p.Name) + (p.IsOptional ? "?" : "") + ": " + LuaType(p.Symbol.Type, p.Mapping))));
            _members.Append(')');
            var results = Results(other, DocComment.Empty).Select(r => LuaType(r.Type, r.Mapping)).ToList();
            if (results.Count > 0) _members.Append(": ").Append(string.Join(", ", results));
            _members.Append('\n');
        }

        // The empty body only declares the signature, for example "function Foo:Bar(a, ...) end".
        // The blank line after it keeps the next member's comments apart.
        _members.Append("function ").Append(_luaName).Append(isInstance ? ":" : ".").Append(main.Method.Name).Append('(')
            .Append(string.Join(", ", main.ScriptParameters.Select(p => p.IsParams ? "..." : LuaParamName(p.Name))))
            .Append(") end\n\n");
    }

    /// <summary>The class annotations: description, fields, the table (global, or local for object-only types), operations.</summary>
    public string Finish(bool global) =>
        _head + (global ? "" : "local ") + _luaName + " = {}\n" + _members + "\n";

    /// <summary>The return value, then every by-reference parameter, in parameter order.</summary>
    private static IEnumerable<(ITypeSymbol Type, TypeMapping Mapping, string? Name, string Text)> Results(Candidate candidate, DocComment doc)
    {
        if (candidate.Returns != null) yield return (candidate.Method.ReturnType, candidate.Returns, null, doc.Returns);
        // Goes through Parameters, not ScriptParameters, so a by-reference parameter yields a
        // result whether or not scripts pass it.
        foreach (var parameter in candidate.Parameters.Where(p => p.Symbol.RefKind is RefKind.Ref or RefKind.Out))
        {
            yield return (parameter.Symbol.Type, parameter.Mapping, parameter.Name, doc.Param(parameter.Name));
        }
    }

    /// <summary>
    /// Going through LuaType lets a variadic enum array use its alias.
    /// </summary>
    private string ElementType(ParameterBinding parameter) =>
        parameter.Symbol.Type is IArrayTypeSymbol array ? LuaType(array.ElementType, parameter.Mapping) : parameter.ElementLuaType;

    /// <summary>The mapping's Lua type, except that an enum is named by its alias.</summary>
    private string LuaType(ITypeSymbol type, TypeMapping mapping)
    {
        // The suffix is used only for enums: a nullable one becomes "Foo?", an array "Foo[]". For
        // other types the mapping's text is returned whole and the suffix is dropped.
        var suffix = "";
        if (type is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } optional)
        {
            type = optional.TypeArguments[0];
            suffix = "?";
        }
        else if (type is IArrayTypeSymbol { ElementType.TypeKind: TypeKind.Enum } array)
        {
            type = array.ElementType;
            suffix = "[]";
        }

        if (type is not INamedTypeSymbol { TypeKind: TypeKind.Enum } enumType) return mapping.LuaType;
        var alias = enumType.Name;
        if (!_enums.ContainsKey(alias)) _enums[alias] = EnumAlias(enumType);
        return alias + suffix;
    }

    /// <summary>
    /// Lists the values by number with the name as a remark, as in "---| 1 # Red: summary". The
    /// closing blank line separates one alias from the next.
    /// </summary>
    private static string EnumAlias(INamedTypeSymbol enumType)
    {
        var sb = new StringBuilder();
        Describe(sb, DocComment.Of(enumType).Summary);
        sb.Append("---@alias ").Append(enumType.Name).Append('\n');
        foreach (var member in enumType.GetMembers().OfType<IFieldSymbol>().Where(f => f.HasConstantValue))
        {
            sb.Append("---| ").Append(System.Convert.ToString(member.ConstantValue, CultureInfo.InvariantCulture)).Append(" # ").Append(member.Name);
            var doc = DocComment.Of(member).Summary;
            if (doc.Length > 0) sb.Append(": ").Append(doc);
            sb.Append('\n');
        }

        return sb.Append('\n').ToString();
    }

    /// <summary>
    /// Backslashes are escaped first; otherwise those added for quotes and line breaks would be
    /// doubled. Null means no literal is written, as for float and double, and Field then puts the
    /// value in the description.
    /// </summary>
    private static string? Literal(object? value) => value switch
    {
        string s => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\n", "\\n") + "\"",
        bool b => b ? "true" : "false",
        int or long or short or sbyte or byte or ushort or uint => System.Convert.ToString(value, CultureInfo.InvariantCulture),
        _ => null,
    };

    /// <summary>
    /// Only the start of the text gets the comment prefix, so it has to be a single line. Empty
    /// text writes nothing.
    /// </summary>
    private static void Describe(StringBuilder sb, string text)
    {
        if (text.Length > 0) sb.Append("--- ").Append(text).Append('\n');
    }

    private static string Join(string a, string b) => a.Length == 0 ? b : a + " " + b;
}
