using System.Runtime.InteropServices;

namespace Moonshell.Script;

/// <summary>Unique addresses used as light userdata keys and markers; never freed, never dereferenced.</summary>
internal static unsafe class ScriptKeys
{
    private static readonly byte* Block = (byte*)NativeMemory.Alloc(4);

    /// <summary>Registry slot of the metatable whose closing raises a failed host call's message.</summary>
    public static void* Fail => Block;

    /// <summary>Registry slot of the table of host object metatables, by type id.</summary>
    public static void* Metatables => Block + 1;

    /// <summary>Set in every host object metatable, so foreign userdata is never taken for a host object.</summary>
    public static void* HostObject => Block + 2;

    /// <summary>Registry slot of the weak table from host object id to its userdata.</summary>
    public static void* ObjectCache => Block + 3;
}
