/*
 * Round-trips a small skinned mesh through MeshFormat and checks that damaged bytes are refused.
 * The tests start from the same three-vertex mesh, encode it, and either compare the decoded
 * arrays or break something first. A refusal must be a ContentFormatException that begins with the
 * name passed to Decode and states the reason.
 */
using System.Numerics;
using Moonshell.Engine.Content;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Tests.Content;

public sealed class MeshFormatTests
{
    /// <summary>
    /// Three vertices and two bind poses, so 0 to 2 are the valid triangle indices and 0 to 1 the
    /// valid bones; the damage cases step just past those limits.
    /// </summary>
    private static Mesh Skinned() => new()
    {
        Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)],
        Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        Uv = [new(0, 0), new(1, 0), new(0, 1)],
        Colors = [new(255, 0, 0), new(0, 255, 0), new(0, 0, 255, 128)],
        BoneWeights = [new(0, 1), new(1, 0.25f, 0, 0.75f), new(1, 1)],
        BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)],
        Triangles = [0, 1, 2],
    };

    [Fact]
    public void A_skinned_mesh_reads_back_as_written()
    {
        var mesh = Skinned();
        var back = MeshFormat.Decode(MeshFormat.Encode(mesh), "m");
        Assert.Equal(mesh.Vertices, back.Vertices);
        Assert.Equal(mesh.Normals, back.Normals);
        Assert.Equal(mesh.Uv, back.Uv);
        Assert.Equal(mesh.Colors, back.Colors);
        Assert.Equal(mesh.BoneWeights, back.BoneWeights);
        Assert.Equal(mesh.BindPoses, back.BindPoses);
        Assert.Equal(mesh.Triangles, back.Triangles);
    }

    [Theory]
    [InlineData("signature", "no \"MSMH\" signature")]
    [InlineData("truncated", "ends early")]
    [InlineData("count", "more than its data holds")]
    [InlineData("index", "names no vertex")]
    [InlineData("bone", "a bone the mesh does not have")]
    public void Damaged_mesh_data_is_refused_with_the_reason(string damage, string message)
    {
        // Index and bone damage goes into the mesh before encoding, so Encode must accept it and
        // Decode must catch it. The other cases alter the encoded bytes.
        var mesh = Skinned();
        if (damage == "index") mesh.Triangles = [0, 1, 3];
        if (damage == "bone") mesh.BoneWeights = [new(0, 1), new(1, 1), new(2, 1)];
        var bytes = MeshFormat.Encode(mesh);
        if (damage == "signature") bytes[0] = (byte)'X';
        // Cut inside the normals, past what the vertex count alone can vouch for.
        if (damage == "truncated") bytes = bytes[..57];
        // The vertex count, just after the signature and version, claims far more than the data holds.
        if (damage == "count") BitConverter.GetBytes(1_000_000u).CopyTo(bytes, 6);
        var error = Assert.Throws<ContentFormatException>(() => MeshFormat.Decode(bytes, "walker.mesh"));
        Assert.StartsWith("walker.mesh", error.Message);
        Assert.Contains(message, error.Message);
    }
}
