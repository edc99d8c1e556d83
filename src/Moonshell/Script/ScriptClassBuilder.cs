using System.ComponentModel;

namespace Moonshell.Script;

/// <summary>
/// Publishes one class to an environment: either a global table of static operations, properties
/// and constants, or the method table of a host object type. Used by the generated bindings.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public sealed class ScriptClassBuilder
{
    private readonly ScriptEnv _env;
    private readonly string _name;
    private readonly Type? _objectType;
    private readonly int _members;
    private readonly int _getters;
    private readonly int _setters;
    private readonly int _constants;
    private bool _guarded;

    internal ScriptClassBuilder(ScriptEnv env, string name, Type? objectType)
    {
        _env = env;
        _name = name;
        _objectType = objectType;
        var L = env.State;
        _members = NewTableRef(L);
        _getters = NewTableRef(L);
        _setters = NewTableRef(L);
        _constants = NewTableRef(L);
    }

    /// <summary>
    /// Adds a host function (a native-callable pointer: <c>int fn(lua_State*)</c>), called by scripts
    /// directly: it sees the arguments the script passed, a missing one reading as nil, and reports a
    /// failure with <see cref="ScriptMarshal.Fail"/>.
    /// </summary>
    public ScriptClassBuilder Function(string name, nint fn)
    {
        AddTo(_members, name, fn);
        return this;
    }

    /// <summary>A value scripts read and cannot write.</summary>
    public ScriptClassBuilder Constant<T>(string name, T value)
    {
        var L = _env.State;
        // Host objects carry no global table: their constants are plain members.
        _guarded |= _objectType == null;
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, _objectType == null ? _constants : _members);
        ScriptMarshal.PushString(L, name);
        ScriptMarshal.Push(L, value);
        LuaNative.lua_rawset(L, -3);
        LuaNative.Pop(L, 1);
        return this;
    }

    /// <summary>
    /// A static property or field read through a getter and, unless read-only, written through a setter;
    /// both report a failure with <see cref="ScriptMarshal.FailAccessor"/>.
    /// </summary>
    public ScriptClassBuilder Property(string name, nint getter, nint setter)
    {
        _guarded = true;
        AddTo(_getters, name, getter);
        if (setter != 0)
        {
            AddTo(_setters, name, setter);
        }

        return this;
    }

    /// <summary>Makes the class visible: a global table, or the metatable of its host objects.</summary>
    public void End()
    {
        var L = _env.State;
        var top = LuaNative.lua_gettop(L);
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, _members);
        if (_objectType != null)
        {
            ScriptObjects.FinishMetatable(L, ScriptObjects.IdOf(_objectType), _name, -1);
        }
        else
        {
            if (_guarded)
            {
                LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, _env.BindClassRef);
                LuaNative.lua_pushvalue(L, -2);
                LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, _getters);
                LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, _setters);
                LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, _constants);
                ScriptMarshal.PushString(L, _name);
                if (LuaNative.PCall(L, 5, 0, 0) != LuaNative.Ok)
                {
                    throw new InvalidOperationException($"Publishing {_name} failed: {ScriptEnv.PopMessage(L)}");
                }
            }

            LuaNative.PushGlobalTable(L);
            ScriptMarshal.PushString(L, _name);
            LuaNative.lua_pushvalue(L, -3);
            LuaNative.lua_rawset(L, -3);
        }

        LuaNative.lua_settop(L, top);
        LuaNative.luaL_unref(L, LuaNative.RegistryIndex, _members);
        LuaNative.luaL_unref(L, LuaNative.RegistryIndex, _getters);
        LuaNative.luaL_unref(L, LuaNative.RegistryIndex, _setters);
        LuaNative.luaL_unref(L, LuaNative.RegistryIndex, _constants);
    }

    private static int NewTableRef(nint L)
    {
        LuaNative.lua_createtable(L, 0, 0);
        return LuaNative.luaL_ref(L, LuaNative.RegistryIndex);
    }

    private void AddTo(int table, string name, nint fn)
    {
        var L = _env.State;
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, table);
        ScriptMarshal.PushString(L, name);
        LuaNative.lua_pushcclosure(L, fn, 0);
        LuaNative.lua_rawset(L, -3);
        LuaNative.Pop(L, 1);
    }
}
