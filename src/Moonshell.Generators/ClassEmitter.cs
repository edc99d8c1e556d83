/*
 * Turns one class symbol into generated source, script annotations and diagnostics. Emit creates
 * an emitter, runs Build to go through the members and has Result pack the outcome into a
 * ClassBinding. Along the way the members append to two buffers: _wrappers takes the native entry
 * methods and _register the chained calls that announce them to the script environment. A class
 * marked with ScriptClassAttribute exposes its static members under its name, while instance
 * methods are registered for its object type. Members whose types cannot be converted are reported
 * and left out, and the rest is still generated.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Globalization;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Moonshell.Generators;

/// <summary>Writes the wrappers, the registration and the annotations of one bound class.</summary>
internal sealed class ClassEmitter
{
    public const string ScriptClassAttribute = "Moonshell.Script.ScriptClassAttribute";
    public const string ScriptObjectAttribute = "Moonshell.Script.ScriptObjectAttribute";
    private const string HiddenAttribute = "Moonshell.Script.ScriptHiddenAttribute";
    private const string M = "global::Moonshell.Script.ScriptMarshal";

    /// <summary>
    /// Matched by name alone, so instance overloads such as ToString(string) are left out as well.
    /// </summary>
    private static readonly HashSet<string> ObjectMembers = new() { "ToString", "Equals", "GetHashCode", "GetType" };

    private readonly INamedTypeSymbol _type;
    private readonly bool _global;
    private readonly string _typeName;
    private readonly string _luaName;
    private readonly StringBuilder _wrappers = new();
    /// <summary>
    /// Holds the body of the generated Register method. Each block is a single statement: a Begin
    /// call, one chained line per member, and End with the only semicolon, so nothing but chained
    /// calls may be appended in between.
    /// </summary>
    private readonly StringBuilder _register = new();
    private readonly AnnotationWriter _annotations;
    private readonly List<DiagnosticInfo> _diagnostics = new();

    private ClassEmitter(INamedTypeSymbol type, bool global)
    {
        _type = type;
        _global = global;
        _typeName = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        _luaName = type.Name;
        _annotations = new AnnotationWriter(type, _luaName);
    }

    /// <summary>
    /// Replaces each character that is not a letter or digit, so Game.Ui.Panel becomes
    /// Game_Ui_Panel_Binding, a valid C# identifier.
    /// </summary>
    public static string Key(INamedTypeSymbol type) =>
        new string(type.ToDisplayString().Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray()) + "_Binding";

    /// <summary>
    /// The type need not carry ScriptClassAttribute; without it the static members are skipped and
    /// only instance methods are bound.
    /// </summary>
    public static ClassBinding Emit(INamedTypeSymbol type)
    {
        var global = HasAttribute(type, ScriptClassAttribute);
        var emitter = new ClassEmitter(type, global);
        emitter.Build();
        return emitter.Result();
    }

    /// <summary>
    /// Sees only attributes written on the symbol itself, as GetAttributes does not include
    /// inherited ones.
    /// </summary>
    private static bool HasAttribute(ISymbol symbol, string name) =>
        symbol.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == name);

    /// <summary>
    /// Doubles as the lookup handed to TypeMapping.For; null tells it that a type is not bound.
    /// </summary>
    private static string? BoundName(INamedTypeSymbol type) =>
        HasAttribute(type, ScriptClassAttribute) || HasAttribute(type, ScriptObjectAttribute) ? type.Name : null;

    /// <summary>
    /// Implicitly declared members are those the compiler adds, such as the generated methods of a
    /// record.
    /// </summary>
    private static bool Visible(ISymbol member) =>
        member.DeclaredAccessibility == Accessibility.Public && !member.IsImplicitlyDeclared && !HasAttribute(member, HiddenAttribute);

    private void Build()
    {
        if (_global)
        {
            _register.Append("            env.BeginClass(\"").Append(_luaName).Append("\")\n");
            foreach (var field in _type.GetMembers().OfType<IFieldSymbol>().Where(f => f.IsStatic && Visible(f)))
            {
                EmitField(field);
            }

            foreach (var property in _type.GetMembers().OfType<IPropertySymbol>().Where(p => p.IsStatic && !p.IsIndexer && Visible(p)))
            {
                EmitProperty(property);
            }

            // Overloads share one wrapper and one registered name, so they must be handled as a
            // group.
            foreach (var group in StaticMethods().GroupBy(m => m.Name))
            {
                EmitMethodGroup(group.ToList(), isInstance: false);
            }

            _register.Append("                .End();\n");
        }

        var instanceMethods = InstanceMethods().ToList();
        // Without instance methods to offer, no object type block is opened.
        if (!_type.IsStatic && instanceMethods.Count > 0)
        {
            _register.Append("            env.BeginObjectType(typeof(").Append(_typeName).Append("), \"").Append(_luaName).Append("\")\n");
            // InstanceMethods flattens the inheritance chain, so an inherited overload lands in
            // the same group as the class's own. Emitting them separately would produce two
            // wrappers called i_Name that do not compile together.
            foreach (var group in instanceMethods.GroupBy(m => m.Name))
            {
                EmitMethodGroup(group.ToList(), isInstance: true);
            }

            _register.Append("                .End();\n");
        }
    }

    /// <summary>
    /// MethodKind.Ordinary keeps out property accessors, operators and constructors. Generic
    /// methods are skipped because the emitted call has no type arguments to give.
    /// </summary>
    private IEnumerable<IMethodSymbol> StaticMethods() =>
        _type.GetMembers().OfType<IMethodSymbol>().Where(m => m.IsStatic && m.MethodKind == MethodKind.Ordinary && Visible(m) && !m.IsGenericMethod);

    /// <summary>Public instance methods of this class and of the bound classes it derives from.</summary>
    private IEnumerable<IMethodSymbol> InstanceMethods()
    {
        var seen = new HashSet<string>();
        // Starts with the class itself, bound or not, and climbs only while the base classes are
        // bound. The first unbound base ends the walk, even if a bound class stands above it.
        // Going from derived to base makes the derived declaration the one that is kept.
        for (var type = _type; type != null && (type.Equals(_type, SymbolEqualityComparer.Default) || BoundName(type) != null); type = type.BaseType)
        {
            foreach (var method in type.GetMembers().OfType<IMethodSymbol>())
            {
                if (method.IsStatic || method.MethodKind != MethodKind.Ordinary || !Visible(method) || method.IsGenericMethod
                    || ObjectMembers.Contains(method.Name))
                {
                    continue;
                }

                // A derived declaration hides or overrides the base one with the same signature.
                var signature = method.Name + "(" + string.Join(",", method.Parameters.Select(p => p.Type.ToDisplayString())) + ")";
                if (seen.Add(signature))
                {
                    yield return method;
                }
            }
        }
    }

    private void EmitField(IFieldSymbol field)
    {
        // A null mapping has already been reported by MapReadable, so the field is simply left
        // out.
        var mapping = MapReadable(field.Type, field, "its type " + field.Type.ToDisplayString());
        if (mapping == null)
        {
            return;
        }

        var access = $"{_typeName}.@{field.Name}";
        _annotations.Field(field, field.Type, mapping, writable: !field.IsConst && !field.IsReadOnly);
        // A constant is registered by value and needs no wrapper. The annotation is written before
        // this branch, so constants are documented too.
        if (field.IsConst)
        {
            _register.Append("                .Constant(\"").Append(field.Name).Append("\", ").Append(access).Append(")\n");
            return;
        }

        EmitAccessors(field.Name, access, mapping, writable: !field.IsReadOnly);
    }

    private void EmitProperty(IPropertySymbol property)
    {
        var mapping = MapReadable(property.Type, property, "its type " + property.Type.ToDisplayString());
        // A property without a public getter is left out, even if its setter is public.
        if (mapping == null || property.GetMethod?.DeclaredAccessibility != Accessibility.Public)
        {
            return;
        }

        // The pattern also fails on a null SetMethod, so a get-only property counts as read-only.
        var writable = property.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false };
        _annotations.Field(property, property.Type, mapping, writable);
        EmitAccessors(property.Name, $"{_typeName}.@{property.Name}", mapping, writable);
    }

    /// <summary>
    /// Writes a getter and, if writable, a setter. Each returns the number of values it leaves for
    /// the script: 1 for the getter, 0 for the setter, which takes the new value from slot 1.
    /// </summary>
    private void EmitAccessors(string name, string access, TypeMapping mapping, bool writable)
    {
        var label = $"{_luaName}.{name}";
        var getter = "get_" + name;
        WrapperStart(getter);
        _wrappers.Append("            ").Append(mapping.Push(access)).Append('\n');
        _wrappers.Append("            return 1;\n");
        WrapperEnd(label, "FailAccessor");

        // A zero pointer is registered in place of the setter of a read-only member.
        var setter = "0";
        if (writable)
        {
            var setterName = "set_" + name;
            WrapperStart(setterName);
            _wrappers.Append("            ").Append(access).Append(" = ").Append(mapping.Read("1")).Append(";\n");
            _wrappers.Append("            return 0;\n");
            WrapperEnd(label, "FailAccessor");
            setter = Pointer(setterName);
        }

        _register.Append("                .Property(\"").Append(name).Append("\", ").Append(Pointer(getter)).Append(", ").Append(setter).Append(")\n");
    }

    private void EmitMethodGroup(List<IMethodSymbol> overloads, bool isInstance)
    {
        var candidates = new List<Candidate>();
        foreach (var method in overloads)
        {
            // The lambdas tie each report to the overload being examined, so the diagnostic points
            // at that declaration rather than at the group.
            var candidate = Candidate.Create(method, isInstance, (t, why) => Map(t, method, why), why => Report(method, why));
            if (candidate != null)
            {
                candidates.Add(candidate);
            }
        }

        // With no usable overload the name is not registered at all; the reasons were reported
        // while the candidates were created.
        if (candidates.Count == 0)
        {
            return;
        }

        var name = overloads[0].Name;
        var label = $"{_luaName}{(isInstance ? ":" : ".")}{name}";
        // The prefixes keep a static and an instance group of the same name apart, and both apart
        // from the get_ and set_ accessors.
        var wrapper = (isInstance ? "i_" : "s_") + name;
        WrapperStart(wrapper);
        // A single candidate is called directly, with no test of argument count or kinds
        // beforehand; the emitted reads work on whatever was passed.
        if (candidates.Count == 1)
        {
            candidates[0].EmitCall(_wrappers, _typeName, "            ");
        }
        else
        {
            EmitDispatch(candidates, name, label);
        }

        WrapperEnd(label, "Fail");
        Register(name, wrapper);

        _annotations.Method(candidates, isInstance);
    }

    /// <summary>Picks the overload by argument count, then by the kinds of the arguments given.</summary>
    private void EmitDispatch(List<Candidate> candidates, string name, string label)
    {
        // Integers are tried before numbers so an integral argument reaches the int overload.
        var ordered = candidates
            .OrderByDescending(c => c.Parameters.Count(p => p.Mapping.Kind == "Integer"))
            .ThenBy(c => c.ScriptParameterCount)
            .ToList();
        var signatures = new HashSet<string>();
        foreach (var candidate in ordered)
        {
            // Add returns false for a kind signature already seen, so the later overload in
            // dispatch order is the one reported. Overloads with params are exempt, as their
            // argument count is open.
            if (!candidate.HasParams && !signatures.Add(candidate.KindSignature))
            {
                _diagnostics.Add(new DiagnosticInfo(Diagnostics.AmbiguousOverloads, candidate.Method.Locations.FirstOrDefault(), label));
            }
        }

        // The name n is fixed: the text from Condition and the closing error message both use it.
        _wrappers.Append("            var n = ").Append(M).Append(".ArgumentCount(L);\n");
        // Exact counts are tried across all overloads before defaults and params come into play.
        // Given F(int a) and F(int a, int b = 0), the second is ordered first because it has more
        // integers; a call with one argument would reach it if the loose test ran at once, but the
        // exact round selects F(int a).
        foreach (var exact in new[] { true, false })
        {
            foreach (var candidate in ordered)
            {
                // The braces give each call its own scope, since the emitted calls reuse local
                // names such as a0 and result.
                _wrappers.Append("            if (").Append(candidate.Condition(exact)).Append(")\n            {\n");
                candidate.EmitCall(_wrappers, _typeName, "                ");
                _wrappers.Append("            }\n");
            }
        }

        // Reached only when no test matched, because each emitted call ends in a return. The
        // wrapper's catch block receives this exception like any other.
        _wrappers.Append("            throw new global::Moonshell.Script.ScriptArgumentException(\"no overload of '")
            .Append(label).Append("' takes \" + n + \" arguments of these kinds\");\n");
    }

    private void Register(string name, string wrapper)
    {
        _register.Append("                .Function(\"").Append(name).Append("\", ").Append(Pointer(wrapper)).Append(")\n");
    }

    /// <summary>
    /// The calling convention and signature must match the method header written by WrapperStart,
    /// or the generated code does not compile. Taking the address requires the unsafe modifier that
    /// Result puts on the class.
    /// </summary>
    private static string Pointer(string wrapper) => $"(nint)(delegate* unmanaged[Cdecl]<nint, int>)&{wrapper}";

    /// <summary>
    /// Opens a wrapper: the native entry holds only the try, and the work sits in a local function
    /// kept out of line, because the JIT will not inline a native call inside a protected region and
    /// every Lua API call of the work would otherwise go through a stub.
    /// </summary>
    private void WrapperStart(string name)
    {
        // Methods with this attribute cannot be called from C#, only through a function pointer,
        // which is why registration passes addresses.
        _wrappers.Append("    [global::System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(global::System.Runtime.CompilerServices.CallConvCdecl) })]\n");
        _wrappers.Append("    private static int ").Append(name).Append("(nint L)\n    {\n");
        _wrappers.Append("        [global::System.Runtime.CompilerServices.MethodImpl(global::System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]\n");
        _wrappers.Append("        static int Run(nint L)\n        {\n");
    }

    /// <summary>
    /// Closes what WrapperStart opened, so the two must be used in pairs around the body. An
    /// exception must not escape into the native caller, so everything is caught and handed to the
    /// named ScriptMarshal method, whose result becomes the return value.
    /// </summary>
    private void WrapperEnd(string label, string fail)
    {
        _wrappers.Append("        }\n\n        try\n        {\n            return Run(L);\n        }\n");
        _wrappers.Append("        catch (global::System.Exception e)\n        {\n");
        _wrappers.Append("            return ").Append(M).Append('.').Append(fail).Append("(L, \"").Append(label).Append("\", e);\n");
        _wrappers.Append("        }\n    }\n\n");
    }

    /// <summary>
    /// Reports a missing conversion itself, so callers only need to skip the member on null.
    /// </summary>
    private TypeMapping? Map(ITypeSymbol type, ISymbol member, string why)
    {
        var mapping = TypeMapping.For(type, BoundName);
        if (mapping == null)
        {
            Report(member, why + " has no script conversion");
        }

        return mapping;
    }

    /// <summary>A value member is read by scripts, so its type must also go back to them.</summary>
    private TypeMapping? MapReadable(ITypeSymbol type, ISymbol member, string why)
    {
        var mapping = Map(type, member, why);
        return mapping == null ? null : Candidate.Pushable(mapping, why, reason => Report(member, reason));
    }

    private void Report(ISymbol member, string reason)
    {
        // The arguments fill the message in order: a field Tag of class Player is named as
        // Player.Tag, followed by the reason.
        _diagnostics.Add(new DiagnosticInfo(
            Diagnostics.UnsupportedType,
            member.Locations.FirstOrDefault(),
            $"{_type.Name}.{member.Name}",
            reason));
    }

    /// <summary>
    /// Must run after Build, which fills the buffers and lists read here.
    /// </summary>
    private ClassBinding Result()
    {
        var key = Key(_type);
        var source = new StringBuilder();
        source.Append("    private static unsafe class ").Append(key).Append("\n    {\n");
        source.Append("        internal static void Register(global::Moonshell.Script.ScriptEnv env)\n        {\n");
        source.Append(_register);
        source.Append("        }\n\n");
        // The wrappers were written as if at the first nesting level, so they move four spaces
        // deeper to sit inside the binding class.
        source.Append(Indent(_wrappers.ToString()));
        source.Append("    }\n");
        return new ClassBinding(key, _global ? _luaName : "", source.ToString(), _annotations.Finish(_global), _annotations.Enums, _diagnostics.ToImmutableArray());
    }

    /// <summary>
    /// Empty lines stay empty, so no trailing spaces appear in the output.
    /// </summary>
    private static string Indent(string text) =>
        string.Join("\n", text.Split('\n').Select(line => line.Length == 0 ? line : "    " + line));
}
