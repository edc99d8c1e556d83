/*
 * Works out by reflection which lifecycle methods a type declares below Behaviour, as a set of
 * flags. ForType answers from a shared cache and falls to Compute when the type is not there yet.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Moonshell.Engine.Core;

/// <summary>Which lifecycle hooks a behaviour type overrides, found once per type.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    LateUpdate = 1 << 4,
    OnDisable = 1 << 5,
    OnDestroy = 1 << 6,
    Focus = 1 << 7,
    Pause = 1 << 8,
    Quit = 1 << 9,
}

internal static class HookSetExtensions
{
    /// <summary>
    /// Threads racing on a new type may each run Compute; the result depends on the type alone, so
    /// whichever is stored serves.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    public static HookSet ForType(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookSet Compute(Type type)
    {
        var set = HookSet.None;
        void Check(string name, HookSet flag, params Type[] args)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
            // The lookup yields the most derived declaration, so an override inherited from an
            // intermediate class counts too. A type overriding just Start and Update gets 4 | 8 =
            // 12.
            if (m is not null && m.DeclaringType != typeof(Behaviour)) set |= flag;
        }
        Check("Awake", HookSet.Awake);
        Check("OnEnable", HookSet.OnEnable);
        Check("Start", HookSet.Start);
        Check("Update", HookSet.Update);
        Check("LateUpdate", HookSet.LateUpdate);
        Check("OnDisable", HookSet.OnDisable);
        Check("OnDestroy", HookSet.OnDestroy);
        // The parameter list must match exactly, or the lookup returns null and the flag stays
        // unset.
        Check("OnApplicationFocus", HookSet.Focus, typeof(bool));
        Check("OnApplicationPause", HookSet.Pause, typeof(bool));
        Check("OnApplicationQuit", HookSet.Quit);
        return set;
    }
}
