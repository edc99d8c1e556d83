using System.Text;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Content;

/// <summary>Text or binary data as stored ("script.bytes", "config.txt").</summary>
public sealed class TextAsset(byte[] bytes) : EngineObject
{
    private string? _text;

    public byte[] Bytes { get; private set; } = bytes;

    /// <summary>The bytes as UTF-8 text (a byte-order mark is honoured).</summary>
    public string Text => _text ??= DecodeText(Bytes);

    private static string DecodeText(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    protected override void OnDestroyed()
    {
        Bytes = [];
        _text = null;
    }
}
