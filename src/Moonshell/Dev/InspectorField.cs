/*
 * Reads and writes one field of a live component through reflection, with text as the form both
 * ways. Of makes one object per field that SerializedFields lists for each component on a node.
 * The field's declared type alone gives its kind, which picks the parser in TrySet and the wording
 * of the error. TrySet and Toggle both end in Apply, the only place that writes the field, so the
 * follow-up work after a write belongs there. No value is cached, so the text follows changes made
 * elsewhere.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Dev;

/// <summary>
/// One saved field of a component as the inspector shows it, and the edits it takes: numbers, toggles,
/// colours (four numbers 0–1) and vectors typed as space-separated numbers. Other kinds are shown only.
/// </summary>
public sealed class InspectorField(Component component, FieldInfo saved)
{
    public Component Component { get; } = component;

    public string Name => saved.Name;

    public Type Type => saved.FieldType;

    /// <summary>
    /// A value type comes back as a boxed copy; changing that copy leaves the component as it was,
    /// so edits must go through Apply.
    /// </summary>
    public object? Value => saved.GetValue(Component);

    public bool IsEditable => Kind(saved.FieldType) != FieldKind.Other;

    public bool IsToggle => saved.FieldType == typeof(bool);

    /// <summary>The value as the inspector prints it, and as an edit would be typed.</summary>
    public string Text => Format(Value);

    /// <summary>The saved fields of every component of <paramref name="node"/>, component by component.</summary>
    public static IEnumerable<InspectorField> Of(Node node) =>
        node.Components.SelectMany(c => SerializedFields.Of(c.GetType()).Select(f => new InspectorField(c, f)));

    public void Toggle()
    {
        if (IsToggle) Apply(!(bool)Value!);
    }

    /// <summary>Sets the field from typed text; false, with the reason, when the text is not a value of its kind.</summary>
    public bool TrySet(string text, out string? error)
    {
        error = null;
        // Only the colour and vector arms use these parts. The scalar arms parse the whole trimmed
        // text, so "1 2" fails for a whole number but is a valid Vector2.
        var numbers = text.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
        object? value = Kind(saved.FieldType) switch
        {
            FieldKind.Toggle => bool.TryParse(text.Trim(), out var b) ? b : null,
            FieldKind.Integer => long.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? ConvertInteger(l) : null,
            FieldKind.Number => double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? Convert.ChangeType(d, saved.FieldType, CultureInfo.InvariantCulture) : null,
            FieldKind.Colour => Floats(numbers, 3, 4) is { } c ? new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1) : null,
            FieldKind.Vector2 => Floats(numbers, 2, 2) is { } v2 ? new Vector2(v2[0], v2[1]) : null,
            FieldKind.Vector3 => Floats(numbers, 3, 3) is { } v3 ? new Vector3(v3[0], v3[1], v3[2]) : null,
            FieldKind.Vector4 => Floats(numbers, 4, 4) is { } v4 ? new Vector4(v4[0], v4[1], v4[2], v4[3]) : null,
            _ => null,
        };
        // Null marks failure in every arm: a parsed value is a boxed struct and so never null.
        if (value is null)
        {
            error = IsEditable ? $"'{text}' is not a {Describe(saved.FieldType)}" : $"{Name} cannot be edited here";
            return false;
        }
        Apply(value);
        return true;
    }

    /// <summary>
    /// Narrows to the field's exact type, because SetValue does not accept a boxed long for a
    /// smaller integer field. 300 for a byte overflows and gives null, which TrySet reports as bad
    /// text.
    /// </summary>
    private object? ConvertInteger(long value)
    {
        try
        {
            return Convert.ChangeType(value, saved.FieldType, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            return null;
        }
    }

    /// <summary>Writes the value and lets the component catch up, as it does after a template fills it.</summary>
    private void Apply(object value)
    {
        saved.SetValue(Component, value);
        if (Component is ICopyHook hook) hook.OnCopied();
        if (Component is Graphic graphic) graphic.SetAllDirty();
        // A graphic on the same node is drawn from this rectangle, so it has to be rebuilt too.
        if (Component is RectTransform rect) rect.Node.GetComponent<Graphic>()?.SetAllDirty();
    }

    /// <summary>
    /// Null when the count is outside min to max or a part does not parse: "1 2" with min 3 is
    /// refused whole, never filled up.
    /// </summary>
    private static float[]? Floats(string[] parts, int min, int max)
    {
        if (parts.Length < min || parts.Length > max) return null;
        var values = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i])) return null;
        return values;
    }

    private enum FieldKind { Other, Toggle, Integer, Number, Colour, Vector2, Vector3, Vector4 }

    /// <summary>
    /// GetTypeCode reports an enum as its underlying integer type, hence the IsEnum check that
    /// keeps enums read-only.
    /// </summary>
    private static FieldKind Kind(Type type) => Type.GetTypeCode(type) switch
    {
        TypeCode.Boolean => FieldKind.Toggle,
        TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64
            => type.IsEnum ? FieldKind.Other : FieldKind.Integer,
        TypeCode.Single or TypeCode.Double => FieldKind.Number,
        _ when type == typeof(Color) => FieldKind.Colour,
        _ when type == typeof(Vector2) => FieldKind.Vector2,
        _ when type == typeof(Vector3) => FieldKind.Vector3,
        _ when type == typeof(Vector4) => FieldKind.Vector4,
        _ => FieldKind.Other,
    };

    private static string Describe(Type type) => Kind(type) switch
    {
        FieldKind.Toggle => "true or false",
        FieldKind.Integer => "whole number",
        FieldKind.Number => "number",
        FieldKind.Colour => "colour (r g b [a], 0 to 1)",
        _ => $"{type.Name} (numbers apart by spaces)",
    };

    /// <summary>
    /// Order matters: float and double are primitive and formattable too, so they must come before
    /// the IFormattable arm to be rounded.
    /// </summary>
    private static string Format(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        float f => f.ToString("0.###", CultureInfo.InvariantCulture),
        double d => d.ToString("0.###", CultureInfo.InvariantCulture),
        IFormattable n when value.GetType().IsPrimitive => n.ToString(null, CultureInfo.InvariantCulture),
        Color c => Join(c.R, c.G, c.B, c.A),
        Vector2 v => Join(v.X, v.Y),
        Vector3 v => Join(v.X, v.Y, v.Z),
        Vector4 v => Join(v.X, v.Y, v.Z, v.W),
        string s => "\"" + s + "\"",
        EngineObject o => $"{o.GetType().Name} \"{o.Name}\"",
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Parts are parted by spaces with a dot for decimals, which TrySet can split again: (1, 0.5,
    /// 0) prints as "1 0.5 0".
    /// </summary>
    private static string Join(params float[] values) => string.Join(" ", values.Select(v => v.ToString("0.###", CultureInfo.InvariantCulture)));
}
