/*
 * Turns a clip's JSON into a list of typed curves and a length, or takes ready-made curves from
 * code. When loading, the constructor hands Parse to the inherited Read; Parse walks the root
 * object, ReadCurve builds one curve from each array element, and ReadKey and Vector read its keys
 * and their values. A source name passed down the chain grows into a position such as "curve 2 key
 * 3" for error messages. Unknown member names are rejected at all three levels with a
 * ContentFormatException, so a misspelt name stops the load rather than being ignored.
 */
using System.Numerics;
using System.Text.Json;
using Moonshell.Engine.Content;

namespace Moonshell.Engine.Animation;

/// <summary>
/// Curves over time for a node and those below it. Stored as JSON:
/// <c>{"length": 1.2, "wrapMode": "Loop", "curves": [{"path": "hips/leg", "property": "localRotation",
/// "interpolation": "linear", "keys": [{"t": 0, "v": [0, 0, 0, 1]}, …]}, …]}</c>. Transform curves are
/// "localPosition", "localRotation" (x, y, z, w), "localScale" and "localEulerAngles"; any other property is a
/// member of the component named by "component". Keys may carry "in" and "out" slopes for hermite curves.
/// The length is the last key's time unless given.
/// </summary>
public sealed class AnimationClip : AnimationData
{
    /// <summary>
    /// Filled by Parse or by the in-code constructor; Curves exposes this same list as a read-only
    /// view, not a copy.
    /// </summary>
    private readonly List<ClipCurve> _curves = new();

    public AnimationClip(byte[] json, string source) : base(json, source) => Read(source, root => Parse(root, source));

    /// <summary>A clip made in code.</summary>
    public AnimationClip(string name, float length, WrapMode wrapMode, IEnumerable<ClipCurve> curves) : base("{}"u8.ToArray(), name)
    {
        // Parse does not run on this path, so the length is stored as given and is not worked out
        // from the curves.
        Name = name;
        _curves.AddRange(curves);
        WrapMode = wrapMode;
        Length = length;
    }

    /// <summary>Seconds from the first frame to the last.</summary>
    public float Length { get; private set; }
    public WrapMode WrapMode { get; private set; }
    public IReadOnlyList<ClipCurve> Curves => _curves;

    private void Parse(JsonElement root, string source)
    {
        // Null means no length was given, which keeps an explicit 0 distinct and lets "length"
        // stand before or after "curves".
        float? length = null;
        foreach (var p in root.EnumerateObject())
        {
            var where = $"{source}: \"{p.Name}\"";
            switch (p.Name)
            {
                case "length": length = Number(p.Value, where); break;
                case "wrapMode": WrapMode = Named<WrapMode>(p.Value, where); break;
                case "curves":
                    var i = 0;
                    foreach (var c in p.Value.EnumerateArray()) _curves.Add(ReadCurve(c, $"{source}: curve {++i}"));
                    break;
                default: throw new ContentFormatException($"{source}: unknown clip key \"{p.Name}\".");
            }
        }
        // Without a given length the longest curve decides: durations of 0.5 and 1.2 give 1.2. Max
        // throws on an empty sequence, so a clip without curves gets 0 here.
        Length = length ?? (_curves.Count == 0 ? 0 : _curves.Max(c => c.Curve.Duration));
        // The negated comparison also catches NaN, which a plain "Length < 0" would let through.
        // Zero is accepted.
        if (!(Length >= 0) || float.IsInfinity(Length)) throw new ContentFormatException($"{source}: the clip's length must be a number of seconds, not {Length}.");
    }

    private static ClipCurve ReadCurve(JsonElement e, string where)
    {
        string path = "", property = "";
        string? component = null;
        var interpolation = CurveInterpolation.Linear;
        var keys = new List<Keyframe>();
        var hasTangents = false;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "path": path = p.Value.GetString() ?? ""; break;
                case "property": property = p.Value.GetString() ?? ""; break;
                case "component": component = p.Value.GetString(); break;
                case "interpolation": interpolation = Named<CurveInterpolation>(p.Value, $"{where} \"interpolation\""); break;
                case "keys":
                    foreach (var k in p.Value.EnumerateArray())
                    {
                        var key = ReadKey(k, $"{where} key {keys.Count + 1}");
                        // Slopes written as zero count the same as slopes left out; one non-zero
                        // slope on any key marks the whole curve as having its own.
                        hasTangents |= key.InTangent != Vector4.Zero || key.OutTangent != Vector4.Zero;
                        keys.Add(key);
                    }
                    break;
                default: throw new ContentFormatException($"{where}: unknown curve key \"{p.Name}\".");
            }
        }
        // The four transform names win even when a component is given; the component is then
        // dropped below. Other names need a component.
        var target = property switch
        {
            "localPosition" => CurveTarget.LocalPosition,
            "localRotation" => CurveTarget.LocalRotation,
            "localScale" => CurveTarget.LocalScale,
            "localEulerAngles" => CurveTarget.LocalEulerAngles,
            _ when component is not null && property.Length > 0 => CurveTarget.Property,
            _ => throw new ContentFormatException($"{where}: \"property\" is localPosition, localRotation, localScale or localEulerAngles, or a member of the \"component\" given; found \"{property}\"."),
        };
        if (keys.Count == 0) throw new ContentFormatException($"{where}: a curve needs at least one key.");
        // Done after the loop because "interpolation" may follow "keys" in the JSON.
        if (interpolation == CurveInterpolation.Hermite && !hasTangents) keys = [.. AnimationCurve.WithAutoTangents(keys)];
        try
        {
            var curve = new AnimationCurve(keys, interpolation, target == CurveTarget.LocalRotation);
            return new ClipCurve(path, target, curve, target == CurveTarget.Property ? component : null, target == CurveTarget.Property ? property : null);
        }
        catch (ArgumentException ex)
        {
            // Adds the curve's position to what AnimationCurve or ClipCurve objects to, so the
            // author can find it.
            throw new ContentFormatException($"{where}: {ex.Message}", ex);
        }
    }

    private static Keyframe ReadKey(JsonElement e, string where)
    {
        // Only the time is required, hence nullable; a missing "v", "in" or "out" reads as zeros.
        float? time = null;
        Vector4 value = default, tin = default, tout = default;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "t": time = Number(p.Value, where + " \"t\""); break;
                case "v": value = Vector(p.Value, where + " \"v\""); break;
                case "in": tin = Vector(p.Value, where + " \"in\""); break;
                case "out": tout = Vector(p.Value, where + " \"out\""); break;
                default: throw new ContentFormatException($"{where}: unknown key member \"{p.Name}\".");
            }
        }
        return new Keyframe(time ?? throw new ContentFormatException($"{where} has no time \"t\"."), value, tin, tout);
    }

    /// <summary>One to four numbers; a single number may stand alone.</summary>
    private static Vector4 Vector(JsonElement e, string where)
    {
        // A bare 2 becomes (2, 0, 0, 0).
        if (e.ValueKind == JsonValueKind.Number) return new Vector4(e.GetSingle(), 0, 0, 0);
        // The kind is tested first because GetArrayLength throws on anything but an array. The
        // upper bound keeps the writes below inside the four-element span.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is < 1 or > 4)
            throw new ContentFormatException($"{where} must be one to four numbers, not {e.GetRawText()}.");
        Span<float> v = stackalloc float[4];
        var i = 0;
        foreach (var n in e.EnumerateArray()) v[i++] = Number(n, where);
        return new Vector4(v[0], v[1], v[2], v[3]);
    }
}
