using System.Text;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Script;
using Moonshell.Tests.Res;

namespace Moonshell.Tests.Script;

/// <summary>
/// A hostile game module, packed and started the way the game starts its scripts, tries every way out
/// of the game's environment: files, processes, native code, binary chunks, the debug library, modules
/// from the working folder, host metatables. Each is refused; so are binary and corrupted chunks in the
/// packages, before they run.
/// </summary>
public sealed class HostileScriptTests : IDisposable
{
    /// <summary>The probes of every way out; <c>escapes()</c> lists those that got out. Shared with the lua command's suite.</summary>
    public static readonly string Probes = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "hostile-probes.lua"));

    private const int Mutants = 35;

    private readonly HeadlessHost _host = new();
    private readonly ContentFixture _content = new();
    private readonly string _probeFile = Path.Combine(Directory.GetCurrentDirectory(), "hostileprobe.lua");

    public HostileScriptTests()
    {
        LaunchScene.Register();
        File.WriteAllText(_probeFile, "hostileprobe_ran = true return true");
    }

    public void Dispose()
    {
        File.Delete(_probeFile);
        _content.Dispose();
        _host.Dispose();
    }

    private LuaManager Lua => GameCenter.mIns.m_LuaMgr;

    /// <summary>A chunk the host's own Lua compiled: sets a global, so a run would show.</summary>
    public static byte[] Bytecode()
    {
        using var lua = new ScriptFixture(Moonshell.Tests.Script.ScriptBindings.RegisterAll);
        lua.Run("dumped = string.dump(function() ran = (ran or 0) + 1 return {} end)");
        return lua.Env.Globals.Get<byte[]>("dumped")!;
    }

    /// <summary>The chunk, then mutants: bytes flipped through the header and the code, cut short, grown.</summary>
    public static IEnumerable<byte[]> BytecodeAndMutants()
    {
        var code = Bytecode();
        yield return code;
        var random = new Random(35);
        for (var i = 0; i < Mutants; i++)
        {
            var mutant = (byte[])code.Clone();
            switch (i % 3)
            {
                case 0:
                    mutant[1 + (i * 7 % (mutant.Length - 1))] ^= (byte)(1 + random.Next(255));
                    break;
                case 1:
                    Array.Resize(ref mutant, 1 + random.Next(mutant.Length - 1));
                    break;
                default:
                    for (var k = 0; k < 4; k++) mutant[1 + random.Next(mutant.Length - 1)] = (byte)random.Next(256);
                    break;
            }
            yield return mutant;
        }
    }

    [Fact]
    public void A_packed_game_module_finds_every_way_out_shut()
    {
        _content.Write("Assets/allzclua/zstart/startup.bytes", Probes + """

            startup = {}
            function startup.lauchgame()
                found = escapes()
                local loaded, failures = 0, {}
                for i = 0, 35 do
                    local ok, err = pcall(require, "zstart.chunk" .. i)
                    if ok then loaded = loaded + 1 else failures[#failures + 1] = tostring(err) end
                end
                chunks = loaded .. " " .. tostring(ran) .. " " .. #failures
                binarymessage = failures[1]
            end
            return startup
            """).Write("version.json", """{ "ver": 2, "lanstr": "cn" }""");
        var i = 0;
        foreach (var chunk in BytecodeAndMutants())
        {
            var path = Path.Combine(_content.SourceFolder, "Assets", "allzclua", "zstart", $"chunk{i++}.bytes");
            File.WriteAllBytes(path, chunk);
        }
        // Packages made without the pack check: the loader refuses the chunks on its own.
        _content.Build(checkScripts: false);

        SceneManager.LoadSceneNow(zxconfig.launchscene);
        ContentFixture.Pump(_host, () => Lua.EntryCalled);
        var env = Lua.m_luaEnv!;

        Assert.Equal("", ScriptFixture.Eval(env, "found"));
        // Not one chunk of bytecode loaded, and none ran.
        Assert.Equal($"0 nil {Mutants + 1}", ScriptFixture.Eval(env, "chunks"));
        Assert.Contains("attempt to load a binary chunk", (string)ScriptFixture.Eval(env, "binarymessage")!);
    }

    [Fact]
    public void The_game_environment_has_no_globals_but_the_game_libraries_and_the_published_classes()
    {
        string[] libraries =
        [
            "_G", "_VERSION", "assert", "collectgarbage", "coroutine", "debug", "error", "getmetatable", "ipairs", "load",
            "math", "next", "os", "package", "pairs", "pcall", "print", "rawequal", "rawget", "rawlen", "rawset", "require",
            "select", "setmetatable", "string", "table", "tonumber", "tostring", "type", "utf8", "warn", "xpcall",
        ];
        using var env = LuaManager.DefaultEnvironment();

        var globals = ((string)ScriptFixture.Eval(env, "(function() local t = {} for k in pairs(_G) do t[#t + 1] = tostring(k) end table.sort(t) return table.concat(t, ' ') end)()")!).Split(' ');

        Assert.Equal(libraries.Concat(Moonshell.Script.ScriptBindings.ClassNames).Order(StringComparer.Ordinal), globals);
        Assert.Equal("clock date difftime time", ScriptFixture.Eval(env, "(function() local t = {} for k in pairs(os) do t[#t + 1] = k end table.sort(t) return table.concat(t, ' ') end)()"));
    }
}
