/*
 * Writes and reads the clipboard from the setup callback of a running window host, keeping the
 * results in locals that are asserted after Run has returned.
 */
using Moonshell.Backend.Raylib;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.App.Tests.Window;

/// <summary>The window's own clipboard, the one headless runs replace with one in memory.</summary>
[Collection(WindowCollection.Name)]
public sealed class ClipboardWindowTests(VirtualDisplay display)
{
    [WindowFact(inProcess: true)]
    public void Text_put_on_the_window_clipboard_reads_back_unchanged()
    {
        display.UseInThisProcess();
        string? before = null, after = null;
        IClipboard? clipboard = null;
        var code = new RaylibHost(new RaylibHostOptions { Width = 160, Height = 120, Resizable = false, MaxFrames = 3 }).Run(() =>
        {
            EngineLoop.Reset();
            clipboard = Services.Clipboard;
            // Clearing first gives a known start, so the second read cannot pass on text left by
            // an earlier run.
            clipboard.SetText("");
            before = clipboard.GetText();
            // Chinese characters, a symbol and a line break would expose a lossy encoding or a cut
            // at the first line.
            clipboard.SetText("moonshell 剪贴板 ✓\nline two");
            after = clipboard.GetText();
        });

        Assert.Equal(0, code);
        Assert.IsNotType<MemoryClipboard>(clipboard);
        Assert.Equal("", before);
        Assert.Equal("moonshell 剪贴板 ✓\nline two", after);
    }
}
