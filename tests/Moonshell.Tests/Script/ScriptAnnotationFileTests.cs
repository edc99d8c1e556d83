/*
 * Checks the annotation text of the core bindings against two sources: the live environment's
 * published members and the bound types found by reflection. The text must also run as Lua 5.4 and
 * describe each class. The two coverage tests cut out one class's section with ClassBlock and
 * search it for the exact declaration, collecting the gaps so that a failure names them all at
 * once.
 */
using System.Reflection;
using KeraLua;
using Moonshell.Script;

namespace Moonshell.Tests.Script;

/// <summary>The game's annotation file as the Lua Language Server and a script author get it.</summary>
public sealed class ScriptAnnotationFileTests : IDisposable
{
    /// <summary>
    /// The full name is needed: inside this namespace the short name ScriptBindings means the test
    /// assembly's own bindings.
    /// </summary>
    private static readonly string Annotations = Moonshell.Script.ScriptBindings.Annotations;

    private readonly ScriptEnv _env = LuaManager.DefaultEnvironment();

    public void Dispose() => _env.Dispose();

    [Fact]
    public void The_file_runs_in_lua_5_4_and_declares_every_class_table()
    {
        using var lua = new Lua();
        lua.DoString("return _VERSION");
        Assert.Equal("Lua 5.4", lua.ToString(-1));
        lua.Pop(1);

        // DoString returns true on failure and leaves the message on top of the stack, which is
        // why the next assertion reads index -1 only then.
        var failed = lua.DoString(Annotations);

        Assert.False(failed, failed ? lua.ToString(-1) : "");
        foreach (var name in Moonshell.Script.ScriptBindings.ClassNames)
        {
            lua.GetGlobal(name);
            Assert.True(lua.Type(-1) == LuaType.Table, $"{name} is not declared as a table");
            lua.Pop(1);
        }
    }

    [Fact]
    public void Every_member_of_every_global_class_is_annotated()
    {
        var missing = new List<string>();
        foreach (var name in Moonshell.Script.ScriptBindings.ClassNames)
        {
            var block = ClassBlock(name);
            foreach (var member in _env.PublishedMembers(name))
            {
                // The closing "(" and the space after the field name keep a longer name from
                // matching: "addint(" does not count as "add".
                if (!block.Contains($"function {name}.{member}(", StringComparison.Ordinal) && !block.Contains($"---@field {member} ", StringComparison.Ordinal))
                    missing.Add(name + "." + member);
            }
        }

        Assert.Empty(missing);
    }

    [Fact]
    public void Every_operation_on_host_objects_is_annotated()
    {
        // Reflection shows a static class as abstract and sealed. Those are left out here, since
        // this test looks for instance methods, written with a colon.
        var bound = typeof(ScriptEnv).Assembly.GetTypes()
            .Where(t => (t.IsDefined(typeof(ScriptObjectAttribute)) || t.IsDefined(typeof(ScriptClassAttribute))) && !(t.IsAbstract && t.IsSealed))
            .ToList();
        var missing = new List<string>();
        foreach (var type in bound)
        {
            var block = ClassBlock(type.Name);
            // Property accessors, generic methods, hidden methods and those declared by object are
            // not expected. An inherited method counts only when its declaring type is bound too.
            var methods = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
                .Where(m => !m.IsSpecialName && !m.IsGenericMethod && m.DeclaringType != typeof(object) && !m.IsDefined(typeof(ScriptHiddenAttribute))
                    && (m.DeclaringType == type || bound.Contains(m.DeclaringType!)));
            foreach (var method in methods)
            {
                if (!block.Contains($"function {type.Name}:{method.Name}(", StringComparison.Ordinal))
                    missing.Add(type.Name + ":" + method.Name);
            }
        }

        // These two names guard the reflection query: if it found no types, missing would be empty
        // and the test would pass without checking anything.
        Assert.Contains(bound, t => t.Name == "udotween");
        Assert.Contains(bound, t => t.Name == "TableView");
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_class_carries_its_description()
    {
        var lines = Annotations.Split('\n');
        var bare = lines.Select((line, i) => (line, i))
            .Where(l => l.line.StartsWith("---@class ", StringComparison.Ordinal) && !lines[l.i - 1].StartsWith("--- ", StringComparison.Ordinal))
            .Select(l => l.line)
            .ToList();

        Assert.Empty(bare);
    }

    /// <summary>The annotations of one class: from its <c>---@class</c> line to the next class.</summary>
    private static string ClassBlock(string name)
    {
        // The newline ends the name, so a class whose name merely begins with this one is not
        // found.
        var start = Annotations.IndexOf("---@class " + name + "\n", StringComparison.Ordinal);
        Assert.True(start >= 0, $"no ---@class {name}");
        var end = Annotations.IndexOf("---@class ", start + 10, StringComparison.Ordinal);
        return Annotations[start..(end < 0 ? Annotations.Length : end)];
    }
}
