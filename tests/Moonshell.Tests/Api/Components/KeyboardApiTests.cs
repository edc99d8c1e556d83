using Moonshell.Engine.Core;

namespace Moonshell.Tests.Api.Components;

/// <summary>zkeyboard from Lua: keys by their engine names, in the frame they go down and while held.</summary>
public sealed class KeyboardApiTests : IDisposable
{
    private readonly ApiFixture _api = new();

    public void Dispose() => _api.Dispose();

    [Theory]
    [InlineData("UpArrow", true)]
    [InlineData("uparrow", true)]
    [InlineData("W", true)]
    [InlineData("DownArrow", false)]
    [InlineData("NoSuchKey", false)]
    [InlineData("273", false)]
    [InlineData("", false)]
    public void A_key_is_down_in_the_frame_it_is_pressed_and_only_by_its_name(string name, bool down)
    {
        _api.Host.Input.KeyDown(KeyCode.UpArrow);
        _api.Host.Input.KeyDown(KeyCode.W);
        _api.Host.Step();
        Assert.Equal(down, _api.Eval($"zkeyboard.getkeydown('{name}')"));
        Assert.Equal(down, _api.Eval($"zkeyboard.getkey('{name}')"));

        // A frame later the key is still held but no longer going down.
        _api.Host.Step();
        Assert.Equal(false, _api.Eval($"zkeyboard.getkeydown('{name}')"));
        Assert.Equal(down, _api.Eval($"zkeyboard.getkey('{name}')"));
        Assert.Equal(false, _api.Eval("zkeyboard.getkey(nil)"));
    }
}
