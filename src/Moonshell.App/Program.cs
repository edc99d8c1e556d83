using Moonshell.Backend.Raylib;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Ui.Gallery;

namespace Moonshell.App;

public static class Program
{
    private static readonly HashSet<string> Commands = ["run", "help", "export-level", "pack", "lua", "annotations", "serve"];

    public static int Main(string[] args)
    {
        CommandLine cl;
        try
        {
            cl = CommandLine.Parse(args, Commands);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (cl.Has("help") || cl.Command == "help")
        {
            Console.WriteLine(Usage);
            return 0;
        }
        try
        {
            return cl.Command switch
            {
                null or "run" => RunGame(cl),
                "export-level" => ExportLevel(cl),
                "pack" => Pack(cl),
                "serve" => ContentServer.Run(cl),
                "lua" => LuaCommand.Run(args, Console.Out, Console.Error),
                "annotations" => cl.Positional.Count == 1 ? LuaCommand.WriteAnnotations(cl.Positional[0]) : Fail("annotations needs an output file."),
                _ => Fail($"Unknown command '{cl.Command}'."),
            };
        }
        catch (ArgumentException e)
        {
            return Fail(e.Message);
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        Console.Error.WriteLine("Run with --help for the commands and options.");
        return 2;
    }

    public const string Usage = """
        moonshell [run] [options]        opens the game window
          --scene NAME                   start in a registered scene instead of the game (e.g. demo, ui-gallery)
          --content DIR                  installed content folder (default: content beside the program)
          --data DIR                     persistent data folder
          --width N --height N           window size (default 1280 x 720)
          --vsync                        wait for the display instead of the target frame rate
          --screenshot FILE [--frames N] save a PNG of frame N (default 60) and exit
          --headless [--frames N]        run N frames without a window
        moonshell lua [--content DIR] [--data DIR] [--frames N] FILE.lua [ARGS...]
                                         runs a Lua file headless with every bound class, stepping frames
                                         until it calls os.exit(code) or N frames (default 36000) pass
        moonshell annotations OUT.lua    writes the Lua Language Server annotations of the bound classes
        moonshell pack SRC OUT            builds a content source tree into installed content (OUT/d7b82c2d74cf)
        moonshell serve FOLDER [--port N] serves packed content on http://127.0.0.1:N/ (default 8080) for hot updates
        moonshell export-level EDITFILE OUTDIR
                                         writes the game file (map_ID.txt) of a level edit file
        """;

    private static int Pack(CommandLine cl)
    {
        if (cl.Positional.Count != 2) return Fail("pack needs a source folder and an output folder.");
        try
        {
            var result = Moonshell.ContentBuilder.ContentBuilder.Build(cl.Positional[0], cl.Positional[1],
                new Moonshell.ContentBuilder.ConsoleBuildProgress(Console.Out));
            Console.WriteLine($"{result.Packages.Count} packages written to {result.PackageFolder}");
            return 0;
        }
        catch (Moonshell.ContentBuilder.ContentBuildException e)
        {
            return Fail("pack: " + e.Message);
        }
    }

    private static int ExportLevel(CommandLine cl)
    {
        if (cl.Positional.Count != 2) return Fail("export-level needs an edit file and an output folder.");
        // Runs headless: the level model still makes its map and path nodes.
        using var host = new HeadlessHost();
        var result = Moonshell.Editor.Level.LevelExport.Run(cl.Positional[0], cl.Positional[1]);
        if (!result.Succeeded) return Fail("export-level: " + result.Message);
        Console.WriteLine(result.Message);
        return 0;
    }

    private static int RunGame(CommandLine cl)
    {
        ApplyRoots(cl.Get("content"), cl.Get("data"));
        RegisterScenes();
        var scene = cl.Get("scene") ?? Moonshell.Core.zxconfig.launchscene;
        if (!SceneManager.IsRegistered(scene))
            return Fail($"No scene named '{scene}'. Known scenes: {string.Join(", ", SceneManager.RegisteredNames)}.");

        if (cl.Has("headless")) return RunHeadless(scene, cl.GetInt("frames", 60));

        var options = new RaylibHostOptions
        {
            Width = cl.GetInt("width", 1280),
            Height = cl.GetInt("height", 720),
            VSync = cl.Has("vsync"),
            ScreenshotPath = cl.Get("screenshot"),
            ScreenshotFrame = cl.GetInt("frames", 60),
        };
        return new RaylibHost(options).Run(() => SceneManager.LoadSceneNow(scene));
    }

    private static int RunHeadless(string scene, int frames)
    {
        using var host = new HeadlessHost();
        SceneManager.LoadSceneNow(scene);
        for (var i = 0; i < frames && !Application.QuitRequested; i++) host.Step();
        return Application.ExitCode;
    }

    /// <summary>Points the content roots and the preferences store at their folders, before anything reads them.</summary>
    internal static void ApplyRoots(string? content, string? data)
    {
        // Installed content sits beside the program unless --content names another folder.
        var roots = new Moonshell.Res.ContentRoots
        {
            ContentFolder = Path.GetFullPath(content ?? Path.Combine(AppContext.BaseDirectory, "content")),
            DataFolder = Path.GetFullPath(data ?? Application.PersistentDataPath),
        };
        Moonshell.Res.pathtool.Configure(roots);
        Directory.CreateDirectory(roots.DataFolder);
        Moonshell.Net.datatool.UseStore(new Moonshell.Net.PreferenceStore(Path.Combine(roots.DataFolder, Moonshell.Net.PreferenceStore.FileName)));
        Directory.CreateDirectory(Application.PersistentDataPath);
        Log.OpenFile(Path.Combine(Application.PersistentDataPath, "logs", "moonshell.log"));
    }

    private static void RegisterScenes()
    {
        Moonshell.Core.LaunchScene.Register();
        DemoScene.Register();
        UiGalleryScene.Register();
        ShaderCheckScene.Register();
        Moonshell.Ui.Gallery.SystemWidgetsGallery.Register();
        Moonshell.Ui.Gallery.TableViewDemoScene.Register();
    }
}
