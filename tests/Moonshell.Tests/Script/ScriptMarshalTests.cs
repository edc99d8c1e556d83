/*
 * Tests how values cross between Lua and the host in both directions, and how mistakes in a script
 * surface. Expression tables are evaluated in Lua and compared as text, while the other tests set
 * Lua globals or the static members of testconv and read them from the opposite side. Script
 * mistakes are caught with pcall or looked up in the captured log. Integers come back to the host
 * as long and other numbers as double, which is why the expected values carry L or a decimal
 * point.
 */
using System.Globalization;
using Moonshell.Script;

namespace Moonshell.Tests.Script;

public sealed class ScriptMarshalTests : IDisposable
{
    private readonly ScriptFixture _lua = new(Moonshell.Tests.Script.ScriptBindings.RegisterAll);

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Some rows rest on a conversion rule. A fraction passed as an integer is cut, so 2.9 + 3
    /// gives 5. Nil counts as false but 0 as true, so inverting them gives true and false. Strings
    /// travel as UTF-8: 5000 two-byte letters and one "x" make a length of 10001. An empty table
    /// and nil stay distinct, giving "" and "none". An omitted optional argument takes its default,
    /// so optional(1) gives 11 where optional(1, 2) gives 3.
    /// </summary>
    [Theory]
    [InlineData("testconv.addint(2, 3)", "5")]
    [InlineData("testconv.addint(2.9, 3)", "5")]
    [InlineData("testconv.addlong(2^40 // 1, 1)", "1099511627777")]
    [InlineData("testconv.half(3)", "1.5")]
    [InlineData("testconv.twice(1.25)", "2.5")]
    [InlineData("testconv.inc(254)", "255")]
    [InlineData("testconv.concat('a', nil)", "a<null>")]
    [InlineData("testconv.concat(nil, 'b')", "b")]
    [InlineData("testconv.concat('grün', '日本')", "grün日本")]
    [InlineData("testconv.concat(12, 'x')", "12x")]
    [InlineData("#testconv.concat(string.rep('é', 5000), 'x')", "10001")]
    [InlineData("testconv.invert(false)", "true")]
    [InlineData("testconv.invert(nil)", "true")]
    [InlineData("testconv.invert(0)", "false")]
    [InlineData("table.concat(testconv.reverseints({1, 2, 3}), ',')", "3,2,1")]
    [InlineData("#testconv.reverseints({})", "0")]
    [InlineData("table.concat(testconv.upper({'a', 'b'}), ',')", "A,B")]
    [InlineData("table.concat(testconv.scale({1, 3}, 0.5), ',')", "0.5,1.5")]
    [InlineData("testconv.rows({ { 'a', 1 }, { 'b', 2.5, true } })", "a,1;b,2.5,True")]
    [InlineData("testconv.rows({})", "")]
    [InlineData("testconv.rows(nil)", "none")]
    [InlineData("table.concat(testconv.names({ 3, 4 }), ',')", "n3,n4")]
    [InlineData("table.concat(testconv.squares(3), ',')", "1,4,9")]
    [InlineData("testconv.reversebytes('\\0\\1\\255') == '\\255\\1\\0'", "true")]
    [InlineData("#testconv.reversebytes('\\0\\0\\0\\0')", "4")]
    [InlineData("testconv.nextmode(1)", "2")]
    [InlineData("testconv.nextmode(2)", "0")]
    [InlineData("testconv.echo(7)", "7")]
    [InlineData("math.type(testconv.echo(7))", "integer")]
    [InlineData("testconv.echo(7.5)", "7.5")]
    [InlineData("testconv.echo('s')", "s")]
    [InlineData("testconv.echo(true)", "true")]
    [InlineData("testconv.echo(nil) == nil", "true")]
    [InlineData("(function() local t = {} return testconv.echo(t) == t end)()", "true")]
    [InlineData("(function() local f = print return testconv.echo(f) == f end)()", "true")]
    [InlineData("testconv.tablelength({1, 2, 3, 4})", "4")]
    [InlineData("(function() local t = {} return testconv.echotable(t) == t end)()", "true")]
    [InlineData("testconv.echotable(nil) == nil", "true")]
    [InlineData("testconv.callwith(function(v) assert(v == 9) end, 9)", "true")]
    [InlineData("testconv.callwith(nil, 9)", "false")]
    [InlineData("testconv.callhandler(function() end)", "true")]
    [InlineData("testconv.callhandler(function() error('x') end)", "false")]
    [InlineData("testconv.callhandler(nil)", "false")]
    [InlineData("(function() local f = function() end testconv.keep(f) return testconv.Kept == f end)()", "true")]
    [InlineData("testconv.answer", "42")]
    [InlineData("testconv.greeting", "hello")]
    [InlineData("testconv.fixedname", "fixed")]
    [InlineData("testconv.label", "lbl")]
    [InlineData("testconv.sum(1, 2, 3, 4)", "10")]
    [InlineData("testconv.sum()", "0")]
    [InlineData("testconv.format('{0}-{1}-{2}', 'a', 3, 1.5)", "a-3-1.5")]
    [InlineData("testconv.optional(1)", "11")]
    [InlineData("testconv.optional(1, 2)", "3")]
    [InlineData("testconv.maybe(3, 2)", "3.2")]
    [InlineData("testconv.maybe(3, nil)", "3")]
    [InlineData("testconv.maybe(nil, 1) == nil", "true")]
    [InlineData("testconv.newcounter(3):add(2):add(1):get()", "6")]
    [InlineData("testconv.countervalue(testconv.newcounter(4))", "4")]
    [InlineData("testtween.play(1):setloops(2, 1):loops()", "2")]
    public void ScriptValuesReachTheHostAndComeBack(string expression, string expected)
    {
        Assert.Equal(expected, Text(_lua.Eval(expression)));
    }

