using Moonshell.Script;

namespace Moonshell.Tests.Script;

/// <summary>
/// Every binding checks what a userdata really is: a host metatable moved onto another userdata (as
/// <c>debug.setmetatable</c> would), or a host object carrying another kind's metatable, gives a script
/// error naming what was expected, never a read of the wrong memory. Tried for each host object kind.
/// </summary>
public sealed unsafe class HostObjectKindTests : IDisposable
{
    // The JSON operations that read a host object argument.
    private const string JsonReads = "tostring tofilestring toluastring getkeyval setkeyval addtolist getindex setindex";

    private readonly ScriptFixture _lua = ScriptFixture.OnHub(Moonshell.Tests.Script.ScriptBindings.RegisterAll);

    public void Dispose() => _lua.Dispose();

    private nint L => _lua.Env.State;

    /// <summary>Each kind's metatable id, with the .NET type its methods take as self (null for plain host objects).</summary>
    private List<long> KindIds()
    {
        var ids = new List<long>();
        LuaNative.lua_rawgetp(L, LuaNative.RegistryIndex, ScriptKeys.Metatables);
        LuaNative.lua_pushnil(L);
        while (LuaNative.lua_next(L, -2) != 0)
        {
            LuaNative.Pop(L, 1);
            ids.Add(LuaNative.lua_tointegerx(L, -1, null));
        }

        LuaNative.Pop(L, 1);
        return ids;
    }

    /// <summary>Gives the value of global <paramref name="global"/> the metatable of kind <paramref name="kind"/>; its methods go to global "methods".</summary>
    private void Swap(string global, long kind)
    {
        LuaNative.PushGlobalTable(L);
        ScriptMarshal.PushString(L, global);
        LuaNative.lua_rawget(L, -2);
        LuaNative.lua_rawgetp(L, LuaNative.RegistryIndex, ScriptKeys.Metatables);
        LuaNative.lua_rawgeti(L, -1, kind);
        LuaNative.Remove(L, -2);
        ScriptMarshal.PushString(L, "methods");
        ScriptMarshal.PushString(L, "__index");
        LuaNative.lua_rawget(L, -3);
        LuaNative.lua_rawset(L, -5);
        LuaNative.lua_setmetatable(L, -2);
        LuaNative.lua_settop(L, 0);
    }

    /// <summary>A userdata the host did not make, of <paramref name="size"/> bytes of junk, as global <paramref name="global"/>.</summary>
    private void Forge(string global, int size)
    {
        LuaNative.PushGlobalTable(L);
        ScriptMarshal.PushString(L, global);
        var block = (byte*)LuaNative.lua_newuserdatauv(L, (nuint)size, 0);
        for (var i = 0; i < size; i++) block[i] = (byte)(0xA5 ^ i);
        LuaNative.lua_rawset(L, -3);
        LuaNative.lua_settop(L, 0);
    }

    public static TheoryData<string> Samples => new() { "forged16", "forged8", "json", "tween", "colour" };

    [Theory]
    [MemberData(nameof(Samples))]
    public void A_userdata_under_another_kinds_metatable_is_refused_by_every_binding(string sample)
    {
        _lua.Run("""
            json = jsontool.newwithempty()
            tween = udotween.playone(0, 1)
            colour = zimage.NewColor(1, 2, 3, 4)
            """);
        Forge("forged16", 16);
        Forge("forged8", 8);
        var kinds = KindIds();
        Assert.True(kinds.Count >= 9, $"only {kinds.Count} host object kinds");

        foreach (var kind in kinds)
        {
            Swap(sample, kind);
            var refused = _lua.Eval($$"""
                (function()
                    local calls, failures = 0, {}
                    for name, f in pairs(methods) do
                        calls = calls + 1
                        local ok, err = pcall(f, {{sample}})
                        if ok or not (tostring(err):find("expected", 1, true) or tostring(err):find("no overload", 1, true)) then failures[#failures + 1] = name .. " " .. tostring(err) end
                    end
                    return calls .. " " .. table.concat(failures, "; ")
                end)()
                """);
            var text = (string)refused!;
            // A real object under its own kind's metatable may run its methods; every other pairing must fail.
            if (sample == "tween" && text.Contains("udotween", StringComparison.Ordinal)) continue;
            Assert.Matches(@"^\d+ $", text);
        }

        var jsonFailures = (string)_lua.Eval($$"""
            (function()
                local failures = {}
                for name in ("{{JsonReads}}"):gmatch("%S+") do
                    local ok, err = pcall(jsontool[name], {{sample}}, "k", 1)
                    if {{(sample == "json" ? "false" : "ok or not tostring(err):find('expected', 1, true)")}} then failures[#failures + 1] = name end
                end
                return table.concat(failures, " ")
            end)()
            """)!;
        Assert.Equal("", jsonFailures);

        // Printing, comparing and collecting the forged values touch no wrong memory either.
        Assert.Equal(true, _lua.Eval($"type(tostring({sample})) == 'string' and ({sample} == {sample}) ~= nil"));
        _lua.Run($"{sample}, forged16, forged8 = nil, nil, nil collectgarbage()");
        _lua.Env.FullGc();
    }
}
