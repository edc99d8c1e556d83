/*
 * Decides whether a method can be called from scripts and generates the C# text that calls it.
 * Create maps the return type and the parameters through the supplied callback, hands out stack
 * slots, and gives null when something cannot be converted. Where a name has several overloads,
 * Condition supplies the test that selects this one. EmitCall then writes the argument reads, the
 * call, the pushes of the results and the closing return. Both work from the slots fixed in
 * Create, which each ParameterBinding carries.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Moonshell.Generators;

/// <summary>One bindable method: which stack slots feed which parameters, and what goes back.</summary>
internal sealed class Candidate
{
    private const string M = "global::Moonshell.Script.ScriptMarshal";

    private Candidate(IMethodSymbol method, bool isInstance, List<ParameterBinding> parameters, TypeMapping? returns)
    {
        Method = method;
        IsInstance = isInstance;
        Parameters = parameters;
        Returns = returns;
        // Out parameters have slot 0 and so drop out here: scripts pass nothing for them and only
        // get them back as results.
        ScriptParameters = parameters.Where(p => p.StackIndex > 0).ToList();
        Results = new List<(string LuaType, string? Name)>();
        if (returns != null)
        {
            Results.Add((returns.LuaType, null));
        }

        // The return value comes first, then ref and out parameters in declaration order. EmitCall
        // pushes in the same order, so the two must change together. For example, bool TryGet(int
        // id, out int value) has two results: the bool, then value.
        Results.AddRange(parameters.Where(p => p.Symbol.RefKind is RefKind.Ref or RefKind.Out).Select(p => (p.Mapping.LuaType, (string?)p.Name)));
    }

    public IMethodSymbol Method { get; }

    public bool IsInstance { get; }

    public List<ParameterBinding> Parameters { get; }

    /// <summary>The parameters a script passes (by-reference ones included, as placeholders).</summary>
    public List<ParameterBinding> ScriptParameters { get; }

    public TypeMapping? Returns { get; }

    public List<(string LuaType, string? Name)> Results { get; }

    public int ResultCount => Results.Count;

    public bool HasParams => Parameters.Any(p => p.IsParams);

    /// <summary>
    /// Leaves out the params tail, whose length varies, and the self slot, which Condition adds
    /// through Offset.
    /// </summary>
    public int ScriptParameterCount => ScriptParameters.Count(p => !p.IsParams);

    /// <summary>
    /// Joins the kinds in slot order, for example "Integer,Any". Two overloads with the same text
    /// cannot be separated by argument kinds, which is what EmitDispatch looks for.
    /// </summary>
    public string KindSignature => string.Join(",", ScriptParameters.Select(p => p.Mapping.Kind));

    private int Offset => IsInstance ? 1 : 0;

    /// <summary>
    /// The map callback returns null for a type without a conversion, and report receives reasons
    /// found here. A null result means the method must be left out of the binding.
    /// </summary>
    public static Candidate? Create(IMethodSymbol method, bool isInstance, Func<ITypeSymbol, string, TypeMapping?> map, Action<string> report)
    {
        // Failure is only noted, not returned at once, so the remaining parameters are still
        // mapped and one build can report several problems of the same method.
        var ok = true;
        TypeMapping? returns = null;
        if (method.ReturnsByRef || method.ReturnsByRefReadonly)
        {
            map(method.ReturnType, "a by-reference return");
            ok = false;
        }
        else if (!method.ReturnsVoid)
        {
            var why = "its return type " + method.ReturnType.ToDisplayString();
            returns = map(method.ReturnType, why);
            returns = returns == null ? null : Pushable(returns, why, report);
            ok &= returns != null;
        }

        var parameters = new List<ParameterBinding>();
        // Holds the last slot handed out; slots count from 1 and self occupies slot 1 of an
        // instance method. For an instance method (int a, out int b, int c), a gets slot 2, b gets
        // 0 and c gets 3.
        var stackIndex = isInstance ? 1 : 0;
        foreach (var parameter in method.Parameters)
        {
            var why = $"parameter '{parameter.Name}' of type {parameter.Type.ToDisplayString()}";
            if (parameter.IsParams)
            {
                // For a params array the conversion is that of one element, since scripts pass the
                // elements as separate arguments.
                var element = parameter.Type is IArrayTypeSymbol array ? map(array.ElementType, why) : map(parameter.Type, why);
                if (element == null)
                {
                    ok = false;
                    continue;
                }

                parameters.Add(new ParameterBinding(parameter, element, ++stackIndex, isParams: true));
                continue;
            }

            if (parameter.RefKind == RefKind.RefReadOnlyParameter)
            {
                map(parameter.Type, why + " (ref readonly)");
                ok = false;
                continue;
            }

            var mapping = map(parameter.Type, why);
            // By-reference values travel both ways, so their mapping must also be able to push; an
            // input-only conversion is reported and the method rejected.
            if (mapping != null && parameter.RefKind is RefKind.Ref or RefKind.Out)
            {
                mapping = Pushable(mapping, why + " (by reference)", report);
            }

            if (mapping == null)
            {
                ok = false;
                continue;
            }

            parameters.Add(new ParameterBinding(parameter, mapping, parameter.RefKind == RefKind.Out ? 0 : ++stackIndex, isParams: false));
        }

        return ok ? new Candidate(method, isInstance, parameters, returns) : null;
    }

    /// <summary>A delegate can come in from a script but not go back; that direction is reported, not dropped.</summary>
    internal static TypeMapping? Pushable(TypeMapping mapping, string why, Action<string> report)
    {
        if (mapping.CanPush)
        {
            return mapping;
        }

        report(why + " cannot be handed back to scripts");
        return null;
    }

    /// <summary>Whether the arguments on the stack (<c>n</c> of them) fit this overload.</summary>
    public string Condition(bool exactCount)
    {
        var parts = new List<string>();
        // Offset counts self, because n includes it. An instance method with one required and one
        // defaulted parameter has required 2 and all 3, giving "n == 3" for the exact test and "n
        // >= 2 && n <= 3" for the loose one.
        var required = ScriptParameters.Count(p => !p.IsParams && !p.IsOptional) + Offset;
        var all = ScriptParameterCount + Offset;
        if (HasParams)
        {
            // With params there is no upper limit in the loose test, while the exact test matches
            // only a call whose params tail is empty.
            parts.Add(exactCount ? $"n == {all}" : $"n >= {required}");
        }
        else
        {
            parts.Add(exactCount ? $"n == {all}" : $"n >= {required} && n <= {all}");
        }

        // Kind "Any" needs no test, and the elements of a params tail are not tested either;
        // EmitCall converts them when it reads them.
        foreach (var parameter in ScriptParameters.Where(p => !p.IsParams && p.Mapping.Kind != "Any"))
        {
            var check = $"{M}.Accepts(L, {parameter.StackIndex}, global::Moonshell.Script.ScriptValueKind.{parameter.Mapping.Kind})";
            var nilAllowed = parameter.IsOptional || parameter.Symbol.Type.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T;
            // The count is compared first so that an omitted trailing argument passes without its
            // slot being inspected; an explicit nil passes too.
            parts.Add(nilAllowed ? $"(n < {parameter.StackIndex} || {M}.IsNoneOrNil(L, {parameter.StackIndex}) || {check})" : check);
        }

        return string.Join(" && ", parts);
    }

    /// <summary>
    /// The text refers to L, which the surrounding wrapper declares, and ends in a return, so
    /// nothing emitted after it in the same block would run.
    /// </summary>
    public void EmitCall(StringBuilder sb, string typeName, string indent)
    {
        if (IsInstance)
        {
            sb.Append(indent).Append("var self = ").Append(M).Append(".ToSelf<").Append(typeName).Append(">(L);\n");
        }

        var arguments = new List<string>();
        foreach (var (parameter, i) in Parameters.Indexed())
        {
            // Locals are numbered by position among all parameters, out ones included, so the push
            // loop below can rebuild the same names.
            var local = "a" + i.ToString(CultureInfo.InvariantCulture);
            // Ref and out arguments need a local of exactly the parameter's type, so it is spelled
            // in full, with nullable annotations.
            var type = parameter.Symbol.Type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat.WithMiscellaneousOptions(
                SymbolDisplayMiscellaneousOptions.UseSpecialTypes | SymbolDisplayMiscellaneousOptions.EscapeKeywordIdentifiers
                | SymbolDisplayMiscellaneousOptions.IncludeNullableReferenceTypeModifier));
            var slot = parameter.StackIndex.ToString(CultureInfo.InvariantCulture);
            switch (parameter.Symbol.RefKind)
            {
                case RefKind.Out:
                    arguments.Add("out " + type + " " + local);
                    continue;
                case RefKind.Ref:
                    // A placeholder the script left out starts as default.
                    sb.Append(indent).Append(type).Append(' ').Append(local).Append(" = ").Append(parameter.Mapping.ReadOr(slot, "default")).Append(";\n");
                    arguments.Add("ref " + local);
                    continue;
            }

            if (parameter.IsParams)
            {
                var element = ((IArrayTypeSymbol)parameter.Symbol.Type).ElementType.WithNullableAnnotation(NullableAnnotation.None)
                    .ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
                // The length is the argument count minus the slots before the tail. With the tail
                // at slot 3 and 5 arguments, 5 - 2 gives 3 elements, read from slots 3, 4 and 5.
                // Max keeps the length at 0 when earlier optional arguments were omitted and the
                // difference is negative.
                sb.Append(indent).Append("var ").Append(local).Append(" = new ").Append(element).Append("[global::System.Math.Max(0, ")
                    .Append(M).Append(".ArgumentCount(L) - ").Append(parameter.StackIndex - 1).Append(")];\n");
                sb.Append(indent).Append("for (var k = 0; k < ").Append(local).Append(".Length; k++)\n");
                sb.Append(indent).Append("{\n");
                sb.Append(indent).Append("    ").Append(local).Append("[k] = ").Append(M).Append(".Read<").Append(element).Append(">(L, ")
                    .Append(slot).Append(" + k)!;\n");
                sb.Append(indent).Append("}\n");
            }
            else
            {
                var read = parameter.IsOptional ? parameter.Mapping.ReadOr(slot, DefaultLiteral(parameter.Symbol)) : parameter.Mapping.Read(slot);
                sb.Append(indent).Append("var ").Append(local).Append(" = ").Append(read).Append(";\n");
            }

            arguments.Add(local);
        }

        var target = IsInstance ? "self" : typeName;
        // The @ prefix lets a method whose name is a C# keyword compile.
        var call = $"{target}.@{Method.Name}({string.Join(", ", arguments)})";
        if (Returns == null)
        {
            sb.Append(indent).Append(call).Append(";\n");
        }
        else
        {
            sb.Append(indent).Append("var result = ").Append(call).Append(";\n");
            if (IsInstance && Returns.Kind == "HostObject")
            {
                sb.Append(indent).Append(M).Append(".PushSelfOrObject(L, result, self);\n");
            }
            else
            {
                sb.Append(indent).Append(Returns.Push("result")).Append('\n');
            }
        }

        // By-reference values are pushed after the call has set them and after the return value,
        // so the count returned below covers exactly what was pushed.
        foreach (var (parameter, i) in Parameters.Indexed())
        {
            if (parameter.Symbol.RefKind is RefKind.Ref or RefKind.Out)
            {
                sb.Append(indent).Append(parameter.Mapping.Push("a" + i.ToString(CultureInfo.InvariantCulture))).Append('\n');
            }
        }

        sb.Append(indent).Append("return ").Append(ResultCount.ToString(CultureInfo.InvariantCulture)).Append(";\n");
    }

    /// <summary>
    /// Requires a parameter with an explicit default, since ExplicitDefaultValue throws without
    /// one; EmitCall has dealt with ref placeholders before it gets here. Invariant culture keeps
    /// the decimal point a dot. A float 0.5 becomes "0.5d", an int 5 becomes "5L", and an enum
    /// default arrives as its underlying number.
    /// </summary>
    private static string DefaultLiteral(IParameterSymbol parameter)
    {
        var value = parameter.ExplicitDefaultValue;
        return value switch
        {
            null => "default",
            bool b => b ? "true" : "false",
            string s => SymbolDisplay.FormatLiteral(s, quote: true),
            float f => float.IsNaN(f) || float.IsInfinity(f) ? "double.NaN" : f.ToString("R", CultureInfo.InvariantCulture) + "d",
            double d => double.IsNaN(d) || double.IsInfinity(d) ? "double.NaN" : d.ToString("R", CultureInfo.InvariantCulture) + "d",
            _ => Convert.ToString(value, CultureInfo.InvariantCulture) + "L",
        };
    }
}

/// <summary>A parameter with its conversion and the stack slot it reads (0 for out parameters).</summary>
internal sealed class ParameterBinding
{
    public ParameterBinding(IParameterSymbol symbol, TypeMapping mapping, int stackIndex, bool isParams)
    {
        Symbol = symbol;
        Mapping = mapping;
        StackIndex = stackIndex;
        IsParams = isParams;
    }

    public IParameterSymbol Symbol { get; }

    public string Name => Symbol.Name;

    /// <summary>For a params parameter: the element conversion.</summary>
    public TypeMapping Mapping { get; }

    /// <summary>
    /// For a params parameter this is the first slot of the tail; later elements follow it
    /// directly.
    /// </summary>
    public int StackIndex { get; }

    public bool IsParams { get; }

    /// <summary>By-reference placeholders and parameters with defaults may be left out.</summary>
    public bool IsOptional => Symbol.HasExplicitDefaultValue || Symbol.RefKind == RefKind.Ref;

    public string ElementLuaType => Mapping.LuaType;
}