    /// <summary>
    /// The first three rows differ only in the kind of argument: integer, float or string. The next
    /// ones add a second argument, and nil there must select the same overload as a number does.
    /// </summary>
    [Theory]
    [InlineData("testconv.pick(1)", "1")]
    [InlineData("testconv.pick(1.5)", "2")]
    [InlineData("testconv.pick('x')", "3")]
    [InlineData("testconv.pick(1, 2)", "4")]
    [InlineData("testconv.pick('x', 2)", "5")]
    [InlineData("testconv.pick('x', nil)", "5")]
    public void OverloadsArePickedByArgumentCountAndKind(string expression, string expected)
    {
        Assert.Equal(expected, Text(_lua.Eval(expression)));
    }

    [Fact]
    public void AnOverloadThatNoArgumentsFitIsAScriptError()
    {
        // Three tables fit no overload in count or kind. The error must be one pcall can catch,
        // and it must name the operation.
        _lua.Run("ok, err = pcall(testconv.pick, {}, {}, {})");
        Assert.Equal(false, _lua.Eval("ok"));
        Assert.Contains("no overload of 'testconv.pick'", (string)_lua.Eval("err")!);
    }

    [Fact]
    public void LuaFunctionsBecomeCallbacks()
    {
        // The callback runs during the call and its index starts at 1, hence "a1,b2".
        _lua.Run("seen = {} testconv.each({ 'a', 'b' }, function(item, index) seen[#seen + 1] = item .. index end)");
        Assert.Equal("a1,b2", _lua.Eval("table.concat(seen, ',')"));

        _lua.Run("fired = false testconv.later(function() fired = true end)");
        // The host calls the stored delegate after the chunk has ended, so the Lua function must
        // outlive the call that passed it in.
        testconv.Pending!();
        Assert.Equal(true, _lua.Eval("fired"));
        _lua.Run("testconv.later(function() error('late failure') end)");
        // An error in a Lua callback must not throw into the host code that calls it; it ends up
        // in the error log. Passing nil instead of a function gives a null delegate.
        testconv.Pending!();
        Assert.Contains(_lua.Errors, e => e.Contains("late failure", StringComparison.Ordinal));
        _lua.Run("testconv.later(nil)");
        Assert.Null(testconv.Pending);
    }

