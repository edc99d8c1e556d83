using System.Text;
using Moonshell.Engine.Platform;
using Moonshell.Script;

namespace Moonshell.Net.Archives;

/// <summary>Network reachability, the Unix clock, URL escaping and the shell's own base64 coder.</summary>
[ScriptClass]
public static class nettool
{
    // Five runs of 13 symbols, interleaved; the padding symbol is the last of the 65 and is taken out.
    // Every party that exchanges coded text with the scripts uses this same table.
    private static readonly string[] AlphabetRuns = ["ABCDEFGHIJKLM", "NOPQRSTUVWXYZ", "abcdefghijklm", "nopqrstuvwxyz", "0123456789-_="];

    internal const byte placeHolder = (byte)'=';

    internal static readonly byte[] encodingTable = BuildEncodingTable();

    internal static readonly byte[] decodingTable = BuildDecodingTable(encodingTable);

    // The epoch stays host-side: scripts read the clock through timestamp.
    [ScriptHidden]
    public static readonly DateTime t19700101 = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static long timestamp => (long)Math.Round((DateTime.UtcNow - t19700101).TotalMilliseconds);

    public static bool isconnect => Services.Network.Reachability != NetworkReachability.NotReachable;

    /// <summary>
    /// Whether a request to <paramref name="url"/> can be tried: with a network, or to this machine itself, which a
    /// machine without any network still reaches (a local content server, a test server).
    /// </summary>
    [ScriptHidden]
    public static bool CanReach(string url) =>
        isconnect || (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.IsLoopback || uri.IsFile));

    /// <summary>Whether any of <paramref name="urls"/> can be tried, as <see cref="CanReach(string)"/> says.</summary>
    [ScriptHidden]
    public static bool CanReachAny(IEnumerable<string> urls) => isconnect || urls.Any(CanReach);

    public static bool isdatanetwork => Services.Network.Reachability == NetworkReachability.ReachableViaCarrierDataNetwork;

    public static bool isareanetwork => Services.Network.Reachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>UTF-8 percent-encoding of everything but the unreserved characters; a space becomes %20.</summary>
    public static string doescapeurl(string param) => string.IsNullOrEmpty(param) ? "" : Uri.EscapeDataString(param);

    /// <summary>Undoes percent-encoding, reading the bytes as UTF-8; "" for an empty text.</summary>
    public static string unescapeurl(string param) => string.IsNullOrEmpty(param) ? "" : Uri.UnescapeDataString(param);

    /// <summary>The text's UTF-8 bytes in the shell's own base64 coding, with every "#" written as "@".</summary>
    public static string encodestring(string param) =>
        Encoding.ASCII.GetString(encodebyte(Encoding.UTF8.GetBytes(param ?? ""))).Replace('#', '@');

    /// <summary>Decodes text of the shell's own base64 coding and reads the bytes as UTF-8; an "@" is not turned back into "#".</summary>
    public static string decodestring(string param) => Encoding.UTF8.GetString(decodebyte(Encoding.UTF8.GetBytes(param ?? "")));

    [ScriptHidden]
    public static byte[] encodebyte(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var result = new byte[(data.Length + 2) / 3 * 4];
        var full = data.Length - data.Length % 3;
        var o = 0;
        for (var i = 0; i < full; i += 3)
        {
            var bits = (data[i] << 16) | (data[i + 1] << 8) | data[i + 2];
            result[o++] = encodingTable[(bits >> 18) & 63];
            result[o++] = encodingTable[(bits >> 12) & 63];
            result[o++] = encodingTable[(bits >> 6) & 63];
            result[o++] = encodingTable[bits & 63];
        }
        switch (data.Length - full)
        {
            case 1:
                {
                    var bits = data[full] << 16;
                    result[o++] = encodingTable[(bits >> 18) & 63];
                    result[o++] = encodingTable[(bits >> 12) & 63];
                    result[o++] = placeHolder;
                    result[o] = placeHolder;
                    break;
                }
            case 2:
                {
                    var bits = (data[full] << 16) | (data[full + 1] << 8);
                    result[o++] = encodingTable[(bits >> 18) & 63];
                    result[o++] = encodingTable[(bits >> 12) & 63];
                    result[o++] = encodingTable[(bits >> 6) & 63];
                    result[o] = placeHolder;
                    break;
                }
        }
        return result;
    }

    /// <summary>Decodes coded text; bytes of 128 or above are ignored, other unknown symbols count as 0.</summary>
    public static byte[] decodebyte(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var symbols = discardnonbase64bytes(data);
        var m = symbols.Length;
        if (m < 4)
            throw new FormatException($"Coded text needs at least 4 symbols, got {m}.");
        if (m % 4 != 0)
            throw new FormatException($"Coded text has {m} symbols, which is not a multiple of 4.");
        var padding = symbols[m - 2] == placeHolder ? 2 : symbols[m - 1] == placeHolder ? 1 : 0;
        var result = new byte[m / 4 * 3 - padding];
        var o = 0;
        for (var i = 0; i < m; i += 4)
        {
            var bits = (decodingTable[symbols[i]] << 18) | (decodingTable[symbols[i + 1]] << 12)
                | (decodingTable[symbols[i + 2]] << 6) | decodingTable[symbols[i + 3]];
            result[o++] = (byte)(bits >> 16);
            if (o < result.Length)
                result[o++] = (byte)(bits >> 8);
            if (o < result.Length)
                result[o++] = (byte)bits;
        }
        return result;
    }

    [ScriptHidden]
    public static byte[] discardnonbase64bytes(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var kept = 0;
        foreach (var b in data)
        {
            if (isvalidbase64byte(b))
                kept++;
        }
        if (kept == data.Length)
            return (byte[])data.Clone();
        var result = new byte[kept];
        var o = 0;
        foreach (var b in data)
        {
            if (isvalidbase64byte(b))
                result[o++] = b;
        }
        return result;
    }

    [ScriptHidden]
    public static bool isvalidbase64byte(byte b) => b == placeHolder || b < 128;

    /// <summary>Zero-filling right shift of a 32-bit value.</summary>
    [ScriptHidden]
    public static int foo(int x, int y)
    {
        if (y <= 0)
            return x;
        return y >= 32 ? 0 : (int)((uint)x >> y);
    }

    private static byte[] BuildEncodingTable()
    {
        var runLength = AlphabetRuns[0].Length;
        var table = new List<byte>(AlphabetRuns.Length * runLength);
        for (var k = 0; k < AlphabetRuns.Length * runLength; k++)
        {
            var symbol = (byte)AlphabetRuns[k % AlphabetRuns.Length][k / AlphabetRuns.Length];
            if (symbol != placeHolder)
                table.Add(symbol);
        }
        return [.. table];
    }

    private static byte[] BuildDecodingTable(byte[] encoding)
    {
        var table = new byte[128];
        for (var i = 0; i < encoding.Length; i++)
            table[encoding[i]] = (byte)i;
        return table;
    }
}
