using System.Buffers;
using System.ComponentModel;
using System.Runtime.CompilerServices;
using System.Text;

namespace Moonshell.Script;

/// <summary>
/// Conversions between Lua values and .NET values, used by the generated bindings and by handlers
/// and tables. Readers throw <see cref="ScriptArgumentException"/> for values they cannot take;
/// the generated wrappers turn that into a script error.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static unsafe class ScriptMarshal
{
    private const int StackStringBytes = 256;

    public static int ArgumentCount(nint L) => LuaNative.lua_gettop(L);

    public static bool IsNoneOrNil(nint L, int idx) => LuaNative.lua_type(L, idx) <= LuaNative.TNil;

    public static bool IsInteger(nint L, int idx) => LuaNative.lua_isinteger(L, idx) != 0;

    /// <summary>Whether the argument would convert to <paramref name="kind"/>; overload resolution asks this.</summary>
    public static bool Accepts(nint L, int idx, ScriptValueKind kind)
    {
        var type = LuaNative.lua_type(L, idx);
        return kind switch
        {
            ScriptValueKind.Integer => type == LuaNative.TNumber && LuaNative.lua_isinteger(L, idx) != 0,
            ScriptValueKind.Number => type == LuaNative.TNumber,
            ScriptValueKind.Boolean => type is LuaNative.TBoolean,
            ScriptValueKind.String => type is LuaNative.TString or LuaNative.TNil or LuaNative.TNone,
            ScriptValueKind.Function => type is LuaNative.TFunction or LuaNative.TNil or LuaNative.TNone,
            ScriptValueKind.Table => type is LuaNative.TTable or LuaNative.TNil or LuaNative.TNone,
            ScriptValueKind.HostObject => type is LuaNative.TUserData or LuaNative.TNil or LuaNative.TNone,
            _ => true,
        };
    }

    // The readers a wrapper uses for every argument are inlined into it, so their common case is one
    // Lua API call made in place; anything rarer is a call of its own.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long ToInteger(nint L, int idx)
    {
        int isNumber;
        var value = LuaNative.lua_tointegerx(L, idx, &isNumber);
        return isNumber != 0 ? value : ToIntegerFromFloat(L, idx);
    }

    // A float where the host wants a whole number is truncated, as a cast would.
    private static long ToIntegerFromFloat(nint L, int idx)
    {
        int isNumber;
        var number = LuaNative.lua_tonumberx(L, idx, &isNumber);
        return isNumber != 0 ? (long)number : throw Bad(L, idx, "number");
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double ToNumber(nint L, int idx)
    {
        int isNumber;
        var value = LuaNative.lua_tonumberx(L, idx, &isNumber);
        return isNumber != 0 ? value : throw Bad(L, idx, "number");
    }

    /// <summary>For placeholders of by-reference results and optional parameters: nil gives the fallback.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long ToIntegerOr(nint L, int idx, long fallback)
    {
        int isNumber;
        var value = LuaNative.lua_tointegerx(L, idx, &isNumber);
        return isNumber != 0 ? value : IsNoneOrNil(L, idx) ? fallback : ToIntegerFromFloat(L, idx);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double ToNumberOr(nint L, int idx, double fallback)
    {
        int isNumber;
        var value = LuaNative.lua_tonumberx(L, idx, &isNumber);
        return isNumber != 0 ? value : IsNoneOrNil(L, idx) ? fallback : throw Bad(L, idx, "number");
    }

    public static bool ToBoolean(nint L, int idx) => LuaNative.lua_toboolean(L, idx) != 0;

    public static bool ToBooleanOr(nint L, int idx, bool fallback) => IsNoneOrNil(L, idx) ? fallback : ToBoolean(L, idx);

    /// <summary>A string argument; nil gives null and a number its text.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static string? ToStringOrNull(nint L, int idx)
    {
        var type = LuaNative.lua_type(L, idx);
        return type is LuaNative.TNil or LuaNative.TNone ? null : ToStringOf(L, idx, type);
    }

    private static string ToStringOf(nint L, int idx, int type)
    {
        if (type is not (LuaNative.TString or LuaNative.TNumber))
        {
            throw Bad(L, idx, "string");
        }

        nuint length;
        var text = type == LuaNative.TString ? LuaNative.StringBytes(L, idx, &length) : LuaNative.lua_tolstring(L, idx, &length);
        return length == 0 ? string.Empty : Encoding.UTF8.GetString(text, checked((int)length));
    }

    public static string ToStringOr(nint L, int idx, string fallback) => ToStringOrNull(L, idx) ?? fallback;

    /// <summary>A Lua string taken as raw bytes.</summary>
    public static byte[]? ToBytes(nint L, int idx)
    {
        var type = LuaNative.lua_type(L, idx);
        if (type is LuaNative.TNil or LuaNative.TNone)
        {
            return null;
        }

        if (type != LuaNative.TString)
        {
            throw Bad(L, idx, "string");
        }

        nuint length;
        var bytes = LuaNative.StringBytes(L, idx, &length);
        return new ReadOnlySpan<byte>(bytes, checked((int)length)).ToArray();
    }

    public static ScriptFunction? ToFunction(nint L, int idx) =>
        ToReference(L, idx, LuaNative.TFunction, "function", static (env, reference) => new ScriptFunction(env, reference));

    public static ScriptTable? ToTable(nint L, int idx) =>
        ToReference(L, idx, LuaNative.TTable, "table", static (env, reference) => new ScriptTable(env, reference));

    /// <summary>A host handle on a value of <paramref name="luaType"/>, holding a registry reference; nil or a missing argument gives null.</summary>
    private static T? ToReference<T>(nint L, int idx, int luaType, string expected, Func<ScriptEnv, int, T> wrap)
        where T : class
    {
        var type = LuaNative.lua_type(L, idx);
        if (type is LuaNative.TNil or LuaNative.TNone)
        {
            return null;
        }

        if (type != luaType)
        {
            throw Bad(L, idx, expected);
        }

        // The environment is looked up first, so a state without one throws before a reference is taken.
        var env = EnvOf(L);
        return wrap(env, Reference(L, idx));
    }

    /// <summary>An optional number, flag or enum: nil gives null.</summary>
    public static T? ToNullable<T>(nint L, int idx)
        where T : struct => IsNoneOrNil(L, idx) ? null : Read<T>(L, idx);

    public static void PushNullable<T>(nint L, T? value)
        where T : struct
    {
        if (value.HasValue)
        {
            Push(L, value.Value);
        }
        else
        {
            LuaNative.lua_pushnil(L);
        }
    }

    /// <summary>A Lua function as a callback; the script's own errors are logged by the call.</summary>
    public static Action? ToAction(nint L, int idx)
    {
        var f = ToFunction(L, idx);
        return f == null ? null : () => f.Call();
    }

    public static Action<T1>? ToAction<T1>(nint L, int idx)
    {
        var f = ToFunction(L, idx);
        return f == null ? null : a1 => f.Call(a1);
    }

    public static Action<T1, T2>? ToAction<T1, T2>(nint L, int idx)
    {
        var f = ToFunction(L, idx);
        return f == null ? null : (a1, a2) => f.Call(a1, a2);
    }

    public static Action<T1, T2, T3>? ToAction<T1, T2, T3>(nint L, int idx)
    {
        var f = ToFunction(L, idx);
        return f == null ? null : (a1, a2, a3) => f.Call(a1, a2, a3);
    }

    public static Action<T1, T2, T3, T4>? ToAction<T1, T2, T3, T4>(nint L, int idx)
    {
        var f = ToFunction(L, idx);
        return f == null ? null : (a1, a2, a3, a4) => f.Call(a1, a2, a3, a4);
    }

    /// <summary>A host object argument of type <typeparamref name="T"/>; nil gives null.</summary>
    public static T? ToObject<T>(nint L, int idx)
        where T : class
    {
        if (IsNoneOrNil(L, idx))
        {
            return null;
        }

        if (ScriptObjects.TryRead(L, idx, out var value) && value is T typed)
        {
            return typed;
        }

        throw Bad(L, idx, typeof(T).Name);
    }

    /// <summary>An engine value (a colour) handed out boxed and given back.</summary>
    public static T ToValue<T>(nint L, int idx)
        where T : struct =>
        ScriptObjects.TryRead(L, idx, out var value) && value is T typed ? typed : throw Bad(L, idx, typeof(T).Name);

    /// <summary>The object a method is called on (argument 1 of <c>obj:method()</c>).</summary>
    public static T ToSelf<T>(nint L)
        where T : class
    {
        if (ScriptObjects.TryRead(L, 1, out var value) && value is T typed)
        {
            return typed;
        }

        throw new ScriptArgumentException($"bad self ({typeof(T).Name} expected, got {TypeName(L, 1)}; call methods with ':')");
    }

    /// <summary>A Lua sequence (1..#t) as an array; nil gives null.</summary>
    public static T[]? ToArray<T>(nint L, int idx)
    {
        var type = LuaNative.lua_type(L, idx);
        if (type is LuaNative.TNil or LuaNative.TNone)
        {
            return null;
        }

        if (type != LuaNative.TTable)
        {
            throw Bad(L, idx, "table");
        }

        idx = LuaNative.lua_absindex(L, idx);
        var length = checked((int)LuaNative.lua_rawlen(L, idx));
        var result = new T[length];
        for (var i = 0; i < length; i++)
        {
            LuaNative.lua_rawgeti(L, idx, i + 1);
            try
            {
                result[i] = Read<T>(L, -1);
            }
            catch (ScriptArgumentException)
            {
                throw new ScriptArgumentException($"bad argument #{idx} (element {i + 1} is {TypeName(L, -1)}, not {typeof(T).Name})");
            }
            finally
            {
                LuaNative.Pop(L, 1);
            }
        }

        return result;
    }

    public static List<T>? ToList<T>(nint L, int idx) => ToArray<T>(L, idx) is { } values ? new List<T>(values) : null;

    /// <summary>Any Lua value as the nearest .NET value: null, bool, long, double, string, table, function or host object.</summary>
    public static object? ToAny(nint L, int idx)
    {
        switch (LuaNative.lua_type(L, idx))
        {
            case LuaNative.TBoolean:
                return ToBoolean(L, idx);
            case LuaNative.TNumber:
                return IsInteger(L, idx) ? (object)ToInteger(L, idx) : ToNumber(L, idx);
            case LuaNative.TString:
                return ToStringOrNull(L, idx);
            case LuaNative.TTable:
                return ToTable(L, idx);
            case LuaNative.TFunction:
                return ToFunction(L, idx);
            case LuaNative.TUserData:
                return ScriptObjects.TryRead(L, idx, out var value) ? value : throw Bad(L, idx, "host object");
            case LuaNative.TNil:
            case LuaNative.TNone:
                return null;
            default:
                throw Bad(L, idx, "value the host can take");
        }
    }

    /// <summary>Generic reader for handlers and tables; the JIT folds the type tests for value types.</summary>
    public static T Read<T>(nint L, int idx)
    {
        if (typeof(T) == typeof(int)) { var v = (int)ToInteger(L, idx); return Unsafe.As<int, T>(ref v); }
        if (typeof(T) == typeof(long)) { var v = ToInteger(L, idx); return Unsafe.As<long, T>(ref v); }
        if (typeof(T) == typeof(float)) { var v = (float)ToNumber(L, idx); return Unsafe.As<float, T>(ref v); }
        if (typeof(T) == typeof(double)) { var v = ToNumber(L, idx); return Unsafe.As<double, T>(ref v); }
        if (typeof(T) == typeof(bool)) { var v = ToBoolean(L, idx); return Unsafe.As<bool, T>(ref v); }
        if (typeof(T) == typeof(byte)) { var v = (byte)ToInteger(L, idx); return Unsafe.As<byte, T>(ref v); }
        if (typeof(T) == typeof(short)) { var v = (short)ToInteger(L, idx); return Unsafe.As<short, T>(ref v); }
        if (typeof(T) == typeof(uint)) { var v = (uint)ToInteger(L, idx); return Unsafe.As<uint, T>(ref v); }
        if (typeof(T).IsEnum)
        {
            return (T)Enum.ToObject(typeof(T), ToInteger(L, idx));
        }

        if (typeof(T) == typeof(string)) { return (T)(object)ToStringOrNull(L, idx)!; }
        if (typeof(T) == typeof(byte[])) { return (T)(object)ToBytes(L, idx)!; }
        if (typeof(T) == typeof(ScriptTable)) { return (T)(object)ToTable(L, idx)!; }
        if (typeof(T) == typeof(ScriptFunction)) { return (T)(object)ToFunction(L, idx)!; }
        if (typeof(T) == typeof(object)) { return (T)ToAny(L, idx)!; }
        if (typeof(T).IsArray || SequenceElement(typeof(T)) != null)
        {
            return (T)ReadValue(L, idx, typeof(T))!;
        }

        if (IsNoneOrNil(L, idx) && default(T) == null)
        {
            return default!;
        }

        return ScriptObjects.TryRead(L, idx, out var value) && value is T typed ? typed : throw Bad(L, idx, typeof(T).Name);
    }

    public static void PushInteger(nint L, long value) => LuaNative.lua_pushinteger(L, value);

    public static void PushNumber(nint L, double value) => LuaNative.lua_pushnumber(L, value);

    public static void PushBoolean(nint L, bool value) => LuaNative.lua_pushboolean(L, value ? 1 : 0);

    public static void PushNil(nint L) => LuaNative.lua_pushnil(L);

    public static void PushString(nint L, string? value)
    {
        if (value == null)
        {
            LuaNative.lua_pushnil(L);
            return;
        }

        var max = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (max <= StackStringBytes)
        {
            var buffer = stackalloc byte[StackStringBytes];
            fixed (char* chars = value)
            {
                var length = Encoding.UTF8.GetBytes(chars, value.Length, buffer, StackStringBytes);
                LuaNative.lua_pushlstring(L, buffer, (nuint)length);
            }

            return;
        }

        var rented = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            var length = Encoding.UTF8.GetBytes(value, rented);
            fixed (byte* p = rented)
            {
                LuaNative.lua_pushlstring(L, p, (nuint)length);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public static void PushBytes(nint L, ReadOnlySpan<byte> value)
    {
        fixed (byte* p = value)
        {
            LuaNative.lua_pushlstring(L, p, (nuint)value.Length);
        }
    }

    public static void PushBytes(nint L, byte[]? value)
    {
        if (value == null)
        {
            LuaNative.lua_pushnil(L);
            return;
        }

        PushBytes(L, value.AsSpan());
    }

    /// <summary>Pushes the referenced value, or nil for null or a reference of another (or closed) environment.</summary>
    public static void PushReference(nint L, ScriptReference? value)
    {
        if (value == null || !value.TryPush(L))
        {
            LuaNative.lua_pushnil(L);
        }
    }

    public static void PushObject(nint L, object? value) => ScriptObjects.Push(L, value);

    /// <summary>Chained calls return their own object: reuse the caller's userdata instead of making another.</summary>
    public static void PushSelfOrObject(nint L, object? result, object self)
    {
        if (ReferenceEquals(result, self))
        {
            LuaNative.lua_pushvalue(L, 1);
        }
        else
        {
            ScriptObjects.Push(L, result);
        }
    }

    /// <summary>An array as a new 1-based sequence; null gives nil.</summary>
    public static void PushArray<T>(nint L, T[]? values)
    {
        if (values == null)
        {
            LuaNative.lua_pushnil(L);
            return;
        }

        LuaNative.lua_createtable(L, values.Length, 0);
        for (var i = 0; i < values.Length; i++)
        {
            Push(L, values[i]);
            LuaNative.lua_rawseti(L, -2, i + 1);
        }
    }

    /// <summary>Any sequence as a new 1-based Lua sequence; null gives nil.</summary>
    public static void PushSequence<T>(nint L, IEnumerable<T>? values)
    {
        if (values == null)
        {
            LuaNative.lua_pushnil(L);
            return;
        }

        LuaNative.lua_createtable(L, values is IReadOnlyCollection<T> sized ? sized.Count : 0, 0);
        var i = 0;
        foreach (var value in values)
        {
            Push(L, value);
            LuaNative.lua_rawseti(L, -2, ++i);
        }
    }

    /// <summary>Generic writer for handlers and tables; the JIT folds the type tests for value types.</summary>
    public static void Push<T>(nint L, T value)
    {
        if (typeof(T) == typeof(int)) { LuaNative.lua_pushinteger(L, Unsafe.As<T, int>(ref value)); return; }
        if (typeof(T) == typeof(long)) { LuaNative.lua_pushinteger(L, Unsafe.As<T, long>(ref value)); return; }
        if (typeof(T) == typeof(float)) { LuaNative.lua_pushnumber(L, Unsafe.As<T, float>(ref value)); return; }
        if (typeof(T) == typeof(double)) { LuaNative.lua_pushnumber(L, Unsafe.As<T, double>(ref value)); return; }
        if (typeof(T) == typeof(bool)) { LuaNative.lua_pushboolean(L, Unsafe.As<T, bool>(ref value) ? 1 : 0); return; }
        if (typeof(T) == typeof(byte)) { LuaNative.lua_pushinteger(L, Unsafe.As<T, byte>(ref value)); return; }
        if (typeof(T) == typeof(short)) { LuaNative.lua_pushinteger(L, Unsafe.As<T, short>(ref value)); return; }
        if (typeof(T) == typeof(uint)) { LuaNative.lua_pushinteger(L, Unsafe.As<T, uint>(ref value)); return; }
        if (typeof(T).IsValueType && typeof(T).IsEnum)
        {
            LuaNative.lua_pushinteger(L, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        PushAny(L, value);
    }

    /// <summary>Any .NET value as the nearest Lua value; unknown objects travel as host objects.</summary>
    public static void PushAny(nint L, object? value)
    {
        switch (value)
        {
            case null: LuaNative.lua_pushnil(L); break;
            case string s: PushString(L, s); break;
            case bool b: PushBoolean(L, b); break;
            case int i: LuaNative.lua_pushinteger(L, i); break;
            case long l: LuaNative.lua_pushinteger(L, l); break;
            case float f: LuaNative.lua_pushnumber(L, f); break;
            case double d: LuaNative.lua_pushnumber(L, d); break;
            case byte u8: LuaNative.lua_pushinteger(L, u8); break;
            case sbyte s8: LuaNative.lua_pushinteger(L, s8); break;
            case short s16: LuaNative.lua_pushinteger(L, s16); break;
            case ushort u16: LuaNative.lua_pushinteger(L, u16); break;
            case uint u32: LuaNative.lua_pushinteger(L, u32); break;
            case ulong u64: LuaNative.lua_pushinteger(L, unchecked((long)u64)); break;
            case Enum e: LuaNative.lua_pushinteger(L, Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); break;
            case byte[] bytes: PushBytes(L, bytes); break;
            case ScriptReference reference: PushReference(L, reference); break;
            case Array array: PushAnyArray(L, array); break;
            default: ScriptObjects.Push(L, value); break;
        }
    }

    /// <summary>
    /// Ends a failed host call: its message is raised as a script error at the line that called.
    /// A Lua error cannot unwind through the host's frames, so the message goes into a to-be-closed slot
    /// of the call's own frame, and Lua raises it while closing that slot as the call returns; a call
    /// that succeeds pays nothing for this.
    /// </summary>
    public static int Fail(nint L, string operation, Exception error) => RaiseOnReturn(L, operation, error, 3);

    /// <summary>Ends a failed class property accessor: as <see cref="Fail"/>, past the class table's metamethod.</summary>
    public static int FailAccessor(nint L, string operation, Exception error) => RaiseOnReturn(L, operation, error, 4);

    private static int RaiseOnReturn(nint L, string operation, Exception error, int level)
    {
        var message = error is ScriptArgumentException ? error.Message : error.Message.Length > 0 ? error.Message : error.GetType().Name;
        // Whatever the call left is dropped, which also leaves room for the slot.
        LuaNative.lua_settop(L, 0);
        LuaNative.lua_createtable(L, 2, 0);
        PushString(L, operation + ": " + message);
        LuaNative.lua_rawseti(L, -2, 1);
        LuaNative.lua_pushinteger(L, level);
        LuaNative.lua_rawseti(L, -2, 2);
        LuaNative.lua_rawgetp(L, LuaNative.RegistryIndex, ScriptKeys.Fail);
        LuaNative.lua_setmetatable(L, -2);
        LuaNative.lua_toclose(L, -1);
        return 0;
    }

    // An argument the script left out is nil to the host, as a Lua function's missing parameter is.
    internal static string TypeName(nint L, int idx) => LuaNative.lua_type(L, idx) switch
    {
        LuaNative.TNone or LuaNative.TNil => "nil",
        LuaNative.TBoolean => "boolean",
        LuaNative.TLightUserData => "light userdata",
        LuaNative.TNumber => "number",
        LuaNative.TString => "string",
        LuaNative.TTable => "table",
        LuaNative.TFunction => "function",
        LuaNative.TUserData => ScriptObjects.TryRead(L, idx, out var value) && value != null ? value.GetType().Name : "userdata",
        _ => "thread",
    };

    private static ScriptArgumentException Bad(nint L, int idx, string expected)
    {
        // Relative indexes only occur while reading table elements, where the caller names the element.
        return new ScriptArgumentException(idx > 0 ? idx : 0, expected, TypeName(L, idx));
    }

    private static ScriptEnv EnvOf(nint L) =>
        ScriptEnv.FromState(L) ?? throw new InvalidOperationException("The Lua state has no script environment.");

    private static int Reference(nint L, int idx)
    {
        LuaNative.lua_pushvalue(L, idx);
        return LuaNative.luaL_ref(L, LuaNative.RegistryIndex);
    }

    private static Array? ReadArray(nint L, int idx, Type elementType)
    {
        if (IsNoneOrNil(L, idx))
        {
            return null;
        }

        if (LuaNative.lua_type(L, idx) != LuaNative.TTable)
        {
            throw Bad(L, idx, "table");
        }

        idx = LuaNative.lua_absindex(L, idx);
        var length = checked((int)LuaNative.lua_rawlen(L, idx));
        var result = Array.CreateInstance(elementType, length);
        for (var i = 0; i < length; i++)
        {
            LuaNative.lua_rawgeti(L, idx, i + 1);
            try
            {
                result.SetValue(ReadValue(L, -1, elementType), i);
            }
            finally
            {
                LuaNative.Pop(L, 1);
            }
        }

        return result;
    }

    /// <summary>The slow path, by reflection, for element types without a fast case (sequences of sequences).</summary>
    private static object? ReadValue(nint L, int idx, Type type)
    {
        if (type.IsArray)
        {
            return ReadArray(L, idx, type.GetElementType()!);
        }

        if (SequenceElement(type) is { } element)
        {
            var array = ReadArray(L, idx, element);
            return array != null && type.GetGenericTypeDefinition() == typeof(List<>) ? Activator.CreateInstance(type, array) : array;
        }

        var item = ToAny(L, idx);
        return item == null || type.IsInstanceOfType(item) ? item
            : type.IsEnum ? Enum.ToObject(type, item)
            : Convert.ChangeType(item, Nullable.GetUnderlyingType(type) ?? type, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The element type of the list and sequence interfaces a Lua sequence can stand for.</summary>
    private static Type? SequenceElement(Type type)
    {
        if (!type.IsGenericType)
        {
            return null;
        }

        var definition = type.GetGenericTypeDefinition();
        return definition == typeof(IEnumerable<>) || definition == typeof(IReadOnlyList<>) || definition == typeof(IReadOnlyCollection<>)
            || definition == typeof(IList<>) || definition == typeof(ICollection<>) || definition == typeof(List<>)
            ? type.GetGenericArguments()[0]
            : null;
    }

    private static void PushAnyArray(nint L, Array array)
    {
        LuaNative.lua_createtable(L, array.Length, 0);
        for (var i = 0; i < array.Length; i++)
        {
            PushAny(L, array.GetValue(i));
            LuaNative.lua_rawseti(L, -2, i + 1);
        }
    }
}
