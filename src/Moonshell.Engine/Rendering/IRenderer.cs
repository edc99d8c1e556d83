namespace Moonshell.Engine.Rendering;

/// <summary>Executes a frame's draw lists: the desktop backend on the GPU, the headless one by counting.</summary>
public interface IRenderer
{
    void Render(RenderFrame frame);

    /// <summary>
    /// Copies what the screen shows in the pixel rectangle (origin bottom-left) into <paramref name="rgba"/>,
    /// bottom row first; false when the renderer has no screen to read (headless).
    /// </summary>
    bool ReadScreen(int x, int y, int width, int height, Span<byte> rgba) => false;
}
