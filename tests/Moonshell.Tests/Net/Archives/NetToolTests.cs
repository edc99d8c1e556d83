/*
 * Covers the nettool helpers: a Base64-like coding with its own alphabet, URL escaping, an
 * unsigned right shift, network state and the clock. The coding is checked against the framework's
 * Base64 by swapping symbols, then decoded again for a round trip. Network state comes from a
 * replaceable platform service, so those cases put in a fixed answer.
 */
using System.Text;
using Moonshell.Engine.Platform;
using Moonshell.Net.Archives;

namespace Moonshell.Tests.Net.Archives;

public sealed class NetToolTests
{
    private const string StandardAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/";

    [Fact]
    public void The_alphabet_interleaves_five_runs_without_the_padding_symbol()
    {
        // Each group of five takes the next symbol from A-M, N-Z, a-m, n-z and a run of the digits
        // followed by - and _. That fifth run has only 12 symbols, so the last group is MZmz, and
        // 12 * 5 + 4 gives 64.
        Assert.Equal("ANan0BObo1CPcp2DQdq3ERer4FSfs5GTgt6HUhu7IViv8JWjw9KXkx-LYly_MZmz", Encoding.ASCII.GetString(nettool.encodingTable));
        Assert.Equal(64, nettool.encodingTable.Distinct().Count());
        Assert.DoesNotContain(nettool.placeHolder, nettool.encodingTable);
        Assert.All(nettool.encodingTable, b => Assert.True(b < 128));
        for (var i = 0; i < 64; i++)
            Assert.Equal(i, nettool.decodingTable[nettool.encodingTable[i]]);
        // A symbol outside the alphabet reads as 0, the same value as A, so the table alone cannot
        // tell the two apart.
        Assert.Equal(0, nettool.decodingTable['*']);
    }

    [Theory]
    [InlineData(new byte[] { 0x4d }, 2)]
    [InlineData(new byte[] { 0x4d, 0x61 }, 1)]
    [InlineData(new byte[] { 0x4d, 0x61, 0x6e }, 0)]
    [InlineData(new byte[] { 0, 255, 128, 7, 9 }, 1)]
    public void Encoding_follows_base64_layout_and_padding(byte[] data, int padding)
    {
        var coded = nettool.encodebyte(data);
        // Each started group of three bytes gives four symbols: 5 bytes give (5 + 2) / 3 = 2
        // groups, so 8 symbols.
        Assert.Equal((data.Length + 2) / 3 * 4, coded.Length);
        Assert.Equal(padding, coded.Count(b => b == nettool.placeHolder));
        Assert.Equal(Translate(Convert.ToBase64String(data)), Encoding.ASCII.GetString(coded));
        Assert.Equal(data, nettool.decodebyte(coded));
    }

    [Fact]
    public void Bytes_of_128_or_above_inside_coded_text_are_ignored()
    {
        // Four bytes code to 8 symbols, and the two extra bytes make 10, which is no multiple of
        // four. Decoding works only if they are dropped before the symbols are grouped.
        var coded = nettool.encodebyte([1, 2, 3, 4]).ToList();
        coded.Insert(2, 0xC3);
        coded.Insert(5, 0xFF);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, nettool.decodebyte([.. coded]));
    }

    /// <summary>
    /// Three and five symbols do not fill groups of four, and empty input is refused as well
    /// instead of giving an empty result.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ANa")]
    [InlineData("ANan0")]
    public void Too_short_or_ragged_coded_text_is_an_error(string coded) =>
        Assert.Throws<FormatException>(() => nettool.decodebyte(Encoding.ASCII.GetBytes(coded)));

    [Theory]
    [InlineData("hello")]
    [InlineData("登录 token=ab&c")]
    public void Texts_round_trip(string text) => Assert.Equal(text, nettool.decodestring(nettool.encodestring(text)));

    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("x=1&y=2", "x%3D1%26y%3D2")]
    [InlineData("中", "%E4%B8%AD")]
    [InlineData("safe-._~", "safe-._~")]
    public void Url_escaping_is_utf8_percent_encoding(string text, string escaped)
    {
        Assert.Equal(escaped, nettool.doescapeurl(text));
        Assert.Equal(text, nettool.unescapeurl(escaped));
    }

    /// <summary>
    /// A shift of zero or less returns x unchanged, and one of 32 or more gives 0. The plain C#
    /// operator would take 40 modulo 32 and shift by 8. For -8 and 1, the bits FFFFFFF8 move right
    /// with a zero coming in, which gives 7FFFFFFC.
    /// </summary>
    [Theory]
    [InlineData(-8, 0, -8)]
    [InlineData(-8, -3, -8)]
    [InlineData(-8, 1, 0x7FFFFFFC)]
    [InlineData(256, 4, 16)]
    [InlineData(-1, 31, 1)]
    [InlineData(-1, 40, 0)]
    public void Foo_shifts_right_filling_zeros(int x, int y, int expected) => Assert.Equal(expected, nettool.foo(x, y));

    /// <summary>
    /// Either kind of network counts as connected; the other two properties tell carrier data and
    /// local network apart.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.NotReachable, false, false, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true, true, false)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true, false, true)]
    public void Reachability_comes_from_the_platform(NetworkReachability reachability, bool connect, bool data, bool area)
    {
        using var services = Services.Override(network: new FixedReachability(reachability));
        Assert.Equal(connect, nettool.isconnect);
        Assert.Equal(data, nettool.isdatanetwork);
        Assert.Equal(area, nettool.isareanetwork);
    }

    [Fact]
    public void Timestamp_is_unix_milliseconds()
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var stamp = nettool.timestamp;
        var after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The upper bound leaves one millisecond of room, so a stamp rounded up instead of cut
        // down still passes.
        Assert.InRange(stamp, before, after + 1);
    }

    /// <summary>
    /// Swaps each standard Base64 symbol for the tool's symbol of the same six-bit value, found by
    /// its place in the standard alphabet. The byte 4D is TQ== in Base64; T is 19 and Q is 16,
    /// which become 3 and Q, followed by two padding symbols. Padding is handled first because =
    /// has no place in the alphabet.
    /// </summary>
    private static string Translate(string standard)
    {
        var builder = new StringBuilder(standard.Length);
        foreach (var c in standard)
            builder.Append(c == '=' ? (char)nettool.placeHolder : (char)nettool.encodingTable[StandardAlphabet.IndexOf(c)]);
        return builder.ToString();
    }
}
