/*
 * Runs the real `pack` command as a separate process on small script trees and checks its exit
 * code, its error text and the files it leaves. `Script` fills the source folder, and each test
 * has its own pair of temporary folders.
 */
namespace Moonshell.App.Tests;

public sealed class PackCommandTests : IDisposable
{
    private readonly TempFolder _src = new("moonshell-pack-src");
    private readonly TempFolder _out = new("moonshell-pack-out");

    public void Dispose()
    {
        _src.Dispose();
        _out.Dispose();
    }

    /// <summary>
    /// The module name is a path below Assets/allzclua, and its folders are created as needed.
    /// </summary>
    private void Script(string module, string text)
    {
        var path = Path.Combine(_src.Path, "Assets", "allzclua", module);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void A_module_that_does_not_compile_fails_the_pack_naming_file_line_and_message_and_writes_nothing()
    {
        Script("zstart/startup.bytes", "startup = {}\nfunction startup.lauchgame() end\n");
        Script("ui/main/view.bytes", "local a = 1\n\nfunction broken(\n  return a\nend\n");
        Script("cfg/items.txt", "return { 1, 2,, 3 }\n");

        var (code, stdout, stderr) = AppProcess.Run(["pack", _src.Path, _out.Path]);

        Assert.True(code != 0, $"pack exited 0\n{stdout}\n{stderr}");
        Assert.Contains("2 script modules do not compile", stderr);
        Assert.Contains(Path.Combine(_src.Path, "Assets", "allzclua", "ui", "main", "view.bytes") + ":4: ", stderr);
        Assert.Contains(Path.Combine(_src.Path, "Assets", "allzclua", "cfg", "items.txt") + ":1: unexpected symbol near ','", stderr);
        Assert.DoesNotContain("startup.bytes", stderr);
        // The output folder itself exists from the start, so the check is for the content folder
        // that a successful pack creates in it.
        Assert.False(Directory.Exists(Path.Combine(_out.Path, "d7b82c2d74cf")), "nothing is written");
    }

    [Fact]
    public void Modules_that_compile_pack_as_before()
    {
        Script("zstart/startup.bytes", "startup = {}\nfunction startup.lauchgame() print('x<3') end\n");

        var (code, stdout, stderr) = AppProcess.Run(["pack", _src.Path, _out.Path]);

        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.True(File.Exists(Path.Combine(_out.Path, "d7b82c2d74cf", "z6588e8a32552ae7a1aded5c670ae06f")));
    }
}
