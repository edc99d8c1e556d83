/*
 * Passes a Lua function or table to widget calls on node 0, which does not exist, and checks
 * through a weak table that nothing on the C# side still holds it.
 */
namespace Moonshell.Tests.Script;

/// <summary>A function or table handed to a widget that is not there is let go at once, not held until the environment closes.</summary>
public sealed class UnkeptHandleTests : IDisposable
{
    private readonly ScriptFixture _lua = ScriptFixture.OnHub();

    public void Dispose() => _lua.Dispose();

    [Theory]
    [InlineData("utableview.setitemrender(0, nil, V)")]
    [InlineData("utableview.setitems(0, nil, V, true)")]
    [InlineData("upageview.setitems(0, nil, V, false)")]
    [InlineData("uarcview.setselectfunc(0, nil, V)")]
    [InlineData("ubookview.setchangelistener(0, nil, V)")]
    [InlineData("ubutton.doclick(0, nil, V)")]
    [InlineData("udragoperate.onend(0, nil, V)")]
    [InlineData("utext.setemojiclick(0, nil, V)")]
    [InlineData("uenvelopeani.playopen(0, nil, V)")]
    [InlineData("ulineanimator.setoncomplete(0, nil, V)")]
    public void A_handle_for_a_missing_node_is_released_during_the_call(string call)
    {
        // The setitems calls take a table of items; the other calls in the list take a function.
        var kind = call.Contains("setitems", StringComparison.Ordinal) ? "{}" : "function() end";
        // Setting V to nil drops the script's own reference. After the collections, only a handle
        // still held by the host could keep the entry in the weak table alive.
        _lua.Run($$"""
            local V = {{kind}}
            watch = setmetatable({ V }, { __mode = "v" })
            {{call}}
            V = nil
            collectgarbage()
            collectgarbage()
            """);

        Assert.Equal(0L, _lua.Eval("#watch"));
    }
}
