using LitJson;

namespace Moonshell.Script.Json;

/// <summary>
/// How deep JSON may nest. The document library reads and writes by recursion, so text (or a document
/// a script built, possibly holding itself) nested tens of thousands deep would overflow the stack,
/// which no handler can catch; both are measured first, without recursion.
/// </summary>
public static class JsonDepth
{
    /// <summary>Far beyond any game data, far below what the library's recursion can stand.</summary>
    public const int Limit = 512;

    /// <summary>Refuses text whose arrays and objects nest deeper than <see cref="Limit"/>.</summary>
    /// <exception cref="FormatException">Nested too deep; the message names where.</exception>
    public static void CheckText(string text)
    {
        var depth = 0;
        var inString = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (inString)
            {
                if (c == '\\') i++;
                else if (c == '"') inString = false;
            }
            else if (c == '"') inString = true;
            else if (c is '[' or '{')
            {
                if (++depth > Limit) throw TooDeep($"at character {i + 1}");
            }
            else if (c is ']' or '}') depth--;
        }
    }

    /// <summary>Refuses a document nested deeper than <see cref="Limit"/>, which includes one that holds itself.</summary>
    /// <exception cref="FormatException">Nested too deep.</exception>
    public static void CheckDocument(JsonData data)
    {
        var pending = new Stack<(JsonData Value, int Depth)>();
        pending.Push((data, 0));
        while (pending.TryPop(out var item))
        {
            if (!item.Value.IsArray && !item.Value.IsObject) continue;
            if (item.Depth + 1 > Limit) throw TooDeep("in a document (or it holds itself)");
            if (item.Value.IsArray)
            {
                for (var i = 0; i < item.Value.Count; i++)
                    if (item.Value[i] is { } element) pending.Push((element, item.Depth + 1));
            }
            else
            {
                foreach (var key in item.Value.Keys)
                    if (item.Value[key] is { } value) pending.Push((value, item.Depth + 1));
            }
        }
    }

    private static FormatException TooDeep(string where) =>
        new(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"JSON nested deeper than {Limit} levels {where}"));
}
