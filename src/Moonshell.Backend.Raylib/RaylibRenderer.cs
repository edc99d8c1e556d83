using System.Numerics;
using Moonshell.Engine.Rendering;
using Raylib_cs;
using Color = Moonshell.Engine.Rendering.Color;
using RlTexture = Raylib_cs.Texture2D;
using Texture2D = Moonshell.Engine.Rendering.Texture2D;

namespace Moonshell.Backend.Raylib;

/// <summary>
/// Executes the engine's draw lists with rlgl: textures uploaded on first use and after changes,
/// one projection per list, scissor and stencil state per command, and per command the GLSL program
/// its material's shader names, with the material's and the global values as uniforms.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private sealed class Upload
    {
        public uint Id;
        public int Width;
        public int Height;
        public int Version = -1;
        public FilterMode Filter;
        public RenderTexture2D? Target;
    }

    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly ShaderLibrary _shaders = new();
    private readonly Func<Texture2D, uint> _upload;

    private readonly List<Upload> _released = new();
    private readonly HashSet<Upload> _live = new();

    public RaylibRenderer()
    {
        _upload = t => EnsureUploaded(t).Id;
        Texture2D.Released += OnReleased;
    }

    public int LastDrawCalls { get; private set; }

    private void OnReleased(Texture2D t)
    {
        if (t.BackendHandle is Upload u)
        {
            lock (_released) _released.Add(u);
            t.BackendHandle = null;
        }
    }

    public void Render(RenderFrame frame)
    {
        FreeReleased();
        Rlgl.DrawRenderBatchActive();
        if (frame.ClearsScreen) Raylib_cs.Raylib.ClearBackground(ToRl(frame.ClearColor));
        LastDrawCalls = 0;
        foreach (var list in frame.Lists) RenderList(list);
        Rlgl.DrawRenderBatchActive();
        UseDefaultShader();
        Rlgl.DisableScissorTest();
        Gl.Disable(Gl.StencilTest);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(ScreenOrtho()));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    public bool ReadScreen(int x, int y, int width, int height, Span<byte> rgba)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8) return false;
            var screen = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            for (var row = 0; row < height; row++)
            {
                // The image's rows run top first; the engine's bottom first.
                var sourceRow = image.Height - 1 - (y + row);
                if (sourceRow < 0 || sourceRow >= image.Height) continue;
                var count = Math.Min(width, image.Width - x);
                if (count <= 0) break;
                screen.Slice((sourceRow * image.Width + x) * 4, count * 4).CopyTo(rgba.Slice(row * width * 4));
            }
            return true;
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }

    private static Matrix4x4 ScreenOrtho() =>
        Matrix4x4.CreateOrthographicOffCenter(0, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), 0, -1, 1);

    private void RenderList(DrawList list)
    {
        Rlgl.DrawRenderBatchActive();
        Upload? target = null;
        int width = Raylib_cs.Raylib.GetRenderWidth(), height = Raylib_cs.Raylib.GetRenderHeight();
        if (list.Target is not null)
        {
            target = EnsureTarget(list.Target);
            Rlgl.EnableFramebuffer(target.Target!.Value.Id);
            width = list.Target.Width;
            height = list.Target.Height;
        }
        Rlgl.Viewport(0, 0, width, height);

        if (list.ClearColor is { } clear)
        {
            var c = clear.ToColor32();
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            Rlgl.ClearScreenBuffers();
        }
        else if (list.ClearDepth) Gl.Clear(Gl.DepthBufferBit);

        if (list.DepthTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
        if (list.DepthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        if (list.DoubleSided) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
        // Engine meshes wind clockwise as seen from their front, GL's default front is counter-clockwise.
        Rlgl.SetCullFace(CullFront);
        // Row-vector engine matrices become raylib's column-vector form by transposing.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(list.ViewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);

        var stencilCleared = false;
        Rect? currentClip = null;
        foreach (var cmd in list.Commands)
        {
            if (cmd.Clip != currentClip)
            {
                Rlgl.DrawRenderBatchActive();
                currentClip = cmd.Clip;
                if (cmd.Clip is { } r)
                {
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                }
                else Rlgl.DisableScissorTest();
            }
            if (cmd.Stencil != StencilMode.None && !stencilCleared)
            {
                Rlgl.DrawRenderBatchActive();
                Gl.StencilMask(0xFF);
                Gl.ClearStencil(0);
                Gl.Clear(Gl.StencilBufferBit);
                stencilCleared = true;
            }
            ApplyStencil(cmd);
            // Uniforms change at once, so the previous command's vertices must be drawn first.
            if (_shaders.For(cmd.ShaderName) is { } program)
            {
                UseShader(program.Shader);
                program.Apply(cmd.Material, _upload);
            }
            else UseDefaultShader();
            DrawCommand(list, cmd);
            LastDrawCalls++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Gl.Disable(Gl.StencilTest);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();

        if (target is not null)
        {
            Rlgl.DisableFramebuffer();
            ReadBack(list.Target!, target);
            list.Target!.MarkRendered();
            Rlgl.Viewport(0, 0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        }
    }

    private static void UseShader(Raylib_cs.Shader shader)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetShader(shader.Id, shader.Locs);
    }

    private static void UseDefaultShader()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
    }

    private static void ApplyStencil(in DrawCommand cmd)
    {
        Rlgl.DrawRenderBatchActive();
        switch (cmd.Stencil)
        {
            case StencilMode.None:
                Gl.Disable(Gl.StencilTest);
                break;
            case StencilMode.Test:
                Gl.Enable(Gl.StencilTest);
                Gl.StencilFunc(Gl.Equal, cmd.StencilRef, 0xFF);
                Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Keep);
                break;
            case StencilMode.Increment:
                Gl.Enable(Gl.StencilTest);
                Gl.StencilFunc(Gl.Equal, cmd.StencilRef - 1, 0xFF);
                Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Incr);
                break;
            case StencilMode.Decrement:
                Gl.Enable(Gl.StencilTest);
                Gl.StencilFunc(Gl.Equal, cmd.StencilRef, 0xFF);
                Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Decr);
                break;
        }
        Rlgl.ColorMask(cmd.WriteColor, cmd.WriteColor, cmd.WriteColor, cmd.WriteColor);
    }

    private void DrawCommand(DrawList list, in DrawCommand cmd)
    {
        var tex = cmd.Texture ?? cmd.Material?.MainTexture ?? Texture2D.WhiteTexture;
        var upload = EnsureUploaded(tex);
        // Begin first: rlgl resets a draw's texture to its default when the draw mode changes.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(upload.Id);
        // rlgl keeps the last normal for every vertex after it; vertices without one get none.
        Rlgl.Normal3f(0, 0, 0);
        var end = cmd.IndexStart + cmd.IndexCount;
        var normals = list.Normals.Count;
        for (var i = cmd.IndexStart; i + 2 < end; i += 3) EmitTriangle(list, i, normals);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void EmitTriangle(DrawList list, int i, int normals)
    {
        // Flushes (and resumes) the batch when three more vertices would not fit.
        Rlgl.CheckRenderBatchLimit(3);
        for (var k = 0; k < 3; k++)
        {
            var index = list.Indices[i + k];
            var v = list.Vertices[index];
            if (index < normals)
            {
                var n = list.Normals[index];
                Rlgl.Normal3f(n.X, n.Y, n.Z);
            }
            else if (normals > 0) Rlgl.Normal3f(0, 0, 0);
            Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
            Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
            Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
        }
    }

    private Upload EnsureUploaded(Texture2D tex)
    {
        if (tex is RenderTexture rt) return EnsureTarget(rt);
        if (tex.BackendHandle is not Upload u)
        {
            u = new Upload();
            tex.BackendHandle = u;
            _live.Add(u);
        }
        if (u.Version == tex.Version && u.Id != 0) return u;
        fixed (byte* p = tex.Pixels)
        {
            if (u.Id != 0 && u.Width == tex.Width && u.Height == tex.Height)
                Rlgl.UpdateTexture(u.Id, 0, 0, tex.Width, tex.Height, PixelFormat.UncompressedR8G8B8A8, p);
            else
            {
                if (u.Id != 0) Rlgl.UnloadTexture(u.Id);
                u.Id = Rlgl.LoadTexture(p, tex.Width, tex.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                u.Width = tex.Width;
                u.Height = tex.Height;
                u.Filter = (FilterMode)(-1);
            }
        }
        if (u.Filter != tex.FilterMode)
        {
            var rl = new RlTexture { Id = u.Id, Width = u.Width, Height = u.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib_cs.Raylib.SetTextureFilter(rl, tex.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(rl, tex.WrapMode == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            u.Filter = tex.FilterMode;
        }
        u.Version = tex.Version;
        return u;
    }

    private Upload EnsureTarget(RenderTexture rt)
    {
        if (rt.BackendHandle is Upload { Target: not null } u && u.Width == rt.Width && u.Height == rt.Height) return u;
        if (rt.BackendHandle is Upload old) Free(old);
        var target = Raylib_cs.Raylib.LoadRenderTexture(rt.Width, rt.Height);
        u = new Upload { Id = target.Texture.Id, Width = rt.Width, Height = rt.Height, Version = rt.Version, Target = target, Filter = FilterMode.Bilinear };
        rt.BackendHandle = u;
        _live.Add(u);
        return u;
    }

    private static void ReadBack(RenderTexture rt, Upload u)
    {
        if (!rt.ReadBack) return;
        var pixels = (byte*)Rlgl.ReadTexturePixels(u.Id, u.Width, u.Height, PixelFormat.UncompressedR8G8B8A8);
        if (pixels == null) return;
        try
        {
            // GL rows come bottom first, as the engine stores them.
            new ReadOnlySpan<byte>(pixels, u.Width * u.Height * 4).CopyTo(rt.PixelsForWrite);
        }
        finally { Raylib_cs.Raylib.MemFree(pixels); }
    }

    private void FreeReleased()
    {
        lock (_released)
        {
            foreach (var u in _released) Free(u);
            _released.Clear();
        }
    }

    private void Free(Upload u)
    {
        if (!_live.Remove(u)) return;
        if (u.Target is { } t) Raylib_cs.Raylib.UnloadRenderTexture(t);
        else if (u.Id != 0) Rlgl.UnloadTexture(u.Id);
        u.Id = 0;
    }

    private static Raylib_cs.Color ToRl(Color c)
    {
        var b = c.ToColor32();
        return new Raylib_cs.Color(b.R, b.G, b.B, b.A);
    }

    public void Dispose()
    {
        Texture2D.Released -= OnReleased;
        foreach (var u in _live.ToArray()) Free(u);
        _shaders.Dispose();
    }
}
