using Moonshell.Editor.Scene;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.Benchmarks;

/// <summary>The editor scene opened on a headless 1280 × 720 host with one level of the given size.</summary>
internal static class EditorBench
{
    public static (HeadlessHost Host, EditStart Editor) Open(int width, int hight)
    {
        var host = new HeadlessHost(1280, 720);
        EditorScene.Register();
        SceneManager.LoadSceneNow(EditorScene.Name);
        host.Step();
        EditStart editor = EditStart.mIns!;
        editor.CreateLevelData(width, hight, null);
        return (host, editor);
    }
}
