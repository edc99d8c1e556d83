/*
 * Converts a mesh to and from one flat binary block. Encode and Decode are mirror images: there
 * are no offsets or section lengths in the data, so both must visit the same fields in the same
 * order and widths. The parts byte tells Decode which optional vertex arrays follow, and each of
 * those has exactly one entry per vertex. Decode passes its three counts through Count before
 * allocating, then checks that triangle and bone indices point at something that exists.
 */
using System.Numerics;
using System.Text;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Content;

/// <summary>
/// The stored form of a mesh asset, written by the content builder (from glTF models) and read when the asset
/// loads: "MSMH", u16 version, u32 vertex count, u8 parts (normals, uv, colours, bone weights), the vertex
/// arrays, u32 index count and the indices, u32 bone count and one bind pose per bone. Little-endian floats.
/// </summary>
public static class MeshFormat
{
    private const string Signature = "MSMH";
    /// <summary>
    /// Decode accepts this number only, so a change to the layout needs a new version and makes
    /// stored meshes unreadable until they are built again.
    /// </summary>
    private const ushort Version = 1;

    /// <summary>
    /// The numeric values are stored in the data and must stay as they are; normals with colours,
    /// for example, is 1 + 4 = 5. Positions have no bit because they are written unconditionally.
    /// </summary>
    [Flags]
    private enum Parts : byte { Normals = 1, Uv = 2, Colors = 4, Skin = 8 }

