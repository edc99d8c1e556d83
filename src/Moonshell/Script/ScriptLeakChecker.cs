using System.Globalization;
using System.Text;

namespace Moonshell.Script;

/// <summary>
/// Finds what keeps growing in a script environment: walks the tables and functions reachable from
/// the globals and the registry (through table keys, values, metatables and function upvalues) and
/// compares walks. Objects are told apart by address, so run a full collection before a check.
/// </summary>
public static unsafe class ScriptLeakChecker
{
    public const int DefaultDepth = 10;

    /// <summary>A first snapshot, the baseline of later checks.</summary>
    public static ScriptLeakSnapshot Take(ScriptEnv env, int depth = DefaultDepth)
    {
        return new ScriptLeakSnapshot(depth, Walk(env, depth), [], isCheck: false);
    }

    /// <summary>A new snapshot whose suspects are what was added or grew since <paramref name="previous"/>.</summary>
    public static ScriptLeakSnapshot Check(ScriptEnv env, ScriptLeakSnapshot previous)
    {
        var objects = Walk(env, previous.Depth);
        var suspects = new List<ScriptLeakEntry>();
        foreach (var (address, entry) in objects)
        {
            if (!previous.Objects.TryGetValue(address, out var before) || before.Kind != entry.Kind)
            {
                suspects.Add(entry with { IsNew = true, Growth = entry.Entries });
            }
            else if (entry.Entries > before.Entries)
            {
                suspects.Add(entry with { Growth = entry.Entries - before.Entries });
            }
        }

        suspects.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        return new ScriptLeakSnapshot(previous.Depth, objects, suspects, isCheck: true);
    }

    /// <summary>The suspects of a check down to <paramref name="maxDepth"/> steps from the roots, as text.</summary>
    public static string Report(ScriptLeakSnapshot snapshot, int maxDepth = DefaultDepth)
    {
        var sb = new StringBuilder();
        if (!snapshot.IsCheck)
        {
            sb.Append(CultureInfo.InvariantCulture, $"Lua leak check: baseline of {snapshot.ObjectCount} objects, nothing compared yet");
            return sb.ToString();
        }

        var shown = snapshot.Suspects.Where(s => s.Level <= maxDepth).ToList();
        sb.Append(CultureInfo.InvariantCulture, $"Lua leak check: {shown.Count} new or grown of {snapshot.ObjectCount} objects");
        foreach (var s in shown)
        {
            var change = s.IsNew
                ? string.Create(CultureInfo.InvariantCulture, $"new, {s.Entries} entries")
                : string.Create(CultureInfo.InvariantCulture, $"+{s.Growth} entries, now {s.Entries}");
            sb.Append('\n').Append(CultureInfo.InvariantCulture, $"  {s.Kind,-8} {s.Path}  ({change})");
        }

        return sb.ToString();
    }

    private static Dictionary<nint, ScriptLeakEntry> Walk(ScriptEnv env, int depth)
    {
        ObjectDisposedException.ThrowIf(env.IsDisposed, env);
        var L = env.State;
        var top = LuaNative.lua_gettop(L);
        var objects = new Dictionary<nint, ScriptLeakEntry>();
        try
        {
            LuaNative.PushGlobalTable(L);
            Visit(L, "_G", 0, depth, objects);
            LuaNative.lua_settop(L, top);
            LuaNative.lua_pushvalue(L, LuaNative.RegistryIndex);
            Visit(L, "registry", 0, depth, objects);
        }
        finally
        {
            LuaNative.lua_settop(L, top);
        }

        return objects;
    }

    /// <summary>Records the value on top of the stack and what it reaches; leaves the stack as it was.</summary>
    private static void Visit(nint L, string path, int level, int depth, Dictionary<nint, ScriptLeakEntry> objects)
    {
        var type = LuaNative.lua_type(L, -1);
        if (type is not (LuaNative.TTable or LuaNative.TFunction))
        {
            return;
        }

        var address = (nint)LuaNative.lua_topointer(L, -1);
        if (objects.ContainsKey(address) || LuaNative.lua_checkstack(L, 6) == 0)
        {
            return;
        }

        var kind = type == LuaNative.TTable ? "table" : "function";
        objects[address] = new ScriptLeakEntry(kind, path, level, 0, 0, false);
        var self = LuaNative.lua_gettop(L);
        var entries = 0;
        if (type == LuaNative.TTable)
        {
            LuaNative.lua_pushnil(L);
            while (LuaNative.lua_next(L, self) != 0)
            {
                entries++;
                if (level < depth)
                {
                    var name = KeyText(L, -2);
                    Visit(L, path + name, level + 1, depth, objects);
                    LuaNative.lua_pushvalue(L, -2);
                    Visit(L, path + "(key " + name + ")", level + 1, depth, objects);
                    LuaNative.Pop(L, 1);
                }

                LuaNative.Pop(L, 1);
            }

            if (level < depth && LuaNative.lua_getmetatable(L, self) != 0)
            {
                Visit(L, path + ".(metatable)", level + 1, depth, objects);
                LuaNative.Pop(L, 1);
            }
        }
        else if (level < depth)
        {
            for (var i = 1; ; i++)
            {
                var name = LuaNative.lua_getupvalue(L, self, i);
                if (name == null)
                {
                    break;
                }

                var text = new string((sbyte*)name);
                Visit(L, path + ".(upvalue " + (text.Length == 0 ? "?" : text) + ")", level + 1, depth, objects);
                LuaNative.Pop(L, 1);
            }
        }

        objects[address] = objects[address] with { Entries = entries };
    }

    /// <summary>A path step for a table key, read without converting the key in place (that would break lua_next).</summary>
    private static string KeyText(nint L, int idx)
    {
        switch (LuaNative.lua_type(L, idx))
        {
            case LuaNative.TString:
                LuaNative.lua_pushvalue(L, idx);
                var text = ScriptMarshal.ToStringOrNull(L, -1);
                LuaNative.Pop(L, 1);
                return "." + text;
            case LuaNative.TNumber:
                return ScriptMarshal.IsInteger(L, idx)
                    ? "[" + ScriptMarshal.ToInteger(L, idx).ToString(CultureInfo.InvariantCulture) + "]"
                    : "[" + ScriptMarshal.ToNumber(L, idx).ToString("R", CultureInfo.InvariantCulture) + "]";
            case LuaNative.TBoolean:
                return ScriptMarshal.ToBoolean(L, idx) ? "[true]" : "[false]";
            default:
                return "[" + ScriptMarshal.TypeName(L, idx) + "]";
        }
    }
}
