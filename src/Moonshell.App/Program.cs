/*
 * Turns the command line into one subcommand run and a process exit code. Main parses the
 * arguments against the Commands table and hands the result to a handler; a mistake reaches the
 * user through Fail, either directly or through an exception that Main catches. Running the game
 * and opening the level editor share RunGame, which checks the options, sets the content and data
 * folders, registers the scenes and then lets a headless or a window host run the scene that Start
 * loads. That order matters: the folders must be set before anything reads them, and a scene name
 * can be looked up only once the scenes are registered.
 */
using System.Runtime.InteropServices;
using Moonshell.Backend.Raylib;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Gallery;

namespace Moonshell.App;

public static class Program
{
    /// <summary>
    /// Printed after a mistake in a run command. The text is not derived from the option sets in
    /// Commands, so an option added there has to be added here and in Usage by hand.
    /// </summary>
    private const string RunUsage = "Usage: moonshell [run [FOLDER [--watch]]] [--scene NAME] [--content DIR] [--data DIR] [--width N --height N] [--vsync] [--msaa 0|4] [--stats] [--screenshot FILE] [--frames N] [--headless] [--dev] [--channel TEXT] [--ffmpeg FILE]";
    /// <summary>
    /// Lists fewer options than RunUsage because the editor entry in Commands accepts fewer: it has
    /// no --scene, --dev, --watch, --channel or --ffmpeg.
    /// </summary>
    private const string EditorUsage = "Usage: moonshell editor [FOLDER] [--content DIR] [--data DIR] [--width N --height N] [--vsync] [--msaa 0|4] [--stats] [--screenshot FILE] [--frames N] [--headless]";

    /// <summary>The subcommands and the options each accepts; the first is the default.</summary>
    internal static readonly CommandSpec[] Commands =
    [
        new("run", RunUsage, new HashSet<string> { "scene", "content", "data", "width", "height", "screenshot", "frames", "msaa", "channel", "ffmpeg" },
            new HashSet<string> { "vsync", "headless", "dev", "watch", "stats" }, TakesPositionals: false),
        new("help", "Usage: moonshell help", new HashSet<string>(), TakesPositionals: false),
        new("editor", EditorUsage, new HashSet<string> { "content", "data", "width", "height", "screenshot", "frames", "msaa" },
            new HashSet<string> { "vsync", "headless", "stats" }),
        new("export-level", "Usage: moonshell export-level EDITFILE OUTDIR", new HashSet<string>()),
        new("pack", "Usage: moonshell pack SRC OUT [--sign NAME.key]", new HashSet<string> { "sign" }),
        new("keygen", "Usage: moonshell keygen NAME", new HashSet<string>()),
        new("lua", LuaCommand.UsageLine, new HashSet<string> { "content", "data", "frames" }, PassThrough: true),
        new("annotations", "Usage: moonshell annotations OUT.lua", new HashSet<string>()),
        new("serve", ContentServer.UsageLine, new HashSet<string> { "port" }),
    ];

    /// <summary>SIGUSR1 (its number on Linux): a run with a screenshot takes it now instead of at its frame.</summary>
    private const PosixSignal ShootNowSignal = (PosixSignal)10;

    /// <summary>Largest window side accepted; beyond it the window library cannot make a surface.</summary>
    private const int MaxWindowSide = 16384;

