using LitJson;

namespace Moonshell.Editor.Level;

/// <summary>An edit file that cannot be read; the message names the element and the key at fault.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string message)
        : base(message)
    {
    }

    public LevelFileException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>
    /// Reads element <paramref name="index"/> of list <paramref name="list"/>; any failure inside comes back
    /// as a <see cref="LevelFileException"/> whose message starts with the element's place, e.g. "allCell[3]: ".
    /// </summary>
    internal static T ReadElement<T>(string list, int index, JsonData element, Func<JsonData, T> read) =>
        Read(FormattableString.Invariant($"{list}[{index}]"), element, read);

    internal static T Read<T>(string place, JsonData element, Func<JsonData, T> read)
    {
        try
        {
            if (element is null)
                throw new LevelFileException("the element is null");
            return read(element);
        }
        catch (LevelFileException e)
        {
            throw new LevelFileException(place + ": " + e.Message, e);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException
                                       or InvalidCastException or KeyNotFoundException or ArgumentException)
        {
            throw new LevelFileException(place + ": " + e.Message, e);
        }
    }
}