    [Fact]
    public void ByReferenceParametersComeBackAsExtraResultsInOrder()
    {
        // Reference parameters follow in declaration order as further results. The last argument
        // goes in as 10 and comes back in z as 20.
        _lua.Run("x, y, z = testconv.getposition(7, 'abc', 0, 0, 10)");
        Assert.Equal(7.0, _lua.Eval("x"));
        Assert.Equal(3.0, _lua.Eval("y"));
        Assert.Equal(20.0, _lua.Eval("z"));

        _lua.Run("ok, value = testconv.tryparse('12')");
        Assert.Equal(true, _lua.Eval("ok"));
        Assert.Equal(12L, _lua.Eval("value"));
        // select('#', ...) counts results even when they are nil or false, so a failed parse must
        // still return both its flag and its value.
        Assert.Equal(2L, _lua.Eval("select('#', testconv.tryparse('nope'))"));
    }

    [Fact]
    public void PropertiesAndFieldsAreReadAndWritten()
    {
        // Written from Lua and read in the host, then the other way round, so neither side may
        // hold on to a stale copy.
        _lua.Run("testconv.counter = 5; testconv.speed = 1.5");
        Assert.Equal(5, testconv.counter);
        Assert.Equal(1.5f, testconv.speed);
        testconv.counter = 8;
        Assert.Equal(8L, _lua.Eval("testconv.counter"));
    }

    [Theory]
    [InlineData("testconv.fixedname = 'x'", "read-only")]
    [InlineData("testconv.label = 'x'", "read-only")]
    [InlineData("testconv.somethingnew = 1", "cannot add")]
    [InlineData("testconv.answer = 5", "testconv.answer is read-only")]
    [InlineData("testconv.greeting = nil", "testconv.greeting is read-only")]
    public void ReadOnlyMembersRefuseWrites(string chunk, string message)
    {
        // A refused write fails the chunk: DoString returns false and the message goes to the log.
        // The reads afterwards show that the values are unchanged.
        Assert.False(_lua.Env.DoString(chunk, "test"));
        Assert.Contains(_lua.Errors, e => e.Contains(message, StringComparison.Ordinal));
        Assert.Equal("fixed", testconv.fixedname);
        Assert.Equal("42 hello", _lua.Eval("testconv.answer .. ' ' .. testconv.greeting"));
    }

    [Fact]
    public void ChainedCallsHandBackTheSameUserdata()
    {
        // rawequal ignores any __eq metamethod, so a chained call has to hand back the very same
        // userdata and not a second wrapper for the object.
        Assert.Equal(true, _lua.Eval("(function() local t = testtween.play(1) return rawequal(t:setloops(2, 0), t) end)()"));
        // Two counters holding the same value are still different objects and must not compare
        // equal.
        Assert.Equal(true, _lua.Eval("testconv.newcounter(1) ~= testconv.newcounter(1)"));
        Assert.Equal(true, _lua.Eval("(function() local c = testconv.newcounter(1) return rawequal(testconv.echo(c), c) end)()"));
        // Table keys are matched by raw identity. A new wrapper for the same object would miss the
        // entry and give nil instead of 7.
        Assert.Equal(7L, _lua.Eval("(function() local c = testconv.newcounter(1) local t = { [c] = 7 } return t[testconv.echo(c)] end)()"));
        // getmetatable must yield false, which keeps the real metatable out of a script's reach.
        // Any other result makes the expression false instead of the name.
        Assert.Equal("testtween", _lua.Eval("(function() local t = testtween.play(1) return getmetatable(t) == false and 'testtween' end)()"));
    }

    [Fact]
    public void HandlersReachScriptsThroughChainedCalls()
    {
        // The handler receives the tween's loop count, 3 from play(3). It runs only when the host
        // completes the tween it fetched from the globals.
        _lua.Run("done = nil; tw = testtween.play(3):oncomplete(function(loops) done = loops end)");
        var tween = _lua.Env.Globals.Get<testtween>("tw");
        Assert.NotNull(tween);
        Assert.True(tween.complete());
        Assert.Equal(3L, _lua.Eval("done"));
    }

