/*
 * Recognises one rich-text tag at a given '<' and returns what it says as a MarkupTag value.
 * TryParse cuts out the text between the brackets, NameKind classifies the name, and TryNumber,
 * TryColor or TryQuad reads the value that kind needs. No state is kept between calls, so pairing
 * opening with closing tags is left to the caller. The tag may be partly filled when TryParse
 * returns false, so its fields count only after true.
 */
using System.Globalization;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Ui;

public enum MarkupTagKind { None, Bold, Italic, Size, Color, Quad }

/// <summary>One rich-text tag recognised at a position of a text.</summary>
public struct MarkupTag
{
    public MarkupTagKind Kind;
    public bool Closing;
    /// <summary>Characters the tag occupies, brackets included.</summary>
    public int Length;
    /// <summary>
    /// Read from opening size tags and quads; a closing tag leaves it at zero.
    /// </summary>
    public float Size;
    public Color32 Color;
    /// <summary>Quad width as a multiple of its size.</summary>
    public float Width;
}

/// <summary>The rich-text tags texts understand: b, i, size, color and quad (an empty placeholder).</summary>
public static class TextMarkup
{
    /// <summary>Reads the tag that starts at <paramref name="start"/> (a '&lt;'); false when it is none of ours.</summary>
    public static bool TryParse(string text, int start, Color32 currentColor, out MarkupTag tag)
    {
        tag = default;
        // A '<' as the last character is fine: searching from the very end of the string finds
        // nothing and returns -1.
        int end = text.IndexOf('>', start + 1);
        if (end < 0) return false;
        var body = text.AsSpan(start + 1, end - start - 1);
        // Another '<' before the '>' makes this one plain text. In "a < b <b>" the first '<' is
        // refused, while a call at the second still finds the bold tag.
        if (body.IndexOf('<') >= 0) return false;
        tag.Length = end - start + 1;
        if (body.Length > 0 && body[0] == '/')
        {
            tag.Closing = true;
            // Spaces around a closing name are dropped, so "</ b >" closes bold, but "</size=3>"
            // is refused because "size=3" is no known name. A quad encloses nothing and has no
            // closing form.
            tag.Kind = NameKind(body[1..].Trim());
            return tag.Kind is not (MarkupTagKind.None or MarkupTagKind.Quad);
        }

        // The name ends at the first '=' or space. "<size=20>" gives 4, while "<size =20>" stops
        // at the space and fails the '=' check below. Bold and italic accept neither character.
        int eq = body.IndexOfAny('=', ' ');
        var name = eq < 0 ? body : body[..eq];
        tag.Kind = NameKind(name);
        switch (tag.Kind)
        {
            case MarkupTagKind.Bold:
            case MarkupTagKind.Italic:
                return eq < 0;
            case MarkupTagKind.Size:
                return eq >= 0 && body[eq] == '=' && TryNumber(body[(eq + 1)..], out tag.Size) && tag.Size > 0;
            case MarkupTagKind.Color:
                if (eq < 0 || body[eq] != '=') return false;
                // An unreadable colour still counts as markup and keeps the colour in force.
                tag.Color = TryColor(Unquote(body[(eq + 1)..].Trim()), out var c) ? c : currentColor;
                return true;
            case MarkupTagKind.Quad:
                return TryQuad(body[name.Length..], ref tag);
            default:
                return false;
        }
    }