    /// <summary>
    /// Works in two stages: parsing, then dispatch. Each has its own catch, because a parsing
    /// mistake leaves no parsed command to dispatch. The returned number becomes the exit code of
    /// the process.
    /// </summary>
    public static int Main(string[] args)
    {
        CommandLine cl;
        try
        {
            cl = CommandLine.Parse(args, Commands);
        }
        catch (CommandLineException e)
        {
            return Fail(e.Message, e.Usage);
        }
        // Comes before the dispatch, so --help beside another subcommand prints the help and that
        // subcommand does not run.
        if (cl.Has("help") || cl.Command == "help")
        {
            Console.WriteLine(Usage);
            return 0;
        }
        // Handlers may throw instead of returning a code: RunGame does so for a bad --msaa, and
        // RunFolder.Pack and ApplyRoots for an unusable folder. The catches below turn these into
        // a message and exit code 2; an exception of another type still leaves Main.
        try
        {
            // A null command means that no subcommand word was given, and it runs the game like
            // "run". The lua handler gets the raw args rather than the parsed ones, matching its
            // PassThrough entry in Commands.
            return cl.Command switch
            {
                null or "run" => RunGame(cl),
                "editor" => RunEditor(cl),
                "export-level" => ExportLevel(cl),
                "pack" => Pack(cl),
                "keygen" => KeygenCommand.Run(cl.Positional, Console.Out, Console.Error),
                "serve" => ContentServer.Run(cl),
                "lua" => LuaCommand.Run(args, Console.Out, Console.Error),
                "annotations" => cl.Positional.Count == 1 ? LuaCommand.WriteAnnotations(cl.Positional[0]) : Fail("annotations needs an output file."),
                _ => Fail($"Unknown command '{cl.Command}'."),
            };
        }
        catch (CommandLineException e)
        {
            return Fail(e.Message, e.Usage);
        }
        catch (ArgumentException e)
        {
            return Fail(e.Message);
        }
        catch (Moonshell.Engine.Content.ContentFormatException e)
        {
            // A scene read from a damaged or missing template (the editor's, say): its file and node, not a trace.
            return Fail(e.Message);
        }
        finally
        {
            // Runs for a returned code and for a caught mistake alike. QuitSignals closes the log
            // itself before it calls Environment.Exit, since that call does not run finally
            // blocks.
            Log.CloseFile();
        }
    }

    /// <summary>
    /// Writes to standard error, which keeps standard output free for results, and returns the code
    /// so that a caller can report and leave in one statement. Without a usage text the second line
    /// points to --help.
    /// </summary>
    private static int Fail(string message, string? usage = null)
    {
        Console.Error.WriteLine(message);
        Console.Error.WriteLine(usage ?? "Run with --help for the commands and options.");
        return 2;
    }

    /// <summary>
    /// The indentation of the closing quotes is stripped from each line, so the text can be
    /// indented with the code; a line indented less than those quotes would not compile.
    /// </summary>
    public const string Usage = """
        moonshell [run] [options]        opens the game window
          --scene NAME                   start in a registered scene instead of the game (e.g. demo, ui-gallery)
          --content DIR                  installed content folder (default: content beside the program)
          --data DIR                     persistent data folder
          --width N --height N           window size (default 1280 x 720)
          --vsync                        wait for the display instead of the target frame rate
          --msaa 0|4                     anti-aliasing samples per pixel (default 4; 0 draws faster)
          --stats                        frame time, draw calls, batches, Lua memory and live nodes in the
                                         window's top-left corner and once a second in the log
          --screenshot FILE [--frames N] save a PNG of frame N (default 60), or of the frame a SIGUSR1
                                         arrives in, and exit
          --headless [--frames N]        run N frames (default 60) without a window, at the real frame rate
          --dev                          development run: F12 or ` opens the console (log, Lua prompt), F11 the
                                         node inspector; script errors show over the game
          --channel TEXT                 the distribution channel text in place of the installed channelcfg.txt;
                                         --channel mavomove shows the opening video before the game starts
          --ffmpeg FILE                  the ffmpeg program that decodes videos (default: ffmpeg on PATH)
        moonshell run FOLDER [--watch] [options]
                                         runs the game from a build of the content source FOLDER (made in a
                                         temporary folder); --watch rebuilds and reloads the game when a
                                         script or template changes
        moonshell lua [--content DIR] [--data DIR] [--frames N] FILE.lua [ARGS...]
                                         runs a Lua file headless with every bound class, stepping frames
                                         until it calls os.exit(code), it has returned with nothing pending
                                         (handler, routine, request, download, tween: exit 0), or N frames
                                         (default 36000) pass (exit 3); a tool for your own files: unlike
                                         game scripts it keeps io and os (no process spawning) and has no
                                         time limit per call
        moonshell editor [FOLDER] [options]
                                         opens the level editor (the run options apply); FOLDER is the
                                         level folder its file tree shows and its choosers open in
        moonshell annotations OUT.lua    writes the Lua Language Server annotations of the bound classes
        moonshell pack SRC OUT [--sign NAME.key]
                                         builds a content source tree into installed content (OUT/d7b82c2d74cf);
                                         --sign signs its version file, and the content then takes only updates
                                         signed with the same key
        moonshell keygen NAME            makes a key pair for --sign: NAME.key (private) and NAME.pub
        moonshell serve FOLDER [--port N] serves packed content on http://127.0.0.1:N/ (default 8080) for hot updates
        moonshell export-level EDITFILE OUTDIR
                                         writes the game file (map_ID.txt) of a level edit file
        In the window F3 shows the debug overlay. Ctrl+C or SIGTERM quits as closing the window does.
        Mistakes end with exit code 2; a run ended by a signal with 128 + its number.
        """;