    public static byte[] Encode(Mesh mesh)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.UTF8);
        var n = mesh.Vertices.Length;
        w.Write(Encoding.ASCII.GetBytes(Signature));
        w.Write(Version);
        w.Write((uint)n);
        // An optional array is stored only when it has one entry per vertex. Any other length
        // drops it silently, since Decode would read n entries and lose its place. With no
        // vertices the byte is 0.
        var parts = (mesh.Normals.Length == n && n > 0 ? Parts.Normals : 0) | (mesh.Uv.Length == n && n > 0 ? Parts.Uv : 0)
            | (mesh.Colors.Length == n && n > 0 ? Parts.Colors : 0) | (mesh.BoneWeights.Length == n && n > 0 ? Parts.Skin : 0);
        w.Write((byte)parts);
        foreach (var v in mesh.Vertices) WriteVector(w, v);
        if (parts.HasFlag(Parts.Normals)) foreach (var v in mesh.Normals) WriteVector(w, v);
        if (parts.HasFlag(Parts.Uv)) foreach (var v in mesh.Uv) { w.Write(v.X); w.Write(v.Y); }
        if (parts.HasFlag(Parts.Colors)) foreach (var c in mesh.Colors) { w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A); }
        if (parts.HasFlag(Parts.Skin))
            foreach (var b in mesh.BoneWeights)
            {
                // Bone indices take 16 bits each, so 65535 is the highest that survives storage;
                // with four float weights an entry is 24 bytes.
                w.Write((ushort)b.Bone0); w.Write((ushort)b.Bone1); w.Write((ushort)b.Bone2); w.Write((ushort)b.Bone3);
                w.Write(b.Weight0); w.Write(b.Weight1); w.Write(b.Weight2); w.Write(b.Weight3);
            }
        w.Write((uint)mesh.Triangles.Length);
        foreach (var i in mesh.Triangles) w.Write((uint)i);
        w.Write((uint)mesh.BindPoses.Length);
        // Row by row, sixteen floats a pose, which is the 64-byte item size Decode hands to Count.
        foreach (var m in mesh.BindPoses)
            for (var r = 0; r < 4; r++)
                for (var c = 0; c < 4; c++)
                    w.Write(m[r, c]);
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>The mesh stored in <paramref name="bytes"/>; anything malformed is a <see cref="ContentFormatException"/> naming <paramref name="where"/>.</summary>
    public static Mesh Decode(byte[] bytes, string where)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
            // ReadBytes returns fewer than four bytes at the end of the data instead of throwing,
            // so an empty or tiny input also ends up here as a signature mismatch.
            if (Encoding.ASCII.GetString(r.ReadBytes(4)) != Signature)
                throw new ContentFormatException($"{where}: not a mesh (no \"{Signature}\" signature).");
            var version = r.ReadUInt16();
            if (version != Version)
                throw new ContentFormatException($"{where}: mesh format version {version} is not known (expected {Version}).");
            // 12 bytes is one position of three floats. Only the positions are measured here; the
            // optional arrays rely on the end-of-stream handler below.
            var n = Count(r, bytes.Length, 12, where);
            var parts = (Parts)r.ReadByte();
            var mesh = new Mesh { Vertices = ReadVectors(r, n) };
            if (parts.HasFlag(Parts.Normals)) mesh.Normals = ReadVectors(r, n);
            if (parts.HasFlag(Parts.Uv))
            {
                var uv = new Vector2[n];
                for (var i = 0; i < n; i++) uv[i] = new Vector2(r.ReadSingle(), r.ReadSingle());
                mesh.Uv = uv;
            }
            if (parts.HasFlag(Parts.Colors))
            {
                var colors = new Color32[n];
                for (var i = 0; i < n; i++) colors[i] = new Color32(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
                mesh.Colors = colors;
            }
            if (parts.HasFlag(Parts.Skin))
            {
                var weights = new BoneWeight[n];
                for (var i = 0; i < n; i++)
                {
                    ref var b = ref weights[i];
                    b.Bone0 = r.ReadUInt16(); b.Bone1 = r.ReadUInt16(); b.Bone2 = r.ReadUInt16(); b.Bone3 = r.ReadUInt16();
                    b.Weight0 = r.ReadSingle(); b.Weight1 = r.ReadSingle(); b.Weight2 = r.ReadSingle(); b.Weight3 = r.ReadSingle();
                }
                mesh.BoneWeights = weights;
            }
            var indexCount = Count(r, bytes.Length, 4, where);
            var triangles = new int[indexCount];
            for (var i = 0; i < indexCount; i++)
            {
                var index = r.ReadUInt32();
                // The check precedes the cast to int, so a huge unsigned value is refused and
                // cannot turn negative. A mesh without vertices may have no indices at all.
                if (index >= n) throw new ContentFormatException($"{where}: index {index} names no vertex (the mesh has {n}).");
                triangles[i] = (int)index;
            }
            mesh.Triangles = triangles;
            var bones = Count(r, bytes.Length, 64, where);
            var poses = new Matrix4x4[bones];
            for (var b = 0; b < bones; b++)
            {
                var m = new Matrix4x4();
                for (var row = 0; row < 4; row++)
                    for (var c = 0; c < 4; c++)
                        m[row, c] = r.ReadSingle();
                poses[b] = m;
            }
            mesh.BindPoses = poses;
            // This has to wait until the bone count is known, as the weights come earlier in the
            // data. With 3 bones the highest legal index is 2; with none, index 0 is still
            // allowed, so weights left at zero pass.
            foreach (var b in mesh.BoneWeights)
                if (Math.Max(Math.Max(b.Bone0, b.Bone1), Math.Max(b.Bone2, b.Bone3)) >= Math.Max(bones, 1))
                    throw new ContentFormatException($"{where}: a vertex names a bone the mesh does not have (it has {bones}).");
            return mesh;
        }
        catch (EndOfStreamException ex)
        {
            // Reached when a read runs past the data, such as a cut inside the normals or weights;
            // callers see the one exception type for malformed input.
            throw new ContentFormatException($"{where}: the mesh data ends early.", ex);
        }
    }

    /// <summary>A count read from the stream, refused when its items could not fit in what is left.</summary>
    private static int Count(BinaryReader r, long length, int itemSize, string where)
    {
        var count = r.ReadUInt32();
        // The product is computed as a long, so it cannot wrap: 4,000,000,000 items of 12 bytes
        // compare as 48,000,000,000. Passing also proves the count fits an int, because the data
        // comes from a single byte array.
        if (count * (long)itemSize > length - r.BaseStream.Position)
            throw new ContentFormatException($"{where}: the mesh says {count} items, more than its data holds.");
        return (int)count;
    }

    private static void WriteVector(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X); w.Write(v.Y); w.Write(v.Z);
    }

    private static Vector3[] ReadVectors(BinaryReader r, int n)
    {
        var result = new Vector3[n];
        for (var i = 0; i < n; i++) result[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        return result;
    }
}