    private static MarkupTagKind NameKind(ReadOnlySpan<char> name)
    {
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) return MarkupTagKind.Bold;
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) return MarkupTagKind.Italic;
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) return MarkupTagKind.Size;
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) return MarkupTagKind.Color;
        if (name.Equals("quad", StringComparison.OrdinalIgnoreCase)) return MarkupTagKind.Quad;
        return MarkupTagKind.None;
    }

    /// <summary>
    /// Reads key=value pairs until the text runs out, so " size=20 width=0.5" gives Size 20 and
    /// Width 0.5. Size is required, width defaults to 1 and may be 0, and a repeated key overwrites
    /// the earlier value.
    /// </summary>
    private static bool TryQuad(ReadOnlySpan<char> attributes, ref MarkupTag tag)
    {
        tag.Width = 1;
        bool hasSize = false;
        while (true)
        {
            attributes = attributes.TrimStart();
            if (attributes.IsEmpty) break;
            int eq = attributes.IndexOf('=');
            // Covers both a word without '=' (-1) and a missing key (0), as in "<quad=5>".
            if (eq <= 0) return false;
            var key = attributes[..eq].Trim();
            attributes = attributes[(eq + 1)..].TrimStart();
            int stop = attributes.IndexOf(' ');
            var value = Unquote(stop < 0 ? attributes : attributes[..stop]);
            attributes = stop < 0 ? ReadOnlySpan<char>.Empty : attributes[stop..];
            if (key.Equals("size", StringComparison.OrdinalIgnoreCase))
            {
                if (!TryNumber(value, out tag.Size) || tag.Size <= 0) return false;
                hasSize = true;
            }
            else if (key.Equals("width", StringComparison.OrdinalIgnoreCase))
            {
                if (!TryNumber(value, out tag.Width) || tag.Width < 0) return false;
            }
            // Other attributes (material, uv rectangle) mean nothing to an empty placeholder.
        }
        return hasSize;
    }

    /// <summary>
    /// Strips one pair of matching quotes. The length check keeps a lone quote from producing the
    /// invalid range 1..0.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s) =>
        s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0] ? s[1..^1] : s;

    /// <summary>
    /// The invariant culture keeps '.' as the decimal separator whatever the machine's regional
    /// settings.
    /// </summary>
    private static bool TryNumber(ReadOnlySpan<char> s, out float value) =>
        float.TryParse(Unquote(s.Trim()), NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Text starting with '#' is decided by its hex digits alone; anything else is looked up by
    /// name, ignoring case.
    /// </summary>
    public static bool TryColor(ReadOnlySpan<char> s, out Color32 color)
    {
        color = default;
        if (s.Length > 0 && s[0] == '#')
        {
            var hex = s[1..];
            if (hex.Length is not (3 or 4 or 6 or 8)) return false;
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
            switch (hex.Length)
            {
                // Every length is brought to eight digits, red first and alpha last. #f80 becomes
                // f80f, then ff8800ff, which is (255, 136, 0, 255); three and six digits get full
                // alpha.
                case 3: v = Expand((v << 4) | 0xF); goto case 8;
                case 4: v = Expand(v); goto case 8;
                case 6: v = (v << 8) | 0xFF; goto case 8;
                case 8: color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v); return true;
            }
        }
        foreach (var (name, value) in s_named)
            if (s.Equals(name, StringComparison.OrdinalIgnoreCase)) { color = value; return true; }
        return false;
    }

    // Four hex digits, one per channel, each doubled (#abcd -> #aabbccdd).
    private static uint Expand(uint v)
    {
        uint r = 0;
        for (int i = 3; i >= 0; i--)
        {
            // Takes the digits from the highest down, so the channels keep their order; a digit 8
            // becomes 0x88.
            uint d = (v >> (i * 4)) & 0xF;
            r = (r << 8) | (d << 4) | d;
        }
        return r;
    }

    /// <summary>
    /// Here green is the half-bright (0, 128, 0); full green is lime.
    /// </summary>
    private static readonly (string, Color32)[] s_named =
    [
        ("black", new Color32(0, 0, 0, 255)), ("white", new Color32(255, 255, 255, 255)),
        ("red", new Color32(255, 0, 0, 255)), ("green", new Color32(0, 128, 0, 255)),
        ("lime", new Color32(0, 255, 0, 255)), ("blue", new Color32(0, 0, 255, 255)),
        ("yellow", new Color32(255, 255, 0, 255)), ("cyan", new Color32(0, 255, 255, 255)),
        ("aqua", new Color32(0, 255, 255, 255)), ("magenta", new Color32(255, 0, 255, 255)),
        ("fuchsia", new Color32(255, 0, 255, 255)), ("grey", new Color32(128, 128, 128, 255)),
        ("gray", new Color32(128, 128, 128, 255)), ("orange", new Color32(255, 165, 0, 255)),
        ("purple", new Color32(128, 0, 128, 255)), ("brown", new Color32(165, 42, 42, 255)),
        ("navy", new Color32(0, 0, 128, 255)), ("teal", new Color32(0, 128, 128, 255)),
        ("olive", new Color32(128, 128, 0, 255)), ("maroon", new Color32(128, 0, 0, 255)),
        ("silver", new Color32(192, 192, 192, 255)), ("lightblue", new Color32(173, 216, 230, 255)),
        ("darkblue", new Color32(0, 0, 160, 255)),
    ];
}
