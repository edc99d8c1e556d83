namespace Moonshell.Engine.Rendering;

/// <summary>Executes a frame's draw lists: the desktop backend on the GPU, the headless one by counting.</summary>
public interface IRenderer
{
    void Render(RenderFrame frame);
}