    [Fact]
    public void HostValuesReachScriptHandlers()
    {
        _lua.Run("function recv(...) got = {...} end");
        using var recv = _lua.Env.GetFunction("recv");
        Assert.NotNull(recv);
        Assert.True(recv.Call(1, 2.5, "grün", true, TestMode.Fast));
        // table.concat accepts only strings and numbers, so the boolean needs tostring. The enum
        // value arrives as its number, 2.
        Assert.Equal("1|2.5|grün|true|2", _lua.Eval("table.concat({tostring(got[1]), tostring(got[2]), got[3], tostring(got[4]), tostring(got[5])}, '|')"));

        using var table = _lua.Env.NewTable();
        // A named key and two appended values share the table. Add fills positions 1 and 2, so
        // got[1][2] is 20.
        table.Set("name", "n");
        table.Add(10);
        table.Add(20);
        // An int array arrives as a Lua table but a byte array as a string. The bytes 65, 0, 66
        // become 'A\0B', so a zero byte must not end the string.
        Assert.True(recv.Call(table, new[] { 1, 2, 3 }, (byte[])[65, 0, 66]));
        Assert.Equal("n", _lua.Eval("got[1].name"));
        Assert.Equal(20L, _lua.Eval("got[1][2]"));
        Assert.Equal("1,2,3", _lua.Eval("table.concat(got[2], ',')"));
        Assert.Equal(true, _lua.Eval("got[3] == 'A\\0B'"));
    }

    [Fact]
    public void TablesAreReadFromTheHost()
    {
        _lua.Run("t = { 3, 4, 5, name = 'x', flag = true, inner = { 1 } }");
        var t = _lua.Env.Globals.Get<ScriptTable>("t")!;
        // Length covers the array part, 3. Count further down covers every key, the three numbered
        // and the three named, giving 6.
        Assert.Equal(3, t.Length);
        Assert.Equal([3, 4, 5], t.ToArray<int>());
        Assert.Equal("x", t.Get<string>("name"));
        Assert.True(t.Get<bool>("flag"));
        Assert.Equal(4, t.Get<int>(2));
        // A missing key read as int gives 0 rather than an exception, so ContainsKey is the way to
        // tell it from a stored 0.
        Assert.Equal(0, t.Get<int>("missing"));
        Assert.Equal(1, t.Get<ScriptTable>("inner")!.Get<int>(1));
        Assert.True(t.ContainsKey("name"));
        Assert.Equal(6, t.Count());
        t.Clear();
        Assert.Empty(t);
        Assert.Equal(0L, _lua.Eval("#t"));
    }

    [Fact]
    public void WrongArgumentsBecomeScriptErrorsNamingTheOperation()
    {
        // Argument numbers start at 1, and the message must carry both the operation and the kinds
        // expected and received.
        _lua.Run("ok, err = pcall(testconv.addint, 'x', 1)");
        Assert.Equal(false, _lua.Eval("ok"));
        var message = (string)_lua.Eval("err")!;
        Assert.Contains("testconv.addint", message);
        Assert.Contains("bad argument #1 (number expected, got string)", message);

        // Userdata of the wrong class is refused by type name, so a tween cannot pass for a
        // counter.
        _lua.Run("ok, err = pcall(testconv.countervalue, testtween.play(1))");
        Assert.Contains("TestCounter expected, got testtween", (string)_lua.Eval("err")!);

        // A userdata the host did not make: a file handle of a developer environment.
        using (var developer = new ScriptFixture(Moonshell.Tests.Script.ScriptBindings.RegisterAll, libraries: ScriptLibraries.Developer))
        {
            developer.Run("ok, err = pcall(testconv.countervalue, io.stdout)");
            Assert.Contains("TestCounter expected, got userdata", (string)developer.Eval("err")!);
        }

        // The assignment stands on the second line of the chunk, so the message must begin with
        // position 2, followed by the member that refused the value.
        _lua.Run("ok, err = pcall(function()\n testconv.counter = 'x'\n end)");
        Assert.StartsWith("[string \"test\"]:2: testconv.counter: bad argument #1", (string)_lua.Eval("err")!);

        // The dot leaves out the object itself, which the method then lacks; the message has to
        // point at the colon form.
        _lua.Run("ok, err = pcall(function() local c = testconv.newcounter(1) return c.get() end)");
        Assert.Contains("call methods with ':'", (string)_lua.Eval("err")!);
    }

    /// <summary>
    /// Renders results the way Lua writes them, with "nil" and lower-case booleans. The invariant
    /// culture keeps 1.5 from becoming "1,5" on some machines. The double arm must stay above
    /// IFormattable, which double also implements.
    /// </summary>
    private static string Text(object? value) => value switch
    {
        null => "nil",
        bool b => b ? "true" : "false",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString()!,
    };
}
