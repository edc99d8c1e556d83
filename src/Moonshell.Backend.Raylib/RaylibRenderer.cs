/*
 * Render drives a frame: it deletes GPU textures whose engine textures were released, runs each
 * draw list through RenderList, then puts back the state raylib's own drawing expects. RenderList
 * sets up target, clears, depth and culling, draws the list's commands from one shared vertex
 * stream, then its instanced batches from per-mesh streams. GPU textures come from EnsureUploaded
 * or EnsureTarget, which keep an Upload in the engine texture's BackendHandle and in _live.
 * Releasing a texture only queues its Upload, as GL calls belong on the thread that owns the
 * context.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Moonshell.Engine.Rendering;
using Raylib_cs;
using Color = Moonshell.Engine.Rendering.Color;
using Mesh = Moonshell.Engine.Rendering.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using Texture2D = Moonshell.Engine.Rendering.Texture2D;

namespace Moonshell.Backend.Raylib;

/// <summary>
/// Executes the engine's draw lists: each list's vertices and indices go to the GPU in one upload and each command
/// draws its range with the GLSL program its material's shader names (the material's and the global values as
/// uniforms), under its scissor and stencil state; instanced draws follow the commands. Textures upload on first
/// use and after changes.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>
    /// GPU side of one engine texture. Id 0 means no GL texture exists; for a render target, Target
    /// is set and Id is its colour texture, so sampling code treats both kinds alike.
    /// </summary>
    private sealed class Upload
    {
        public uint Id;
        public int Width;
        public int Height;
        public int Version = -1;
        public FilterMode Filter;
        public RenderTexture2D? Target;
    }

    /// <summary>
    /// Arguments for Rlgl.SetCullFace: RenderList culls front faces while it draws a list and
    /// returns to back faces afterwards.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly ShaderLibrary _shaders = new();
    /// <summary>
    /// Kept as one delegate because a lambda capturing this, written at the call, would allocate on
    /// every draw.
    /// </summary>
    private readonly Func<Texture2D, uint> _upload;

    private readonly VertexStream _stream = new();
    /// <summary>
    /// The arrays stored beside each stream are the ones it was filled from; MeshStream compares
    /// them by reference to notice a mesh whose data was replaced.
    /// </summary>
    private readonly Dictionary<Mesh, (VertexStream Stream, Vector3[] Vertices, int[] Triangles)> _meshes = new();
    /// <summary>
    /// Uploads waiting for deletion; lock this list around every access.
    /// </summary>
    private readonly List<Upload> _released = new();
    /// <summary>
    /// Uploads that still own a GL object. Free acts only on members, so an upload reaching it
    /// twice is deleted once.
    /// </summary>
    private readonly HashSet<Upload> _live = new();

    public RaylibRenderer()
    {
        _upload = t => EnsureUploaded(t).Id;
        // The event is static and so keeps this renderer reachable until Dispose unsubscribes.
        Texture2D.Released += OnReleased;
    }

    /// <summary>
    /// Counts commands and instanced batches over all lists of the last Render; skipped batches do
    /// not count.
    /// </summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>
    /// Makes no GL call. Clearing the handle means a texture used again after release gets a fresh
    /// Upload instead of one about to be deleted.
    /// </summary>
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
        // Flushes what raylib has queued so that it draws before, and not on top of, the engine's
        // lists.
        Rlgl.DrawRenderBatchActive();
        if (frame.ClearsScreen) Raylib_cs.Raylib.ClearBackground(ToRl(frame.ClearColor));
        LastDrawCalls = 0;
        foreach (var list in frame.Lists) RenderList(list);
        Rlgl.DrawRenderBatchActive();
        UseDefaultShader();
        Rlgl.DisableScissorTest();
        Gl.Disable(Gl.StencilTest);
        Rlgl.DisableDepthTest();
        // Returns to raylib's 2D projection, in screen units with y downwards, since each list has
        // overwritten the matrices.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(ScreenOrtho()));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    /// <summary>
    /// Fills rgba with tightly packed rows, bottom first, with x and y counted from the
    /// bottom-left. Parts of the rectangle above, below or right of the screen leave their bytes in
    /// rgba untouched. Returns false when no RGBA image could be taken.
    /// </summary>
    public bool ReadScreen(int x, int y, int width, int height, Span<byte> rgba)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8) return false;
            var screen = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            // In a 720-row image with y = 0, row 0 reads source row 719, the bottom one.
            for (var row = 0; row < height; row++)
            {
                // The image's rows run top first; the engine's bottom first.
                var sourceRow = image.Height - 1 - (y + row);
                if (sourceRow < 0 || sourceRow >= image.Height) continue;
                // With an image 1280 wide, x = 1200 and width = 100, 80 pixels are copied per row.
                // The count is the same for every row, so none left ends the loop.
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

        // Clearing the colour clears depth too. This must precede the depth mask setting below,
        // because GL skips the depth clear while depth writes are off.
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
        var mvp = Matrix4x4.Transpose(list.ViewProjection);
        Rlgl.SetMatrixProjection(mvp);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // A list may hold only instanced draws, which bring their own streams. The spans view the
        // lists' storage directly, so the lists must not change size during the upload.
        if (list.Commands.Count > 0)
        {
            _stream.Upload(CollectionsMarshal.AsSpan(list.Vertices), CollectionsMarshal.AsSpan(list.Normals), CollectionsMarshal.AsSpan(list.Indices));
        }

        var stencilCleared = false;
        // Null stands for scissor off, the state the end of the previous list leaves behind.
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
                    // GL measures the scissor in pixels from the bottom-left of the viewport, and
                    // the clip is passed on in those terms.
                    Rlgl.Scissor((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                }
                else Rlgl.DisableScissorTest();
            }
            // Done at the first command that uses the stencil, so lists without masks skip the
            // clear.
            if (cmd.Stencil != StencilMode.None && !stencilCleared)
            {
                Rlgl.DrawRenderBatchActive();
                Gl.StencilMask(0xFF);
                Gl.ClearStencil(0);
                Gl.Clear(Gl.StencilBufferBit);
                stencilCleared = true;
            }
            ApplyStencil(cmd);
            Raylib_cs.Shader shader;
            // Null means the GLSL did not build; raylib's default shader then draws the command
            // without the material's uniforms.
            if (_shaders.For(cmd.ShaderName) is { } program)
            {
                shader = program.Shader;
                Rlgl.EnableShader(shader.Id);
                program.Apply(cmd.Material, _upload);
            }
            else
            {
                shader = new Raylib_cs.Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
                Rlgl.EnableShader(shader.Id);
            }
            DrawCommand(cmd, shader, mvp);
            LastDrawCalls++;
        }
        VertexStream.Unbind();
        if (list.Instanced.Count > 0) DrawInstanced(list, mvp);
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DrawRenderBatchActive();
        // GL clears obey the scissor, colour mask and depth mask. Without this reset, a list
        // ending with depth writes off would stop the next one from clearing its depth.
        Rlgl.DisableScissorTest();
        Gl.Disable(Gl.StencilTest);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();

        if (target is not null)
        {
            // The target's picture is complete only here, so the pixel copy and the rendered mark
            // come after the framebuffer is released; the viewport then returns to the window's
            // size.
            Rlgl.DisableFramebuffer();
            ReadBack(list.Target!, target);
            list.Target!.MarkRendered();
            Rlgl.Viewport(0, 0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        }
    }

    private static void UseDefaultShader()
    {
        // Flushing first lets queued vertices draw with the shader they were queued under.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
    }

    /// <summary>
    /// Nested masks count depth in the stencil buffer. Increment with StencilRef 1 passes where the
    /// value is 0 and raises it to 1; a nested one with 2 raises 1 to 2. Test with 2 draws only
    /// there, and Decrement with 2 takes it back to 1.
    /// </summary>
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
        // With WriteColor false, a mask shape changes the stencil without showing on screen.
        Rlgl.ColorMask(cmd.WriteColor, cmd.WriteColor, cmd.WriteColor, cmd.WriteColor);
    }

    /// <summary>Draws one command's range of the uploaded list with the program in use.</summary>
    private void DrawCommand(in DrawCommand cmd, Raylib_cs.Shader shader, Matrix4x4 mvp)
    {
        // The command's own texture wins over the material's; white leaves the vertex colours
        // unchanged when multiplied.
        var tex = cmd.Texture ?? cmd.Material?.MainTexture ?? Texture2D.WhiteTexture;
        BindCommon(shader, mvp, EnsureUploaded(tex).Id);
        // rlgl's batch flushes between commands bind vertex arrays of their own.
        _stream.Bind();
        VertexStream.Draw(cmd.IndexStart, cmd.IndexCount);
    }

    /// <summary>The values rlgl's own batch would set: the matrix, the draw's texture in unit 0 and a white tint for raylib's plain program.</summary>
    private static void BindCommon(Raylib_cs.Shader shader, Matrix4x4 mvp, uint texture)
    {
        // Raylib's table of uniform locations. Entries a program lacks are −1, which GL ignores,
        // so no checks are needed here.
        var locs = shader.Locs;
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        var unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapDiffuse], &unit, (int)ShaderUniformDataType.Int, 1);
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>Every instanced draw of the list: the mesh once on the GPU, the copies' matrices per draw.</summary>
    private void DrawInstanced(DrawList list, Matrix4x4 mvp)
    {
        foreach (var batch in list.Instanced)
        {
            // A program without the per-copy matrix attribute cannot place the copies, so its
            // batch is skipped.
            if (batch.Count == 0 || _shaders.For(batch.Material.Shader.Name) is not { } program || program.InstanceLocation < 0) continue;
            var stream = MeshStream(batch.Mesh);
            // Only the first Count entries are uploaded; the array may be longer.
            stream.UploadInstances(batch.Instances.AsSpan(0, batch.Count), program.InstanceLocation);
            Rlgl.EnableShader(program.Shader.Id);
            program.Apply(batch.Material, _upload);
            BindCommon(program.Shader, mvp, EnsureUploaded(batch.Material.MainTexture ?? Texture2D.WhiteTexture).Id);
            stream.Bind();
            VertexStream.DrawInstanced(batch.Mesh.Triangles.Length, batch.Count);
            VertexStream.Unbind();
            LastDrawCalls++;
        }
    }

    private VertexStream MeshStream(Mesh mesh)
    {
        // Comparing references avoids scanning the data each frame; assigning a new Vertices or
        // Triangles array triggers a new upload.
        if (_meshes.TryGetValue(mesh, out var known) && ReferenceEquals(known.Vertices, mesh.Vertices) && ReferenceEquals(known.Triangles, mesh.Triangles)) return known.Stream;
        // A failed lookup leaves known at its default, whose Stream is null; a stale entry keeps
        // its stream and refills it.
        var stream = known.Stream ?? new VertexStream();
        // Short colour or UV arrays are padded: with 4 vertices and 2 colours, the last two
        // vertices become white.
        var vertices = new DrawVertex[mesh.Vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
            vertices[i] = new DrawVertex(mesh.Vertices[i], i < mesh.Colors.Length ? mesh.Colors[i] : Color32.White, i < mesh.Uv.Length ? mesh.Uv[i] : Vector2.Zero);
        stream.Upload(vertices, mesh.Normals, mesh.Triangles, once: true);
        _meshes[mesh] = (stream, mesh.Vertices, mesh.Triangles);
        return stream;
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
            // Same-sized pixels overwrite the texture in place and keep its Id; a new size needs a
            // new GL texture.
            if (u.Id != 0 && u.Width == tex.Width && u.Height == tex.Height)
                Rlgl.UpdateTexture(u.Id, 0, 0, tex.Width, tex.Height, PixelFormat.UncompressedR8G8B8A8, p);
            else
            {
                if (u.Id != 0) Rlgl.UnloadTexture(u.Id);
                u.Id = Rlgl.LoadTexture(p, tex.Width, tex.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                u.Width = tex.Width;
                u.Height = tex.Height;
                // Matches no filter mode, which forces the block below to set filter and wrap on
                // the new GL texture.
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

    /// <summary>
    /// Reuses the target while its size matches; a resize frees the old one and starts with new
    /// contents.
    /// </summary>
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
        // Copying pixels back makes the CPU wait for the GPU, so only targets that ask for it pay.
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
        // GL reuses ids, so deleting one twice could destroy a newer texture.
        if (!_live.Remove(u)) return;
        // Unloading a render texture also deletes its colour texture, so Id is not unloaded
        // separately.
        if (u.Target is { } t) Raylib_cs.Raylib.UnloadRenderTexture(t);
        else if (u.Id != 0) Rlgl.UnloadTexture(u.Id);
        u.Id = 0;
    }

    private static Raylib_cs.Color ToRl(Color c)
    {
        var b = c.ToColor32();
        return new Raylib_cs.Color(b.R, b.G, b.B, b.A);
    }

    /// <summary>
    /// Must run while the GL context still exists, since it deletes GL objects.
    /// </summary>
    public void Dispose()
    {
        Texture2D.Released -= OnReleased;
        // Iterates a copy because Free removes from _live. Uploads still queued in _released are
        // in _live too, so they are covered here.
        foreach (var u in _live.ToArray()) Free(u);
        _shaders.Dispose();
        _stream.Dispose();
        foreach (var m in _meshes.Values) m.Stream.Dispose();
        _meshes.Clear();
    }
}
