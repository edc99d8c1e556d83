using System.Globalization;
using System.Text;

namespace Moonshell.Editor.Level;

/// <summary>The three text forms a level document is written in.</summary>
internal enum LevelTextForm
{
    /// <summary>JSON on one line, no spaces.</summary>
    Compact,

    /// <summary>
    /// The files' JSON: a container holding another container spreads over lines, one member per line and
    /// four spaces per level; any other container stays on one line. No space follows a colon.
    /// </summary>
    LaidOut,

    /// <summary>The laid-out text as a Lua chunk returning it: braces for brackets, bare keys with "=".</summary>
    Lua,
}

/// <summary>
/// Writes a level document straight from the model into UTF-8 bytes, in the form the level files have always
/// had: doubles in the 15-digit general form (1.2f widens to 1.20000004768372, whole numbers keep ".0"), text
/// outside ASCII as itself rather than as \u escapes. Whoever starts a container says whether it will hold
/// another container, which is all the layout needs to know ahead.
/// </summary>
internal sealed class LevelTextWriter : IDisposable
{
    private const int IndentStep = 4;
    private const int BufferSize = 1 << 16;
    private const int MaxDepth = 64;

    private readonly Stream _output;
    private readonly LevelTextForm _form;
    private readonly byte[] _buffer = new byte[BufferSize];
    private readonly bool[] _spread = new bool[MaxDepth];
    private readonly bool[] _started = new bool[MaxDepth];
    private int _length;
    private int _depth;
    private int _indent;
    private bool _afterName;

    public LevelTextWriter(Stream output, LevelTextForm form)
    {
        _output = output;
        _form = form;
        if (form == LevelTextForm.Lua)
            Raw("return\n"u8);
    }

    public void StartObject(bool holdsContainer) => Start((byte)'{', holdsContainer);

    public void StartArray(bool holdsContainer) => Start(_form == LevelTextForm.Lua ? (byte)'{' : (byte)'[', holdsContainer);

    public void EndObject() => End((byte)'}');

    public void EndArray() => End(_form == LevelTextForm.Lua ? (byte)'}' : (byte)']');

    public void StartObject(string name, bool holdsContainer)
    {
        Name(name);
        StartObject(holdsContainer);
    }

    public void StartArray(string name, bool holdsContainer)
    {
        Name(name);
        StartArray(holdsContainer);
    }

    /// <summary>A member's key; Lua takes a key of word characters bare.</summary>
    public void Name(string key)
    {
        Separate();
        if (_form == LevelTextForm.Lua && IsWord(key))
        {
            Text(key);
            Byte((byte)'=');
        }
        else
        {
            String(key);
            Byte((byte)':');
        }
        _afterName = true;
    }

    public void Int(int value)
    {
        BeginValue();
        Ensure(11);
        value.TryFormat(_buffer.AsSpan(_length), out int written, default, CultureInfo.InvariantCulture);
        _length += written;
    }

    public void Long(long value)
    {
        BeginValue();
        Ensure(20);
        value.TryFormat(_buffer.AsSpan(_length), out int written, default, CultureInfo.InvariantCulture);
        _length += written;
    }

    public void Double(double value)
    {
        if (!double.IsFinite(value))
            throw new InvalidOperationException(FormattableString.Invariant($"{value} cannot be stored in a level file"));
        BeginValue();
        Ensure(32);
        Span<byte> digits = _buffer.AsSpan(_length);
        value.TryFormat(digits, out int written, "G15", CultureInfo.InvariantCulture);
        _length += written;
        if (!digits[..written].ContainsAny((byte)'.', (byte)'E'))
            Raw(".0"u8);
    }

    public void Bool(bool value)
    {
        BeginValue();
        Raw(value ? "true"u8 : "false"u8);
    }

    public void Null()
    {
        BeginValue();
        Raw("null"u8);
    }

    /// <summary>A string value; none is written as the empty string.</summary>
    public void Value(string? value)
    {
        BeginValue();
        String(value);
    }

