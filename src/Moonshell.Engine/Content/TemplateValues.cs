/*
 * Converts single field values between template JSON and objects, choosing the form by the
 * declared type when reading and by the value's own type when writing. ReadValue and Write both
 * recurse through arrays, lists and [Serializable] objects, and pass engine objects on to
 * ReadReference and WriteReference. The two directions must be kept in step: a form added to one
 * needs its counterpart in the other, and both take their fields from SavedFieldsOf. Nodes are
 * found through the contexts, so a node that a value refers to must be in ReadContext.Nodes before
 * that value is read.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Content;

/// <summary>
/// Field values of templates in JSON: numbers, booleans, strings, enums by name, vectors, quaternions,
/// colours and rects as number arrays, arrays and lists as arrays, [Serializable] types as objects of
/// their saved fields, nodes and components of the template as <c>{"node": path, "component": type}</c>,
/// assets as asset references, nothing as null.
/// </summary>
internal static class TemplateValues
{
    /// <summary>What reading needs: the template's nodes by path, and where assets without a package live.</summary>
    internal sealed record ReadContext(IReadOnlyDictionary<string, Node> Nodes, IAssetResolver? Resolver);

    /// <summary>What writing needs: the paths of the nodes being written.</summary>
    internal sealed record WriteContext(IReadOnlyDictionary<Node, string> Paths);

    /// <summary>
    /// Looks through arrays and lists but not into the fields of [Serializable] types; Write meets
    /// those one by one as it recurses. The depth counts nested arrays and lists: an int inside
    /// eight levels passes, inside nine it does not.
    /// </summary>
    public static bool IsSupported(Type t, int depth = 0)
    {
        if (depth > 8)
            return false;
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || IsNumberArrayType(t))
            return true;
        if (typeof(EngineObject).IsAssignableFrom(t))
            return true;
        // ReadValue creates arrays of one dimension, so others are refused; arrays of arrays are
        // fine.
        if (t.IsArray)
            return t.GetArrayRank() == 1 && IsSupported(t.GetElementType()!, depth + 1);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return IsSupported(t.GetGenericArguments()[0], depth + 1);
        // ReadValue creates the object through Activator.CreateInstance, which for a class needs a
        // public constructor without parameters.
        return t.IsDefined(typeof(SerializableAttribute), false) && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null);
    }

    /// <summary>
    /// Types stored as a bare array of numbers. One added here needs its own case in both ReadValue
    /// and Write.
    /// </summary>
    private static bool IsNumberArrayType(Type t) =>
        t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion)
        || t == typeof(Color) || t == typeof(Color32) || t == typeof(Rect);

    /// <summary>
    /// Entry point for reading: puts the caller's description of the place in front of the message.
    /// Nested values go through ReadValue directly, so the place is not added again at each level.
    /// </summary>
    public static object? Read(JsonElement e, Type t, ReadContext ctx, string where)
    {
        try
        {
            return ReadValue(e, t, ctx, where);
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or ArgumentException or OverflowException or KeyNotFoundException)
        {
            throw new ContentFormatException($"{where}: {ex.Message}", ex);
        }
    }

    private static object? ReadValue(JsonElement e, Type t, ReadContext ctx, string where)
    {
        // Strings, arrays, lists, objects and references may be null; a value type has nothing to
        // hold it and is refused.
        if (e.ValueKind == JsonValueKind.Null)
            return t.IsValueType ? throw new FormatException($"null is not a {t.Name}") : null;
        if (t == typeof(string)) return e.GetString();
        if (t == typeof(bool)) return e.GetBoolean();
        if (t == typeof(int)) return e.GetInt32();
        if (t == typeof(float)) return e.GetSingle();
        if (t == typeof(double)) return e.GetDouble();
        if (t == typeof(long)) return e.GetInt64();
        if (t == typeof(uint)) return e.GetUInt32();
        if (t == typeof(ulong)) return e.GetUInt64();
        if (t == typeof(short)) return e.GetInt16();
        if (t == typeof(ushort)) return e.GetUInt16();
        if (t == typeof(byte)) return e.GetByte();
        if (t == typeof(sbyte)) return e.GetSByte();
        if (t == typeof(decimal)) return e.GetDecimal();
        // The pattern matches a string of exactly one char, so "" and "ab" are both refused.
        if (t == typeof(char)) return e.GetString() is [var c] ? c : throw new FormatException("a character is a string of length 1");
        // Names must match in case. Plain JSON numbers are taken too and become the enum value
        // directly, even without a name.
        if (t.IsEnum)
            return e.ValueKind == JsonValueKind.String ? Enum.Parse(t, e.GetString()!) : Enum.ToObject(t, e.GetInt64());
        if (t == typeof(Vector2)) return JsonVectors.ReadVector2(e);
        if (t == typeof(Vector3)) return JsonVectors.ReadVector3(e);
        if (t == typeof(Vector4)) return JsonVectors.ReadVector4(e);
        if (t == typeof(Quaternion)) { var v = JsonVectors.ReadVector4(e); return new Quaternion(v.X, v.Y, v.Z, v.W); }
        if (t == typeof(Color)) return Color.FromVector4(JsonVectors.ReadVector4(e));
        // The channels are numbers from 0 to 255. The checked casts drop a fraction, so 12.7
        // becomes 12, and throw on 256, which Read reports as a format error.
        if (t == typeof(Color32)) { var f = JsonVectors.ReadFloats(e, 4); return new Color32(checked((byte)f[0]), checked((byte)f[1]), checked((byte)f[2]), checked((byte)f[3])); }
        if (t == typeof(Rect)) { var v = JsonVectors.ReadVector4(e); return new Rect(v.X, v.Y, v.Z, v.W); }
        if (typeof(EngineObject).IsAssignableFrom(t))
            return ReadReference(e, t, ctx, where);
        if (t.IsArray)
        {
            var element = t.GetElementType()!;
            var array = Array.CreateInstance(element, e.GetArrayLength());
            var i = 0;
            foreach (var item in e.EnumerateArray())
                array.SetValue(ReadValue(item, element, ctx, where), i++);
            return array;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = t.GetGenericArguments()[0];
            // The element type is known only at run time, so the list is filled through the
            // non-generic IList.
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var item in e.EnumerateArray())
                list.Add(ReadValue(item, element, ctx, where));
            return list;
        }
        if (IsSupported(t) && e.ValueKind == JsonValueKind.Object)
        {
            // A struct stays boxed in this variable while its fields are set, so the changes land
            // in the box that is returned. Fields absent from the JSON keep what the constructor
            // or the type's default gave them.
            var value = Activator.CreateInstance(t)!;
            var fields = SavedFieldsOf(t);
            foreach (var p in e.EnumerateObject())
            {
                // Names are compared with case, and an unknown one is an error, so a misspelt or
                // removed field does not vanish silently.
                var f = fields.FirstOrDefault(x => x.Name == p.Name)
                    ?? throw new FormatException($"{t.Name} has no saved field \"{p.Name}\"");
                f.SetValue(value, ReadValue(p.Value, f.FieldType, ctx, where));
            }
            return value;
        }
        throw new FormatException($"a value of type {t.Name} cannot be read from {e.GetRawText()}");
    }

    /// <summary>
    /// Reflection leaves out private fields declared in base classes, so those are neither written
    /// nor read; SerializedFields.IsSaved decides on the rest.
    /// </summary>
    private static FieldInfo[] SavedFieldsOf(Type t) =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Where(SerializedFields.IsSaved).ToArray();

    /// <summary>
    /// Resolves a reference to an existing object. A "node" key means a node or component of this
    /// template, and anything else has to be an asset reference.
    /// </summary>
    private static EngineObject? ReadReference(JsonElement e, Type t, ReadContext ctx, string where)
    {
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("node", out var nodePath))
        {
            string? componentName = null;
            var index = 0;
            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "node": break;
                    case "component": componentName = p.Value.GetString(); break;
                    case "index": index = p.Value.GetInt32(); break;
                    default: throw new FormatException($"unknown key \"{p.Name}\" in a node reference");
                }
            }
            var path = nodePath.GetString() ?? "";
            if (!ctx.Nodes.TryGetValue(path, out var node))
                throw new FormatException($"no node \"{path}\" in the template");
            // A field that can hold a Node gets the node itself unless the JSON names a component,
            // as it may for a field of type EngineObject.
            if (t.IsAssignableFrom(typeof(Node)) && componentName is null)
                return node;
            // Without a component name the field's own type says what to look for.
            var wanted = componentName is null ? t : ComponentTypes.Find(componentName)
                ?? throw new FormatException($"unknown component type \"{componentName}\"");
            if (!t.IsAssignableFrom(wanted))
                throw new FormatException($"a {wanted.Name} cannot go into a field of type {t.Name}");
            // A named component must be of exactly that type, as WriteReference counts them, or
            // the index would point at another one. Without a name, derived types match as well.
            var matches = node.Components.Where(c => componentName is null ? wanted.IsInstanceOfType(c) : c.GetType() == wanted).ToList();
            // The index counts from 0 among the matches, so 1 picks the second. A negative one
            // makes the list throw an ArgumentException, which Read turns into a format error.
            return index < matches.Count ? matches[index]
                : throw new FormatException($"node \"{path}\" has no {wanted.Name}{(index > 0 ? $" #{index}" : "")}");
        }
        if (!AssetReference.IsReference(e))
            throw new FormatException($"a {t.Name} is a node reference or an asset reference, not {e.GetRawText()}");
        return AssetReference.Read(e, where).Resolve(ctx.Resolver, t, where);
    }

    /// <summary>
    /// The value's run-time type picks the form. An exception can come after part of the JSON has
    /// been written, so the output is of no use then.
    /// </summary>
    public static void Write(Utf8JsonWriter json, object? value, Type t, WriteContext ctx, string where)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); return;
            case string s: json.WriteStringValue(s); return;
            case bool b: json.WriteBooleanValue(b); return;
            case int i: json.WriteNumberValue(i); return;
            case long l: json.WriteNumberValue(l); return;
            case uint u: json.WriteNumberValue(u); return;
            case ulong u: json.WriteNumberValue(u); return;
            case short i: json.WriteNumberValue(i); return;
            case ushort u: json.WriteNumberValue(u); return;
            case byte u: json.WriteNumberValue(u); return;
            case sbyte i: json.WriteNumberValue(i); return;
            case float f: json.WriteNumberValue(f); return;
            case double d: json.WriteNumberValue(d); return;
            case decimal m: json.WriteNumberValue(m); return;
            case char c: json.WriteStringValue(c.ToString()); return;
            // A boxed enum does not match the integer cases above and so arrives here. A value
            // without a name is written as its digits, such as "7", which Enum.Parse also reads.
            case Enum en: json.WriteStringValue(en.ToString()); return;
            case Vector2 v: JsonVectors.WriteFloats(json, v.X, v.Y); return;
            case Vector3 v: JsonVectors.WriteFloats(json, v.X, v.Y, v.Z); return;
            case Vector4 v: JsonVectors.WriteFloats(json, v.X, v.Y, v.Z, v.W); return;
            case Quaternion q: JsonVectors.WriteFloats(json, q.X, q.Y, q.Z, q.W); return;
            case Color c: JsonVectors.WriteFloats(json, c.R, c.G, c.B, c.A); return;
            case Color32 c: JsonVectors.WriteFloats(json, c.R, c.G, c.B, c.A); return;
            case Rect r: JsonVectors.WriteFloats(json, r.X, r.Y, r.Width, r.Height); return;
            // Has to come before the object form below, so that an engine object is stored as a
            // reference and not field by field.
            case EngineObject o: WriteReference(json, o, ctx, where); return;
        }
        var type = value.GetType();
        // Takes arrays and List<> itself; other IList types go on to the support test below.
        if (value is IList list && (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))))
        {
            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            json.WriteStartArray();
            foreach (var item in list)
                Write(json, item, element, ctx, where);
            json.WriteEndArray();
            return;
        }
        if (!IsSupported(type))
            throw new ContentFormatException($"{where}: a {type.Name} cannot be saved in a template (mark it [Serializable] or leave it out of the saved fields).");
        json.WriteStartObject();
        foreach (var f in SavedFieldsOf(type))
        {
            json.WritePropertyName(f.Name);
            Write(json, f.GetValue(value), f.FieldType, ctx, where);
        }
        json.WriteEndObject();
    }

    /// <summary>
    /// Tries a place in the template first, then a stored asset, and otherwise writes null with a
    /// warning.
    /// </summary>
    private static void WriteReference(Utf8JsonWriter json, EngineObject o, WriteContext ctx, string where)
    {
        var node = o switch { Node n => n, Component c => c.Node, _ => null };
        // A destroyed object, or one whose node is not among the written paths, gets no node
        // reference.
        if (node is not null && EngineObject.IsAlive(o) && ctx.Paths.TryGetValue(node, out var path))
        {
            json.WriteStartObject();
            json.WriteString("node", path);
            if (o is Component component)
            {
                json.WriteString("component", component.GetType().FullName);
                // Counts only components of exactly the same type on the node: the third gets
                // index 2. The first is written without an index, since the reader starts from 0.
                var index = node.Components.Where(c => c.GetType() == component.GetType()).ToList().IndexOf(component);
                if (index > 0)
                    json.WriteNumber("index", index);
            }
            json.WriteEndObject();
            return;
        }
        // Nodes and components outside the template are not tried as assets; only other engine
        // objects are.
        if (node is null && EngineObject.IsAlive(o) && AssetReference.OriginOf(o) is { } origin)
        {
            origin.Write(json);
            return;
        }
        Log.Warning($"{where}: \"{o.Name}\" lies outside the template and is not a stored asset, so the template keeps no reference to it.");
        // Something must be written even for a lost reference: a property name may be waiting for
        // its value, and in an array the later items would move up.
        json.WriteNullValue();
    }
}
