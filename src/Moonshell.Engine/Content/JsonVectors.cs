/*
 * Turns fixed-length JSON number arrays into float vectors and back, with ReadFloats doing the
 * checking for the vector readers and WriteFloats emitting components in the order given.
 */
using System.Numerics;
using System.Text.Json;

namespace Moonshell.Engine.Content;

/// <summary>Reading and writing of the number arrays that stored assets use for vectors and colours.</summary>
internal static class JsonVectors
{
    public static float[] ReadFloats(JsonElement e, int count)
    {
        // The length must match exactly: [1, 2] read as a Vector3 is refused, not padded with
        // zero.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            throw new FormatException($"expected an array of {count} numbers, found {e.GetRawText()}");
        var values = new float[count];
        var i = 0;
        foreach (var item in e.EnumerateArray())
            values[i++] = item.GetSingle();
        return values;
    }

    /// <summary>
    /// The var pattern matches any value, so it only names the array and the default arm is not
    /// reached.
    /// </summary>
    public static Vector2 ReadVector2(JsonElement e) => ReadFloats(e, 2) is var f ? new Vector2(f[0], f[1]) : default;

    public static Vector3 ReadVector3(JsonElement e) => ReadFloats(e, 3) is var f ? new Vector3(f[0], f[1], f[2]) : default;

    public static Vector4 ReadVector4(JsonElement e) => ReadFloats(e, 4) is var f ? new Vector4(f[0], f[1], f[2], f[3]) : default;

    public static void WriteFloats(Utf8JsonWriter json, params ReadOnlySpan<float> values)
    {
        json.WriteStartArray();
        foreach (var v in values)
            json.WriteNumberValue(v);
        json.WriteEndArray();
    }
}