    /// <summary>
    /// Builds first and signs second, because the version file to be signed is a product of the
    /// build. If signing fails, the packages already written stay in the output folder and the exit
    /// code is 2.
    /// </summary>
    private static int Pack(CommandLine cl)
    {
        if (cl.Positional.Count != 2) return Fail("pack needs a source folder and an output folder.");
        try
        {
            var result = Moonshell.ContentBuilder.ContentBuilder.Build(cl.Positional[0], cl.Positional[1],
                new Moonshell.ContentBuilder.ConsoleBuildProgress(Console.Out));
            Console.WriteLine($"{result.Packages.Count} packages written to {result.PackageFolder}");
            // The option's value is the path of the key file, whose text is read here; without
            // --sign the version file stays as the build wrote it.
            if (cl.Get("sign") is { } key)
            {
                Moonshell.Net.Updates.VersionSignature.SignFile(result.VersionFile, File.ReadAllText(key));
                Console.WriteLine($"version file signed with {key}");
            }
            return 0;
        }
        catch (Moonshell.ContentBuilder.ContentBuildException e)
        {
            return Fail("pack: " + e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            // A missing key file arrives here as a FileNotFoundException, which is an IOException.
            // Exceptions outside the three listed types go on to Main.
            return Fail("pack --sign: " + e.Message);
        }
    }

    private static int ExportLevel(CommandLine cl)
    {
        if (cl.Positional.Count != 2) return Fail("export-level needs an edit file and an output folder.");
        // Runs headless: the level model still makes its map and path nodes.
        using var host = new HeadlessHost();
        var result = Moonshell.Editor.Level.LevelExport.Run(cl.Positional[0], cl.Positional[1]);
        // The export reports failure in its result rather than by throwing. The early return still
        // disposes the headless host.
        if (!result.Succeeded) return Fail("export-level: " + result.Message);
        Console.WriteLine(result.Message);
        return 0;
    }

    /// <summary>
    /// Checks only the folder and leaves the rest to RunGame. The folder is not passed along as an
    /// argument: RunGame takes it from the positionals again when it registers the scenes.
    /// </summary>
    private static int RunEditor(CommandLine cl)
    {
        if (cl.Positional.Count > 1) return Fail("editor takes at most one folder.", EditorUsage);
        // Leaving the folder out is allowed; the editor scene is then registered with a null
        // folder.
        if (cl.Positional.Count == 1 && !Directory.Exists(cl.Positional[0]))
            return Fail($"editor: the folder \"{cl.Positional[0]}\" does not exist.", EditorUsage);
        return RunGame(cl, Moonshell.Editor.Scene.EditorScene.Name);
    }

    /// <summary>Runs the game, the scene of --scene, or commandScene when a subcommand names one.</summary>
    private static int RunGame(CommandLine cl, string? commandScene = null)
    {
        // Every option is checked before anything opens, so a mistake costs no window and no boot.
        var headless = cl.Has("headless");
        // One number with two uses: the length of a headless run, and the frame a window run saves
        // as its screenshot. The minimum of 1 rules out a run of no frames.
        var frames = cl.GetInt("frames", 60, min: 1);
        var width = cl.GetInt("width", 1280, min: 1, max: MaxWindowSide);
        var height = cl.GetInt("height", 720, min: 1, max: MaxWindowSide);
        // Compares the text and not a number, so "04" is refused just as "2" is. The exception
        // carries the usage of the command in use, which differs between run and editor.
        var msaa = cl.Get("msaa") switch
        {
            null or "4" => 4,
            "0" => 0,
            var v => throw new CommandLineException($"Option --msaa needs 0 or 4, not '{v}'.", cl.Spec.Usage),
        };
        var screenshot = cl.Get("screenshot");
        // Tested now because the picture is written only once its frame is reached, when a bad
        // path would have cost the whole run.
        if (screenshot is not null && UnwritableFile(screenshot) is { } why) return Fail($"Cannot write the screenshot {screenshot}: {why}");
        // A headless run skips the probe, so it also works on a machine without a display.
        if (!headless && DisplayProblem() is { } problem) return Fail(problem);
        // The window takes most of a start; what the code needs next is made ready beside it.
        if (!headless) StartupProfile.Begin(StartKind(cl, commandScene));
        // The game's own run may name a content source folder; a subcommand's words are its own.
        var source = commandScene is not null ? null : cl.Positional.Count switch
        {
            0 => null,
            1 => cl.Positional[0],
            _ => throw new CommandLineException("run takes one content source folder.", RunUsage),
        };
        // The editor never has a source here, since its positional is a level folder and not
        // content to build.
        if (cl.Has("watch") && source is null) return Fail("--watch needs a content source folder: moonshell run FOLDER --watch.", RunUsage);
        // Both name the content folder, and the built one would win below, leaving --content
        // without effect.
        if (source is not null && cl.Has("content")) return Fail("run FOLDER builds its own content; leave out --content.", RunUsage);

        RunFolder? folder;
        try
        {
            // Builds the whole source before going on. A missing source folder throws
            // ArgumentException, which passes the catch below and is reported by Main.
            folder = source is null ? null : RunFolder.Pack(source, Console.Out);
        }
        catch (Moonshell.ContentBuilder.ContentBuildException e)
        {
            return Fail("run: " + e.Message);
        }
        // Deletes the temporary build on every later return, including the failed scene check.
        // Locals are disposed in reverse order, so this happens after the signal handlers are gone
        // and the run has ended; a using on null does nothing.
        using var built = folder;
        // A built source folder comes first, then --content; when both are null, ApplyRoots falls
        // back to the folder beside the program.
        ApplyRoots(folder?.Output ?? cl.Get("content"), cl.Get("data"));
        RegisterScenes(commandScene is null ? null : cl.Positional.FirstOrDefault());
        // The subcommand's scene wins over --scene, and --scene over the launch scene: "moonshell
        // --scene demo" starts demo, and plain "moonshell" the launch scene.
        var scene = commandScene ?? cl.Get("scene") ?? Moonshell.Core.zxconfig.launchscene;
        Moonshell.Core.GameLaunch.ChannelOverride = cl.Get("channel");
        if (cl.Get("ffmpeg") is { } ffmpeg) Ffmpeg.ProgramPath = ffmpeg;
        // Works only after RegisterScenes, because both the check and the suggested names come
        // from the registered scenes.
        if (!SceneManager.IsRegistered(scene))
            return Fail($"No scene named '{scene}'; the nearest known scene is '{CommandLine.Nearest(scene, SceneManager.RegisteredNames)}'. Known scenes: {string.Join(", ", SceneManager.RegisteredNames)}.");
        if (scene == Moonshell.Core.zxconfig.launchscene) Moonshell.Core.LaunchScene.Prefetch();

        // Must stay alive for the whole run: disposing it removes the signal handlers and the
        // timer that ends a stuck frame.
        using var signals = new QuitSignals();
        var dev = cl.Has("dev");
        var stats = cl.Has("stats");
        // Null means no watching. With --watch set the folder cannot be null, because the check
        // above has already refused the option without a source.
        var watch = cl.Has("watch") ? folder : null;
        // Leaves before the window options are built, so size, vsync and anti-aliasing have no
        // effect on a headless run.
        if (headless) return RunHeadless(scene, frames, dev, stats, watch);

        var options = new RaylibHostOptions
        {
            Width = width,
            Height = height,
            VSync = cl.Has("vsync"),
            Msaa = msaa,
            ScreenshotPath = screenshot,
            ScreenshotFrame = frames,
        };
        try
        {
            var host = new RaylibHost(options);
            // Registered only when there is a screenshot to take; otherwise SIGUSR1 keeps its
            // default action, which ends the process.
            using var shootSignal = screenshot is null ? null : PosixSignalRegistration.Create(ShootNowSignal, context =>
            {
                // Cancels that default action, so the run goes on after the signal.
                context.Cancel = true;
                host.ShootNow();
            });
            // Start is passed as a callback, so the host decides when the first scene loads.
            return host.Run(() => Start(scene, dev, stats, watch));
        }
        catch (WindowUnavailableException e)
        {
            // The probe above can pass and the window still fail to open; both cases give the same
            // advice.
            return Fail(NoDisplay(e.Message));
        }
    }

    /// <summary>Which start this is, for its startup profile: the command, or the scene of --scene when its name is a plain word.</summary>
    private static string StartKind(CommandLine cl, string? commandScene) =>
        commandScene is null && cl.Get("scene") is { Length: > 0 and <= 64 } scene && scene.All(c => char.IsAsciiLetterOrDigit(c) || c == '-')
            ? "scene-" + scene
            : cl.Command ?? "run";

    private static string? DisplayProblem() => DisplayProbe.Problem() is { } problem ? NoDisplay(problem) : null;

    /// <summary>
    /// The reason goes in mid-sentence, so it should have no full stop of its own: "no display is
    /// set (DISPLAY is empty)" reads correctly here.
    /// </summary>
    private static string NoDisplay(string reason) =>
        $"Cannot open the window: {reason}. Run with --headless, or under a virtual display (xvfb-run, or Xvfb with DISPLAY set).";

    /// <summary>Why <paramref name="path"/> cannot be written (its folder made if need be), or null when it can.</summary>
    private static string? UnwritableFile(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder";
            // GetDirectoryName gives null only for a root folder, and an existing root has already
            // been answered as a folder.
            var folder = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(folder);
            // Tries the folder with a file of its own, so an existing screenshot is not touched.
            // The process id keeps two runs apart, and the file is deleted as it closes.
            using (new FileStream(Path.Combine(folder, $".moonshell-write-check-{Environment.ProcessId}"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>A run without a window: the frames are paced on the real clock, so the game boots as it does in the window.</summary>
    private static int RunHeadless(string scene, int frames, bool dev, bool stats, RunFolder? watch)
    {
        // Must exist before Start loads a scene. It is disposed only after the exit code has been
        // read.
        using var host = new HeadlessHost();
        Start(scene, dev, stats, watch);
        host.RunRealTime(frames);
        Application.NotifyQuit();
        return Application.ExitCode;
    }

    /// <summary>The first scene, and in a development run the developer tools over it; a watched source folder rebuilds on changes.</summary>
    private static void Start(string scene, bool dev, bool stats, RunFolder? watch)
    {
        // The scene loads before the tools are installed and the watcher starts. The watcher's
        // node is marked to survive scene loads, so it outlasts the reloads it causes.
        SceneManager.LoadSceneNow(scene);
        if (dev) Moonshell.Dev.DevTools.Install();
        if (stats) Moonshell.Dev.StatsOverlay.Install();
        watch?.Watch();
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
        // A file the user named is theirs: refuse it. A file at the default place is set aside below.
        if (data is not null && File.Exists(roots.DataFolder)) throw new ArgumentException($"The data folder {roots.DataFolder} is a file; --data needs a folder.");
        // Only a path given by the user is refused; when --content is absent, a file at the
        // default place passes this check.
        if (content is not null && File.Exists(roots.ContentFolder)) throw new ArgumentException($"The content folder {roots.ContentFolder} is a file; --content needs a folder.");
        Moonshell.Res.pathtool.Configure(roots);
        // Whatever a damaged data folder holds is set aside there, so this start and every later one goes on.
        Moonshell.Net.Preferences.datatool.UseStore(Moonshell.Net.Preferences.PersistentData.Open(roots.DataFolder,
            () => Log.OpenFile(Path.Combine(roots.DataFolder, "logs", "moonshell.log"))));
    }

    /// <summary>
    /// The folder matters only to the editor scene. All the scenes are registered on every run, so
    /// --scene can name any of them.
    /// </summary>
    private static void RegisterScenes(string? editorFolder)
    {
        Moonshell.Editor.Scene.EditorScene.Register(editorFolder);
        Moonshell.Core.LaunchScene.Register();
        GalleryScenes.Register();
    }
}
