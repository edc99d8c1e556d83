using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Platform;

/// <summary>One draw as the headless renderer saw it: which list, the shader it named, its material and texture.</summary>
public readonly record struct DrawRecord(string List, string Shader, Material? Material, Texture2D? Texture, int Triangles);

/// <summary>Draws into nothing but counts what it was given, so tests can assert batching and shader choice.</summary>
public sealed class HeadlessRenderer : IRenderer
{
    private readonly List<DrawRecord> _draws = new();

    public int FramesRendered { get; private set; }
    public int LastDrawCalls { get; private set; }
    public int LastTriangles { get; private set; }
    public int LastListCount { get; private set; }

    /// <summary>The last frame's draws in order.</summary>
    public IReadOnlyList<DrawRecord> LastDraws => _draws;

    public void Render(RenderFrame frame)
    {
        FramesRendered++;
        LastListCount = frame.Lists.Count;
        LastDrawCalls = 0;
        LastTriangles = 0;
        _draws.Clear();
        foreach (var list in frame.Lists)
        {
            LastDrawCalls += list.Commands.Count;
            LastTriangles += list.TriangleCount;
            foreach (var cmd in list.Commands)
                _draws.Add(new DrawRecord(list.Name, cmd.ShaderName, cmd.Material, cmd.Texture, cmd.IndexCount / 3));
            LastDrawCalls += list.Instanced.Count;
            foreach (var batch in list.Instanced)
            {
                var triangles = batch.Mesh.Triangles.Length / 3 * batch.Count;
                LastTriangles += triangles;
                _draws.Add(new DrawRecord(list.Name, batch.Material.Shader.Name, batch.Material, batch.Material.MainTexture, triangles));
            }
            list.Target?.MarkRendered();
        }
    }
}
