using System.Collections;

namespace Moonshell.Script;

/// <summary>
/// A Lua table held by the host. Access is raw (no metamethods), so reading a table can never run
/// script code. A missing value reads as the type's default.
/// </summary>
public sealed class ScriptTable : ScriptReference, IEnumerable<KeyValuePair<object, object?>>
{
    internal ScriptTable(ScriptEnv env, int reference)
        : base(env, reference)
    {
    }

    /// <summary>The border of the sequence part (<c>#t</c> without metamethods); 0 once released.</summary>
    public int Length
    {
        get
        {
            if (!Begin(out var L, out var top))
            {
                return 0;
            }

            var length = (int)LuaNative.lua_rawlen(L, -1);
            LuaNative.lua_settop(L, top);
            return length;
        }
    }

    public T? Get<T>(string key)
    {
        if (!Begin(out var L, out var top))
        {
            return default;
        }

        try
        {
            ScriptMarshal.PushString(L, key);
            return LuaNative.lua_rawget(L, -2) == LuaNative.TNil ? default : ScriptMarshal.Read<T>(L, -1);
        }
        finally
        {
            LuaNative.lua_settop(L, top);
        }
    }

    public T? Get<T>(long index)
    {
        if (!Begin(out var L, out var top))
        {
            return default;
        }

        try
        {
            return LuaNative.lua_rawgeti(L, -1, index) == LuaNative.TNil ? default : ScriptMarshal.Read<T>(L, -1);
        }
        finally
        {
            LuaNative.lua_settop(L, top);
        }
    }

    public void Set<T>(string key, T value)
    {
        if (!Begin(out var L, out var top))
        {
            return;
        }

        ScriptMarshal.PushString(L, key);
        ScriptMarshal.Push(L, value);
        LuaNative.lua_rawset(L, -3);
        LuaNative.lua_settop(L, top);
    }

    public void Set<T>(long index, T value)
    {
        if (!Begin(out var L, out var top))
        {
            return;
        }

        ScriptMarshal.Push(L, value);
        LuaNative.lua_rawseti(L, -2, index);
        LuaNative.lua_settop(L, top);
    }

    public bool ContainsKey(string key)
    {
        if (!Begin(out var L, out var top))
        {
            return false;
        }

        ScriptMarshal.PushString(L, key);
        var found = LuaNative.lua_rawget(L, -2) != LuaNative.TNil;
        LuaNative.lua_settop(L, top);
        return found;
    }

    /// <summary>Appends after the last element of the sequence.</summary>
    public void Add<T>(T value) => Set(Length + 1, value);

    /// <summary>Removes every entry, keeping the table itself (scripts may hold it).</summary>
    public void Clear()
    {
        if (!Begin(out var L, out var top))
        {
            return;
        }

        LuaNative.lua_pushnil(L);
        while (LuaNative.lua_next(L, top + 1) != 0)
        {
            LuaNative.Pop(L, 1);
            LuaNative.lua_pushvalue(L, -1);
            LuaNative.lua_pushnil(L);
            LuaNative.lua_rawset(L, top + 1);
        }

        LuaNative.lua_settop(L, top);
    }

    /// <summary>The sequence 1..Length as an array.</summary>
    public T[] ToArray<T>()
    {
        if (!Begin(out var L, out var top))
        {
            return [];
        }

        try
        {
            return ScriptMarshal.ToArray<T>(L, -1) ?? [];
        }
        finally
        {
            LuaNative.lua_settop(L, top);
        }
    }

    /// <summary>Every entry, taken at the moment of the call (keys and values as <see cref="ScriptMarshal.ToAny"/> gives them).</summary>
    public IEnumerator<KeyValuePair<object, object?>> GetEnumerator()
    {
        var entries = new List<KeyValuePair<object, object?>>();
        if (Begin(out var L, out var top))
        {
            try
            {
                LuaNative.lua_pushnil(L);
                while (LuaNative.lua_next(L, top + 1) != 0)
                {
                    // Read the key from a copy: converting a number key to text in place would break lua_next.
                    LuaNative.lua_pushvalue(L, -2);
                    var key = ScriptMarshal.ToAny(L, -1)!;
                    var value = ScriptMarshal.ToAny(L, -2);
                    LuaNative.Pop(L, 2);
                    entries.Add(new KeyValuePair<object, object?>(key, value));
                }
            }
            finally
            {
                LuaNative.lua_settop(L, top);
            }
        }

        return entries.GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private bool Begin(out nint L, out int top)
    {
        if (!TryGetLive(out var env, out var reference))
        {
            L = 0;
            top = 0;
            return false;
        }

        L = env.State;
        top = LuaNative.lua_gettop(L);
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, reference);
        return true;
    }
}
