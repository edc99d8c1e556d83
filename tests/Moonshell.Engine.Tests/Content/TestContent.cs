/*
 * Builds the content other tests consume: PNG pictures encoded by hand and a package holding the
 * asset kinds under test. Png collects raw rows, compresses them and wraps them with Chunk, which
 * adds length, type and checksum from PngCrc. EveryKind combines one such picture with small
 * literal assets in a PackageWriter that the caller can still extend before writing.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Moonshell.Engine.Content;

namespace Moonshell.Engine.Tests.Content;

/// <summary>Small real content for tests: PNG files, packages with every kind of asset, temp folders.</summary>
internal static class TestContent
{
    /// <summary>An RGBA PNG whose pixel (x, y), y counted from the top row, is <paramref name="pixel"/>(x, y).</summary>
    public static byte[] Png(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Each PNG row starts with a filter byte, and 0 means unfiltered. A 4x2 picture is
            // therefore 2 * (1 + 4 * 4) = 34 raw bytes.
            raw.WriteByte(0);
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                raw.Write([r, g, b, a]);
            }
        }
        var compressed = new MemoryStream();
        // The stream must be disposed before the result is read, because closing it writes the
        // last block and the zlib checksum.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            raw.WriteTo(z);

        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        // Width and height are big-endian, as PNG requires. Then come bit depth 8 and colour type
        // 6 (RGBA); the three bytes left at zero mean standard compression, standard filtering and
        // no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        // The checksum covers the type and the data but not the length, so these two are joined
        // first. For the empty IEND chunk it covers the four type letters alone.
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, PngCrc(typed));
        s.Write(word);
    }

    /// <summary>The zlib CRC-32 that PNG chunks carry (bitwise: pictures here are tiny).</summary>
    private static uint PngCrc(byte[] data)
    {
        // The register starts with all bits set and is inverted on return, as this CRC defines.
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            // The reflected form takes the lowest bit first, so a byte enters at the low end and
            // the register shifts right, with the polynomial mixed in whenever a 1 drops out.
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>A 4x2 picture: top row red, bottom row blue.</summary>
    public static readonly byte[] TwoRowPng = Png(4, 2, (_, y) => y == 0 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)255));

    public static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>A package with one asset of every kind.</summary>
    public static PackageWriter EveryKind(string name = "every.dat")
    {
        // Shared by the texture and sprite entries, and repeated inside the sprite's settings,
        // which is how the sprite finds its picture.
        const string texturePath = "Assets/allres/every/icon.png";
        // Tests assert these exact values, names and the number of entries, so a change here has
        // to be matched there. A new writer is returned on each call, so one test's additions do
        // not reach another.
        return new PackageWriter(name)
            .Add("Assets/allzclua/zstart/startup.bytes", AssetKind.Text, Utf8("return 1 -- 启动"))
            .Add(texturePath, AssetKind.Texture, TwoRowPng)
            .Add(texturePath, AssetKind.Sprite, new SpriteSettings(texturePath, 1, 0, 2, 2) { Pivot = new(0, 1), Border = new(1, 0, 1, 0), PixelsPerUnit = 32 }.Encode())
            .Add("Assets/allres/every/grey.mat", AssetKind.Material, Utf8("""
                { "shader": "UI/Grey", "renderQueue": 3100, "colors": { "_Color": [1, 0.5, 0.25, 1] },
                  "floats": { "_GreyFactor": 0.75 }, "vectors": { "_Offset": [1, 2, 3, 4] },
                  "textures": { "_MainTex": { "asset": "icon" } }, "keywords": ["GREY_ON"] }
                """))
            .Add("Assets/allshader/every/uigrey.shader", AssetKind.Shader, Utf8("Shader \"UI/Grey\"\n// body\n"))
            .Add("Assets/allres/every/font.ttf", AssetKind.Font, [0, 1, 0, 0, 9, 9])
            .Add("Assets/allres/every/click.ogg", AssetKind.AudioClip, Utf8("OggS-fake"))
            .Add("Assets/allres/every/intro.mp4", AssetKind.VideoClip, [1, 2, 3])
            .Add("Assets/allres/every/Init.bnk", AssetKind.SoundBank, [4, 5, 6])
            .Add("Assets/allres/every/walk.anim", AssetKind.AnimationClip, Utf8("{\"length\": 1.5}"))
            .Add("Assets/allres/every/hero.controller", AssetKind.AnimatorController, Utf8("{\"states\": [\"idle\"]}"))
            .Add("Assets/allres/every/window.prefab", AssetKind.NodeTemplate, Utf8("""
                { "format": "moonshell.template", "version": 1, "roots": [ { "name": "window", "children": [ { "name": "body" } ] } ] }
                """))
            .Add(PackageManifest.AssetName, AssetKind.Manifest, new PackageManifest([("a.dat", ["b.dat"], ["b.dat", "c.dat"])]).Encode());
    }
}
