using System.Runtime.InteropServices;

namespace Moonshell.Script;

/// <summary>
/// The Lua 5.4 C API as shipped in KeraLua's native library. Only functions that never raise a Lua
/// error are called from managed frames: a Lua error unwinds with longjmp, which the runtime cannot
/// survive across managed code, so a failed host call has Lua raise its error once the call has
/// returned (see <see cref="ScriptMarshal.Fail"/>).
/// </summary>
internal static unsafe partial class LuaNative
{
    private const string Lib = "lua54";

    public const int RegistryIndex = -1000000 - 1000;
    public const int RidxGlobals = 2;
    public const int MultiReturn = -1;
    public const int NoRef = -2;
    public const int RefNil = -1;

    public const int TNone = -1;
    public const int TNil = 0;
    public const int TBoolean = 1;
    public const int TLightUserData = 2;
    public const int TNumber = 3;
    public const int TString = 4;
    public const int TTable = 5;
    public const int TFunction = 6;
    public const int TUserData = 7;
    public const int TThread = 8;

    public const int Ok = 0;
    public const int GcCollect = 2;
    public const int GcCount = 3;
    public const int GcCountB = 4;
    public const int GcStep = 5;

    [LibraryImport(Lib)] public static partial nint luaL_newstate();
    [LibraryImport(Lib)] public static partial void luaL_openlibs(nint L);
    [LibraryImport(Lib)] public static partial void lua_close(nint L);

    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_gettop(nint L);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_settop(nint L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_pushvalue(nint L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_rotate(nint L, int idx, int n);
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_absindex(nint L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_type(nint L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_isinteger(nint L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial double lua_tonumberx(nint L, int idx, int* isnum);
    [LibraryImport(Lib), SuppressGCTransition] public static partial long lua_tointegerx(nint L, int idx, int* isnum);
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_toboolean(nint L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void* lua_touserdata(nint L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void* lua_topointer(nint L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_rawequal(nint L, int idx1, int idx2);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_pushnil(nint L);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_pushnumber(nint L, double n);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_pushinteger(nint L, long n);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_pushboolean(nint L, int b);
    [LibraryImport(Lib), SuppressGCTransition] public static partial void lua_pushlightuserdata(nint L, void* p);
    [LibraryImport(Lib), SuppressGCTransition] public static partial nuint lua_rawlen(nint L, int idx);
    // Raw reads of a table or a metatable: no metamethod, no allocation, so no collection step either.
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_rawget(nint L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_rawgeti(nint L, int idx, long n);
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_rawgetp(nint L, int idx, void* p);
    [LibraryImport(Lib), SuppressGCTransition] public static partial int lua_getmetatable(nint L, int idx);

    // lua_tolstring on a value that is already a string: it converts nothing, so it allocates nothing.
    [LibraryImport(Lib, EntryPoint = "lua_tolstring"), SuppressGCTransition] public static partial byte* StringBytes(nint L, int idx, nuint* len);

    // These may allocate, and a Lua allocation may run a collection step with finalizers.
    [LibraryImport(Lib)] public static partial byte* lua_tolstring(nint L, int idx, nuint* len);
    [LibraryImport(Lib)] public static partial byte* lua_pushlstring(nint L, byte* s, nuint len);
    [LibraryImport(Lib)] public static partial void lua_pushcclosure(nint L, nint fn, int n);
    [LibraryImport(Lib)] public static partial void lua_createtable(nint L, int narr, int nrec);
    [LibraryImport(Lib)] public static partial void* lua_newuserdatauv(nint L, nuint size, int nuvalue);
    [LibraryImport(Lib)] public static partial void lua_rawset(nint L, int idx);
    [LibraryImport(Lib)] public static partial void lua_rawseti(nint L, int idx, long n);
    [LibraryImport(Lib)] public static partial void lua_rawsetp(nint L, int idx, void* p);
    [LibraryImport(Lib)] public static partial int lua_setmetatable(nint L, int idx);
    [LibraryImport(Lib)] public static partial int lua_next(nint L, int idx);
    [LibraryImport(Lib)] public static partial int lua_pcallk(nint L, int nargs, int nresults, int errfunc, nint ctx, nint k);
    [LibraryImport(Lib)] public static partial int luaL_loadbufferx(nint L, byte* buff, nuint size, byte* name, byte* mode);
    [LibraryImport(Lib)] public static partial int luaL_ref(nint L, int t);
    [LibraryImport(Lib)] public static partial void luaL_unref(nint L, int t, int r);
    [LibraryImport(Lib)] public static partial int lua_gc(nint L, int what, int data);
    [LibraryImport(Lib)] public static partial byte* lua_getupvalue(nint L, int funcindex, int n);
    [LibraryImport(Lib)] public static partial int lua_checkstack(nint L, int n);
    // Raises only for a value without a __close metamethod, which the host never marks.
    [LibraryImport(Lib)] public static partial void lua_toclose(nint L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] public static partial nint lua_tothread(nint L, int idx);
    [LibraryImport(Lib)] public static partial void lua_sethook(nint L, nint func, int mask, int count);
    [LibraryImport(Lib), SuppressGCTransition] public static partial nint lua_gethook(nint L);

    public static void Pop(nint L, int n) => lua_settop(L, -n - 1);

    public static void PushGlobalTable(nint L) => lua_rawgeti(L, RegistryIndex, RidxGlobals);

    public static void Remove(nint L, int idx)
    {
        lua_rotate(L, idx, -1);
        lua_settop(L, -2);
    }

    public static int PCall(nint L, int nargs, int nresults, int errfunc) => lua_pcallk(L, nargs, nresults, errfunc, 0, 0);

    /// <summary>The slot Lua reserves in front of every thread, shared by a state's coroutines.</summary>
    public static nint* ExtraSpace(nint L) => (nint*)(L - sizeof(nint));
}