    public void Int(string name, int value)
    {
        Name(name);
        Int(value);
    }

    public void Double(string name, double value)
    {
        Name(name);
        Double(value);
    }

    public void Bool(string name, bool value)
    {
        Name(name);
        Bool(value);
    }

    public void Value(string name, string? value)
    {
        Name(name);
        Value(value);
    }

    /// <summary>Writes out what is buffered; the stream is the caller's.</summary>
    public void Flush()
    {
        _output.Write(_buffer, 0, _length);
        _length = 0;
    }

    public void Dispose() => Flush();

    private void Start(byte open, bool holdsContainer)
    {
        BeginValue();
        Byte(open);
        if (++_depth == MaxDepth)
            throw new InvalidOperationException("a level document nests too deep");
        bool spread = holdsContainer && _form != LevelTextForm.Compact;
        _spread[_depth] = spread;
        _started[_depth] = false;
        if (spread)
            _indent += IndentStep;
    }

    private void End(byte close)
    {
        if (_spread[_depth])
        {
            _indent -= IndentStep;
            NewLine();
        }
        Byte(close);
        _depth--;
    }

    private void BeginValue()
    {
        if (_afterName)
            _afterName = false;
        else
            Separate();
    }

    // Before a container's member: a comma after the first, and on a spread container a new line.
    private void Separate()
    {
        if (_depth == 0)
            return;
        if (_started[_depth])
            Byte((byte)',');
        _started[_depth] = true;
        if (_spread[_depth])
            NewLine();
    }

    private void NewLine()
    {
        Ensure(_indent + 1);
        _buffer[_length++] = (byte)'\n';
        _buffer.AsSpan(_length, _indent).Fill((byte)' ');
        _length += _indent;
    }

    private static bool IsWord(string key)
    {
        foreach (char c in key)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
                return false;
        }
        return key.Length > 0;
    }

    private void String(string? value)
    {
        Byte((byte)'"');
        if (value is not null)
        {
            int run = 0;
            for (int i = 0; i < value.Length; i++)
            {
                char c = value[i];
                if (c >= 32 && c != '"' && c != '\\' && c != 127 && !char.IsSurrogate(c))
                    continue;
                if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
                {
                    i++;
                    continue;
                }
                Text(value.AsSpan(run, i - run));
                Escape(c);
                run = i + 1;
            }
            Text(value.AsSpan(run));
        }
        Byte((byte)'"');
    }

    private void Escape(char c)
    {
        switch (c)
        {
            case '"': Raw("\\\""u8); break;
            case '\\': Raw("\\\\"u8); break;
            case '\n': Raw("\\n"u8); break;
            case '\r': Raw("\\r"u8); break;
            case '\t': Raw("\\t"u8); break;
            case '\f': Raw("\\f"u8); break;
            case '\b': Raw("\\b"u8); break;
            // Other control characters and halves of broken surrogate pairs are no characters to store as
            // written. Lua reads \uXXXX as nothing it knows, so its chunk says \u{X} for the same unit.
            default:
                Ensure(8);
                string hex = _form == LevelTextForm.Lua
                    ? "\\u{" + ((int)c).ToString("X", CultureInfo.InvariantCulture) + "}"
                    : "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture);
                Text(hex);
                break;
        }
    }

    private void Text(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
            return;
        int most = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (most > BufferSize)
        {
            Flush();
            _output.Write(Encoding.UTF8.GetBytes(text.ToArray()));
            return;
        }
        Ensure(most);
        _length += Encoding.UTF8.GetBytes(text, _buffer.AsSpan(_length));
    }

    private void Raw(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(_length));
        _length += bytes.Length;
    }

    private void Byte(byte value)
    {
        Ensure(1);
        _buffer[_length++] = value;
    }

    private void Ensure(int count)
    {
        if (_length + count > BufferSize)
            Flush();
    }
}
