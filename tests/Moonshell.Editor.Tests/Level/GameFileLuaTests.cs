/*
 * Runs the text that SaveTool.GetLevelText produces in a real Lua state and checks what a script
 * would read from it. LoadLevel stores the returned table in a global named level, and Eval then
 * evaluates expressions against that global, so LoadLevel has to run first on the same state.
 * Results are compared as tostring text, which makes the integer or float form of a number part of
 * the expectation: 3.0 is not 3.
 */
using System.Text;
using KeraLua;
using Moonshell.Editor.Level;

namespace Moonshell.Editor.Tests.Level;

/// <summary>The game file as the game's scripts meet it: a chunk run by a real Lua state.</summary>
public class GameFileLuaTests
{
    private static Lua LoadLevel(LevelData level)
    {
        // UTF-8 lets Chinese text pass between .NET and Lua unchanged. The caller owns the
        // returned state and disposes of it.
        var lua = new Lua { Encoding = Encoding.UTF8 };
        string chunk = SaveTool.GetLevelText(level);
        Assert.StartsWith("return\n{", chunk);
        // The leading return is cut off because an assignment needs the bare table. DoString gives
        // true on failure, with the error text on top of the stack.
        Assert.False(lua.DoString("level = " + chunk.Substring("return\n".Length)), lua.ToString(-1));
        return lua;
    }

    private static string Eval(Lua lua, string expression)
    {
        Assert.False(lua.DoString("return tostring(" + expression + ")"), lua.ToString(-1));
        string value = lua.ToString(-1);
        // Popping the result leaves the stack as it was, so one state can serve several calls.
        lua.Pop(1);
        return value;
    }

    [Fact]
    public void The_chunk_returns_the_level_table()
    {
        using var lua = new Lua { Encoding = Encoding.UTF8 };
        Assert.False(lua.DoString(SaveTool.GetLevelText(LevelFixtures.Rich())));
        Assert.Equal(LuaType.Table, lua.Type(-1));
        // GetField pushes the value, so index -1 means mapid from here on and no longer the table.
        Assert.Equal(LuaType.Number, lua.GetField(-1, "mapid"));
        Assert.Equal(7, lua.ToInteger(-1));
    }

    [Theory]
    [InlineData("level.mapname", "forest")]
    [InlineData("level.width .. 'x' .. level.height", "5x4")]
    [InlineData("level.center[1] .. ',' .. level.center[2]", "150000,-25000")]
    [InlineData("level.maprotate", "12.5")]
    [InlineData("#level.obstacle", "1")]
    [InlineData("table.concat(level.obstacle[1].bind, ',')", "0,1,10000")]
    [InlineData("level.obstacle[1].height", "3.0")]
    [InlineData("level.obstacle[1].crosstype", "101")]
    [InlineData("level.obstacle[1].canhurt", "true")]
    [InlineData("level.none[1].recomtype", "100001")]
    [InlineData("level.cellobj[1].objitem[1].offpram[3]", "-250000")]
    [InlineData("level.cellobj[1].coloreggrotate[2]", "180.0")]
    [InlineData("#level.waves", "2")]
    [InlineData("level.waves[2].waveidx", "2")]
    [InlineData("level.waves[2].monsterpoint[1].monsters[1].cellidx", "0")]
    [InlineData("level.waves[1].monsterpoint[1].monsters[1].pos[1]", "419999")]
    [InlineData("table.concat(level.paths[1].points, ',')", "10001,10002")]
    [InlineData("level.events[1].name", "援军")]
    [InlineData("level.recomhero[1].herotype", "5")]
    public void Values_read_back_in_lua(string expression, string expected)
    {
        using Lua lua = LoadLevel(LevelFixtures.Rich());
        Assert.Equal(expected, Eval(lua, expression));
    }

    [Fact]
    public void Texts_with_quotes_backslashes_and_control_characters_load_as_written()
    {
        var level = new LevelData(3, 3, "q");
        CellProp cell = level.GetCellProp(0);
        // The brackets, braces and comma would expose a conversion from JSON to Lua that rewrites
        // punctuation inside strings, and the final backslash would swallow the closing quote if
        // it were written bare.
        const string awkward = "say \"hi\", [x] {y}\\ \u0001 tab\t end\\";
        cell.effClick = awkward;
        cell.intelligencepoint = "情报:1";

        using Lua lua = LoadLevel(level);

        Assert.Equal(awkward, Eval(lua, "level.none[1].clickeff"));
        Assert.Equal("情报:1", Eval(lua, "level.none[1].intelligencepoint"));
    }

    [Fact]
    public void An_empty_level_loads_with_empty_lists()
    {
        using Lua lua = LoadLevel(new LevelData(10, 10, null));
        // The # operator fails on nil, so this also shows that the four lists are present as
        // tables.
        Assert.Equal("0 0 0 0", Eval(lua, "#level.none .. ' ' .. #level.obstacle .. ' ' .. #level.waves .. ' ' .. #level.paths"));
    }
}
