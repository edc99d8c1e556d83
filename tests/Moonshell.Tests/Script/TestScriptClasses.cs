/*
 * Gives scripts small operations with predictable results, so that a test can tell from a value
 * what crossed between Lua and C# and which overload was taken. Many are plain conversions without
 * state. The others keep static state that outlives a call, such as the hook table, the pending
 * and poke actions, the kept function and the positive number. C# code sets or reads that state
 * around the script's run, so what one run leaves behind is still there for the next.
 */
using System.Globalization;
using Moonshell.Script;

// Small classes published only by the test assembly's own generated bindings.
namespace Moonshell.Tests.Script;

/// <summary>How fast a test thing runs.</summary>
public enum TestMode
{
    /// <summary>Not at all.</summary>
    Off = 0,
    Slow = 1,
    Fast = 2,
}

/// <summary>A class whose documentation reaches the script annotations.</summary>
[ScriptClass]
public static class testdoc
{
    /// <summary>How many <c>things</c> fit.</summary>
    public const int capacity = 8;

    /// <summary>The name of the current <see cref="testdoc"/> run.</summary>
    public static string name { get; private set; } = "run";

    /// <summary>
    /// Measures a node at <paramref name="temid"/>,
    /// in <see cref="TestMode"/> <paramref name="mode"/>.
    /// </summary>
    /// <param name="temid">The node id.</param>
    /// <param name="mode">How to measure.</param>
    /// <param name="scale">Multiplies the size.</param>
    /// <param name="width">The width in pixels.</param>
    /// <param name="height">The height in pixels.</param>
    /// <returns>Whether the node exists.</returns>
    public static bool measure(int temid, TestMode mode, out float width, ref float height, float scale = 1)
    {
        width = scale * temid;
        // The incoming height is overwritten unread, so the result depends on the mode alone: Fast
        // gives 2.
        height = (float)mode;
        return temid > 0;
    }
}

/// <summary>Lets a Lua function call back into a test by number.</summary>
[ScriptClass]
public static class testhook
{
    [ScriptHidden]
    public static readonly Dictionary<int, Action> Hooks = new();

    public static void fire(int id)
    {
        // An id without an entry is ignored, so a script may fire a hook that was not set.
        if (Hooks.TryGetValue(id, out var hook)) hook();
    }
}

[ScriptClass]
public static class testconv
{
    public const int answer = 42;
    public const string greeting = "hello";
    public static readonly string fixedname = "fixed";
    public static int counter;

    public static float speed { get; set; }

    public static string label { get; private set; } = "lbl";

