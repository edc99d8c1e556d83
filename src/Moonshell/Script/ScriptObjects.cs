using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Moonshell.Engine.Core;

namespace Moonshell.Script;

/// <summary>
/// Host objects as userdata: each holds a GC handle to its object and carries the metatable of the
/// nearest published type (its bound instance methods), or the plain host object metatable. An
/// object keeps one userdata per environment while scripts hold it, so it compares equal to itself
/// and can key a table.
/// </summary>
/// <remarks>
/// A userdata is read as a host object only when its block has the host's size and starts with the
/// process's mark, not merely because it carries a host metatable: a metatable moved onto another
/// kind of userdata must give a script error, never a read of memory that is no GC handle.
/// </remarks>
internal static unsafe class ScriptObjects
{
    private const int PlainId = 0;
    private static readonly nuint BlockSize = (nuint)(2 * sizeof(nint));
    private static readonly nint Mark = (nint)BitConverter.ToInt64(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8)) | 1;
    private static readonly ConcurrentDictionary<Type, int> Published = new();
    private static readonly ConcurrentDictionary<Type, int> Resolved = new();
    private static readonly ConditionalWeakTable<object, StrongBox<long>> ObjectIds = new();
    private static int _lastId;
    private static long _lastObjectId;

    /// <summary>The process-wide id of a published type; the same in every environment.</summary>
    public static int IdOf(Type type) => Published.GetOrAdd(type, _ =>
    {
        Resolved.Clear();
        return Interlocked.Increment(ref _lastId);
    });

    public static void CreateMetatableRoot(nint L)
    {
        LuaNative.lua_createtable(L, 0, 0);
        LuaNative.lua_createtable(L, 0, 1);
        ScriptMarshal.PushString(L, "__mode");
        ScriptMarshal.PushString(L, "v");
        LuaNative.lua_rawset(L, -3);
        LuaNative.lua_setmetatable(L, -2);
        LuaNative.lua_rawsetp(L, LuaNative.RegistryIndex, ScriptKeys.ObjectCache);

        LuaNative.lua_createtable(L, 8, 0);
        LuaNative.lua_rawsetp(L, LuaNative.RegistryIndex, ScriptKeys.Metatables);
        LuaNative.lua_createtable(L, 0, 0);
        FinishMetatable(L, PlainId, "hostobject", -1);
    }

    /// <summary>Pops the methods table on top of the stack into a new metatable for type <paramref name="id"/>.</summary>
    public static void FinishMetatable(nint L, int id, string name, int methodsIndex)
    {
        methodsIndex = LuaNative.lua_absindex(L, methodsIndex);
        LuaNative.lua_createtable(L, 0, 8);
        SetField(L, "__index", () => LuaNative.lua_pushvalue(L, methodsIndex));
        SetField(L, "__gc", () => LuaNative.lua_pushcclosure(L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&Collect, 0));
        SetField(L, "__eq", () => LuaNative.lua_pushcclosure(L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&AreSame, 0));
        SetField(L, "__tostring", () => LuaNative.lua_pushcclosure(L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&Describe, 0));
        SetField(L, "__name", () => ScriptMarshal.PushString(L, name));
        SetField(L, "__metatable", () => LuaNative.lua_pushboolean(L, 0));
        LuaNative.lua_pushboolean(L, 1);
        LuaNative.lua_rawsetp(L, -2, ScriptKeys.HostObject);

        LuaNative.lua_rawgetp(L, LuaNative.RegistryIndex, ScriptKeys.Metatables);
        LuaNative.lua_rotate(L, -2, 1);
        LuaNative.lua_rawseti(L, -2, id);
        LuaNative.lua_settop(L, methodsIndex - 1);
    }

    public static void Push(nint L, object? value)
    {
        if (value == null)
        {
            LuaNative.lua_pushnil(L);
            return;
        }

        var id = ObjectIds.GetValue(value, static _ => new StrongBox<long>(Interlocked.Increment(ref _lastObjectId))).Value;
        LuaNative.lua_rawgetp(L, LuaNative.RegistryIndex, ScriptKeys.ObjectCache);
        if (LuaNative.lua_rawgeti(L, -1, id) == LuaNative.TUserData)
        {
            LuaNative.Remove(L, -2);
            return;
        }

        LuaNative.Pop(L, 1);
        var block = (nint*)LuaNative.lua_newuserdatauv(L, BlockSize, 0);
        block[0] = Mark;
        block[1] = 0;
        LuaNative.lua_rawgetp(L, LuaNative.RegistryIndex, ScriptKeys.Metatables);
        if (LuaNative.lua_rawgeti(L, -1, Resolve(value.GetType())) != LuaNative.TTable)
        {
            // Published by bindings this environment did not register: the object still travels, without members.
            LuaNative.Pop(L, 1);
            LuaNative.lua_rawgeti(L, -1, PlainId);
        }

        LuaNative.lua_setmetatable(L, -3);
        LuaNative.Pop(L, 1);
        block[1] = GCHandle.ToIntPtr(GCHandle.Alloc(value));

        // Stack: cache, userdata.
        LuaNative.lua_pushvalue(L, -1);
        LuaNative.lua_rawseti(L, -3, id);
        LuaNative.Remove(L, -2);
    }

    /// <summary>The object behind a host userdata; false for anything else.</summary>
    public static bool TryRead(nint L, int idx, out object? value)
    {
        value = null;
        var block = HostBlock(L, idx);
        if (block == null)
        {
            return false;
        }

        var handle = block[1];
        value = handle == 0 ? null : GCHandle.FromIntPtr(handle).Target;
        return true;
    }

    /// <summary>The block of a userdata made by <see cref="Push"/>; null for any other value.</summary>
    private static nint* HostBlock(nint L, int idx)
    {
        // Only a userdata has an address; of those, a light one has no length, so the size alone tells a full one.
        var block = (nint*)LuaNative.lua_touserdata(L, idx);
        if (block == null || LuaNative.lua_rawlen(L, idx) != BlockSize)
        {
            return null;
        }

        return block[0] == Mark && HasHostMetatable(L, idx) ? block : null;
    }

    private static bool HasHostMetatable(nint L, int idx)
    {
        if (LuaNative.lua_getmetatable(L, idx) == 0)
        {
            return false;
        }

        LuaNative.lua_rawgetp(L, -1, ScriptKeys.HostObject);
        var marked = LuaNative.lua_toboolean(L, -1) != 0;
        LuaNative.Pop(L, 2);
        return marked;
    }

    private static int Resolve(Type type) => Resolved.GetOrAdd(type, static t =>
    {
        for (var current = t; current != null; current = current.BaseType)
        {
            if (Published.TryGetValue(current, out var id))
            {
                return id;
            }
        }

        return PlainId;
    });

    private static void SetField(nint L, string key, Action pushValue)
    {
        ScriptMarshal.PushString(L, key);
        pushValue();
        LuaNative.lua_rawset(L, -3);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Collect(nint L)
    {
        try
        {
            var block = HostBlock(L, 1);
            if (block != null && block[1] != 0)
            {
                GCHandle.FromIntPtr(block[1]).Free();
                block[1] = 0;
            }
        }
        catch (Exception e)
        {
            Log.Error($"Releasing a host object failed: {e.Message}");
        }

        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int AreSame(nint L)
    {
        bool same;
        try
        {
            same = TryRead(L, 1, out var a) && TryRead(L, 2, out var b) && ReferenceEquals(a, b);
        }
        catch (Exception)
        {
            same = false;
        }

        LuaNative.lua_pushboolean(L, same ? 1 : 0);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Describe(nint L)
    {
        string text;
        try
        {
            text = TryRead(L, 1, out var value) && value != null ? $"{value.GetType().Name}: {value}" : "hostobject: released";
        }
        catch (Exception e)
        {
            text = "hostobject: " + e.Message;
        }

        ScriptMarshal.PushString(L, text);
        return 1;
    }
}
