using System.Globalization;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Script;

namespace Moonshell.App;

/// <summary>
/// <c>moonshell lua FILE.lua [ARGS…]</c>: runs a Lua file headless in a fresh environment with every
/// bound class, then steps frames (so handlers registered through <c>luamgr</c> run) until the script
/// calls <c>os.exit(code)</c>, nothing it started is pending any more (exit 0), or the frame limit passes.
/// What the script prints goes to standard output, warnings and errors of the host to standard error. The
/// user runs it on their own files, so unlike the game's environment it keeps <c>io</c> and <c>os</c> (never
/// process spawning) and no call budget.
/// </summary>
public static class LuaCommand
{
    public const int DefaultFrameLimit = 36000;

    public const string UsageLine = "Usage: moonshell lua [--content DIR] [--data DIR] [--frames N] FILE.lua [ARGS...]";

    /// <summary>Exit code when the frame limit passes before the script exits.</summary>
    public const int FrameLimitCode = 3;

    // Raised by os.exit to unwind the script; the host recognises it and does not report it as an error.
    private const string ExitMarker = "moonshell: os.exit";

    // print writes into a buffer the host drains after every chunk and frame; os.exit records its code.
    private const string Prelude = """
        local marker = ...
        local out, state = {}, {}
        local select, tostring, concat, tointeger, error = select, tostring, table.concat, math.tointeger, error
        print = function(...)
            local n = select('#', ...)
            local parts = {}
            for i = 1, n do parts[i] = tostring((select(i, ...))) end
            out[#out + 1] = concat(parts, "\t", 1, n)
        end
        os.exit = function(code)
            if code == nil or code == true then code = 0 elseif code == false then code = 1 end
            state.code = tointeger(code) or 1
            error(marker, 0)
        end
        return out, state
        """;

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        string? content = null, data = null, file = null;
        var frames = DefaultFrameLimit;
        var scriptArgs = new List<string>();
        var sawCommand = false;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (file is not null)
                scriptArgs.Add(a);
            else if (a.StartsWith("--", StringComparison.Ordinal))
            {
                var (name, value) = Option(args, ref i);
                switch (name)
                {
                    case "content": content = value; break;
                    case "data": data = value; break;
                    case "frames":
                        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out frames) || frames < 0)
                            return Usage(stderr, $"--frames needs a whole number of frames, not '{value}'.");
                        break;
                    default: return Usage(stderr, $"lua does not know the option --{name}.");
                }
            }
            else if (!sawCommand && a == "lua")
                sawCommand = true;
            else
                file = a;
        }
        if (file is null) return Usage(stderr, "lua needs a Lua file to run.");
        if (!File.Exists(file)) return Usage(stderr, $"lua: no file '{file}'.");

        using var host = new HeadlessHost();
        Program.ApplyRoots(content, data);
        void OnLogged(LogLevel level, string message)
        {
            if (level != LogLevel.Info && !message.Contains(ExitMarker, StringComparison.Ordinal))
                lock (stderr) stderr.WriteLine(message);
        }
        // Standard output is the script's; the host's own lines go to standard error, through the handler above.
        var toConsole = Log.ToConsole;
        Log.ToConsole = false;
        Log.Logged += OnLogged;
        try
        {
            return RunScript(host, file, scriptArgs, frames, stdout, stderr);
        }
        finally
        {
            Log.Logged -= OnLogged;
            Log.ToConsole = toConsole;
            stdout.Flush();
        }
    }

    private static int RunScript(HeadlessHost host, string file, List<string> scriptArgs, int frameLimit, TextWriter stdout, TextWriter stderr)
    {
        // With installed content the script finds the game as its own scripts would: version data read and
        // every manager launched, so the package catalogue is there.
        var hub = Moonshell.Core.GameCenter.mIns;
        var frame = 0;
        if (File.Exists(Moonshell.Res.pathtool.combine([Moonshell.Res.pathtool.loadabpackpath, Moonshell.Core.zxconfig.recordfile])))
        {
            var prepare = hub.StartRoutine(Moonshell.Core.GameLaunch.PrepareGame());
            for (; prepare.IsRunning && frame < frameLimit; frame++)
            {
                host.Step();
                Thread.Sleep(1);
            }
        }

        // The user's own tool on the user's own files: io and os stay, and no call budget cuts it short.
        var env = LuaManager.DefaultEnvironment(ScriptLibraries.Developer, callBudget: null);
        var lua = hub.m_LuaMgr;
        lua.AdoptEnvironment(env);

        var prelude = env.LoadString(Prelude, "=[lua command]") ?? throw new InvalidOperationException("The lua command prelude does not compile.");
        var results = prelude.Invoke(ExitMarker) ?? throw new InvalidOperationException("The lua command prelude failed.");
        prelude.Dispose();
        using var output = (ScriptTable)results[0]!;
        using var state = (ScriptTable)results[1]!;

        using (var arg = env.NewTable())
        {
            arg.Set(0, file);
            for (var i = 0; i < scriptArgs.Count; i++) arg.Set(i + 1, scriptArgs[i]);
            env.Globals.Set("arg", arg);
        }

        // The host's own routines (the script environment's routine tick) run for ever; only the script's count.
        var hostRoutines = EngineLoop.RunningRoutineCount;
        var ran = env.DoString(File.ReadAllText(file), "@" + file);
        Drain(output, stdout);
        if (ExitCode(state) is { } early) return early;
        if (!ran) return 1;

        for (; frame < frameLimit; frame++)
        {
            // A script that has returned and left nothing to call it back is done.
            if (!Pending(hub, hostRoutines)) return 0;
            host.Step();
            Drain(output, stdout);
            if (ExitCode(state) is { } code) return code;
            // Package reads and web requests finish on other threads; give them a moment between frames.
            Thread.Sleep(1);
        }
        lock (stderr) stderr.WriteLine($"lua: {file} did not call os.exit within {frameLimit} frames, with work still pending.");
        return FrameLimitCode;
    }

    /// <summary>
    /// Whether the script may still be called back: a handler set through <c>luamgr</c>, a routine (frame and
    /// delay requests, loads, captures), a web request, a started download or a running tween.
    /// </summary>
    private static bool Pending(Moonshell.Core.GameCenter hub, int hostRoutines)
    {
        var lua = hub.m_LuaMgr;
        ScriptFunction?[] handlers =
        [
            lua.coroutineEvent, lua.updateEvent, lua.onefingerEvent, lua.morefingerEvent, lua.lateEvent,
            lua.adaptevent, lua.escapeEvent, lua.focusEvent, lua.pauseEvent, lua.quitEvent,
        ];
        return handlers.Any(h => h is { IsAlive: true })
            || EngineLoop.RunningRoutineCount > hostRoutines
            || hub.m_HttpMgr.listClient.Count > 0 || hub.m_HttpMgr.updateEvent is not null
            || hub.m_DownLoadMgr.HasStartedBatches
            || Moonshell.Engine.Tweening.TweenEngine.ActiveCount > 0;
    }

    /// <summary><c>moonshell annotations OUT.lua</c>: the Lua Language Server annotation file of every bound class.</summary>
    public static int WriteAnnotations(string path)
    {
        ScriptBindings.WriteAnnotations(path);
        Console.WriteLine($"annotations written to {Path.GetFullPath(path)}");
        return 0;
    }

    private static int? ExitCode(ScriptTable state) => state.ContainsKey("code") ? state.Get<int>("code") : null;

    private static void Drain(ScriptTable output, TextWriter stdout)
    {
        var count = output.Length;
        if (count == 0) return;
        for (var i = 1; i <= count; i++) stdout.WriteLine(output.Get<string>(i));
        output.Clear();
    }

    private static (string Name, string Value) Option(IReadOnlyList<string> args, ref int i)
    {
        var name = args[i][2..];
        var eq = name.IndexOf('=', StringComparison.Ordinal);
        if (eq >= 0) return (name[..eq], name[(eq + 1)..]);
        if (i + 1 >= args.Count) throw new ArgumentException($"Option --{name} needs a value.");
        return (name, args[++i]);
    }

    private static int Usage(TextWriter stderr, string message)
    {
        stderr.WriteLine(message);
        stderr.WriteLine(UsageLine);
        stderr.WriteLine("  Runs your own Lua file: io and os stay open to it (no process spawning), unlike game scripts.");
        return 2;
    }
}