    /// <summary>Refuses negative values and cannot be read while it holds none.</summary>
    public static int positive
    {
        // Zero is the state before the first accepted value, so reading it then throws.
        get => _positive > 0 ? _positive : throw new InvalidOperationException("nothing set");
        // The throw comes before the assignment, so a refused value such as 0 or -1 leaves the
        // former number in place.
        set => _positive = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "must be positive");
    }

    private static int _positive;

    public static ScriptFunction? Kept { get; private set; }

    public static int addint(int a, int b) => a + b;

    public static long addlong(long a, long b) => a + b;

    public static float half(float v) => v / 2;

    public static double twice(double v) => v * 2;

    /// <summary>
    /// The sum is an int cut back to a byte, so in an unchecked context 255 gives 0.
    /// </summary>
    public static byte inc(byte b) => (byte)(b + 1);

    public static string concat(string a, string? b) => a + (b ?? "<null>");

    public static bool invert(bool v) => !v;

    public static int[] reverseints(int[] values) => values.Reverse().ToArray();

    public static string[] upper(string[] values) => values.Select(v => v.ToUpperInvariant()).ToArray();

    public static float[] scale(float[] values, float factor) => values.Select(v => v * factor).ToArray();

    /// <summary>
    /// Commas join cells and semicolons join rows, with a null cell as empty text: the rows (1,
    /// "a") and (null, 2.5) give "1,a;,2.5". A null sequence gives "none", which sets it apart from
    /// one without rows.
    /// </summary>
    public static string rows(IEnumerable<IReadOnlyList<object?>>? rows) =>
        rows == null ? "none" : string.Join(";", rows.Select(r => string.Join(",", r.Select(v => Convert.ToString(v, CultureInfo.InvariantCulture)))));

    public static List<string> names(List<int> ids) => ids.Select(i => "n" + i.ToString(CultureInfo.InvariantCulture)).ToList();

    /// <summary>
    /// A count of 3 gives 1, 4, 9; zero gives an empty list and a negative count makes Range throw.
    /// </summary>
    public static IReadOnlyList<int> squares(int count) => Enumerable.Range(1, count).Select(i => i * i).ToList();

    public static byte[] reversebytes(byte[] data) => data.Reverse().ToArray();

    /// <summary>
    /// The modes form a ring: Fast is 2, and (2 + 1) % 3 leads back to Off.
    /// </summary>
    public static TestMode nextmode(TestMode mode) => (TestMode)(((int)mode + 1) % 3);

    public static ScriptTable? echotable(ScriptTable? table) => table;

    public static int tablelength(ScriptTable table) => table.Length;

    public static object? echo(object? value) => value;

    /// <summary>
    /// False stands both for a missing handler and for a call that returned false.
    /// </summary>
    public static bool callwith(ScriptFunction? handler, int value) => handler != null && handler.Call(value);

    public static void each(string[] items, Action<string, int>? visit)
    {
        for (var i = 0; i < items.Length; i++)
        {
            // Positions count from one, as in Lua, so the first item arrives with 1.
            visit?.Invoke(items[i], i + 1);
        }
    }

    /// <summary>
    /// Stores the callback without running it; it runs when C# code invokes Pending. A null clears
    /// it.
    /// </summary>
    public static void later(Action? callback) => Pending = callback;

    [ScriptHidden]
    public static Action? Pending;

    public static bool callhandler(ScriptFunction? handler) => handler?.Call() ?? false;

    public static void keep(ScriptFunction? handler)
    {
        // The former function is released before its successor is stored, so at most one is held;
        // a null handler just releases.
        Kept?.Dispose();
        Kept = handler;
    }

    /// <summary>
    /// The old z is added in, which shows whether the caller's value arrived: temid 3, path "ab"
    /// and z 10 give 3, 2 and 15. A null path counts as -1, an empty one as 0.
    /// </summary>
    public static void getposition(int temid, string? tempath, ref float x, ref float y, ref float z)
    {
        x = temid;
        y = tempath?.Length ?? -1;
        z = x + y + z;
    }

    public static bool tryparse(string text, out int value) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// No arguments give 0; a total beyond the range of int makes Sum throw.
    /// </summary>
    public static int sum(params int[] values) => values.Sum();

    public static string format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    public static int optional(int a, int b = 10) => a + b;

    /// <summary>
    /// The mode becomes tenths: 3 with Fast gives 3.2, and a null mode counts as Off. A null value
    /// gives null whatever the mode.
    /// </summary>
    public static double? maybe(int? value, TestMode? mode) => value == null ? null : value.Value + (int)(mode ?? TestMode.Off) / 10.0;

    public static void fail(string message) => throw new InvalidOperationException(message);

    /// <summary>
    /// Each overload returns its own number, so the result tells which one the call reached.
    /// </summary>
    public static int pick(int value) => 1;

    public static int pick(double value) => 2;

    public static int pick(string value) => 3;

    public static int pick(int a, int b) => 4;

    public static int pick(string value, int? count) => 5;

    public static TestCounter newcounter(int start) => new(start);

    public static int countervalue(TestCounter counter) => counter.Value;

    [ScriptHidden]
    public static Action? OnPoke;

    [ScriptHidden]
    public static int hostonly() => 7;

    public static void poke() => OnPoke?.Invoke();
}

/// <summary>An instance class published both ways: static operations as a global, instance methods on its userdata.</summary>
[ScriptClass]
public sealed class testtween
{
    private ScriptFunction? _onComplete;

    public int Loops { get; private set; }

    public int LoopType { get; private set; }

    public static testtween play(int id) => new() { Loops = id };

    public testtween setloops(int count, int type)
    {
        Loops = count;
        LoopType = type;
        return this;
    }

    public testtween oncomplete(ScriptFunction? callback)
    {
        _onComplete?.Dispose();
        _onComplete = callback;
        return this;
    }

    public int loops() => Loops;

    /// <summary>
    /// Hands Loops to the callback and returns its answer, or false without a callback. The
    /// callback stays held afterwards, so it can be called again.
    /// </summary>
    public bool complete() => _onComplete?.Call(Loops) ?? false;
}

/// <summary>
/// A script gets one from testconv.newcounter. Since add returns the same instance, a start of 5
/// followed by add(2) and add(3) reads 10.
/// </summary>
[ScriptObject]
public sealed class TestCounter(int start)
{
    public int Value { get; private set; } = start;

    public TestCounter add(int amount)
    {
        Value += amount;
        return this;
    }

    public int get() => Value;
}

/// <summary>Deliberately not marked: scripts must not reach it.</summary>
public static class testhidden
{
    public static int secret() => 1;
}
