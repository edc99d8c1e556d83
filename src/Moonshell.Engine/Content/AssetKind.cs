namespace Moonshell.Engine.Content;

/// <summary>What an entry of a package holds; stored as one byte in the table of contents.</summary>
public enum AssetKind : byte
{
    Text = 1,
    Texture = 2,
    Sprite = 3,
    Material = 4,
    Shader = 5,
    Font = 6,
    AudioClip = 7,
    VideoClip = 8,
    SoundBank = 9,
    AnimationClip = 10,
    AnimatorController = 11,
    NodeTemplate = 12,
    Manifest = 13,
    /// <summary>Triangles with their vertex arrays and, for skinned meshes, bone weights and bind poses (<see cref="MeshFormat"/>).</summary>
    Mesh = 14,
}
