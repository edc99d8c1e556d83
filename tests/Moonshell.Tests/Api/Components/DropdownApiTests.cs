/*
 * Checks the Lua calls for a dropdown that the constructor fills from script with red, green and
 * blue. Two index bases meet here: scripts pass and receive 1 to 3, while the component's value
 * and the index given to the change function run from 0 to 2. An index of 0 or an empty string
 * stands for "nothing" throughout.
 */
using Moonshell.Engine.Ui;

namespace Moonshell.Tests.Api.Components;

/// <summary>zdropdown from Lua: options 1-based, the change function with the list's own 0-based index.</summary>
public sealed class DropdownApiTests : IDisposable
{
    private readonly ApiFixture _api = new();
    private readonly Dropdown _list;

    public DropdownApiTests()
    {
        var canvas = ApiFixture.InteractiveCanvas();
        _list = ApiFixture.UiNode("list", canvas, 200, 30).Node.AddComponent<Dropdown>();
        _api.Name(canvas.Node, "canvas");
        _api.Run("""
            for _, name in ipairs({ 'red', 'green', 'blue' }) do zdropdown.additem(canvas, 'list', name) end
            """);
    }

    public void Dispose() => _api.Dispose();

    /// <summary>
    /// With three options the valid indices are 1 to 3. The values on either side, 0 and 4, give an
    /// empty string and no error.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "red")]
    [InlineData(3, "blue")]
    [InlineData(4, "")]
    public void Options_are_appended_in_order_and_read_by_one_based_index(int index, string expected)
    {
        Assert.Equal(3L, _api.Eval("zdropdown.getcount(canvas, 'list')"));
        Assert.Equal(expected, _api.Eval($"zdropdown.getstrbyindex(canvas, 'list', {index})"));
    }

    [Fact]
    public void The_first_option_is_index_one_here_and_zero_for_the_change_function()
    {
        // Selecting 3 before 1 makes both calls real changes, so the function runs twice and
        // receives 2 and then 0. It has to be registered before the selections to see them.
        _api.Run("""
            seen = {}
            zdropdown.dochangeclick(canvas, 'list', function(i) seen[#seen + 1] = i end)
            zdropdown.setselectindex(canvas, 'list', 3)
            zdropdown.setselectindex(canvas, 'list', 1)
            """);

        Assert.Equal(1L, _api.Eval("zdropdown.getselectindex(canvas, 'list')"));
        Assert.Equal("red", _api.Eval("zdropdown.getselectstr(canvas, 'list')"));
        Assert.Equal(2L, _api.Eval("#seen"));
        Assert.Equal(2L, _api.Eval("seen[1]"));
        Assert.Equal(0L, _api.Eval("seen[2]"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Selecting_outside_the_options_changes_nothing(int index)
    {
        // A selection other than the first is made beforehand, so that a wrong index being clamped
        // or reset to the first option would show. Index 2 for scripts is value 1 in the
        // component.
        _api.Run("zdropdown.setselectindex(canvas, 'list', 2)");

        _api.Run($"zdropdown.setselectindex(canvas, 'list', {index})");

        Assert.Equal(2L, _api.Eval("zdropdown.getselectindex(canvas, 'list')"));
        Assert.Equal(1, _list.value);
    }

    [Fact]
    public void Cleared_options_leave_nothing_selected()
    {
        _api.Run("zdropdown.clearitem(canvas, 'list')");

        Assert.Equal(0L, _api.Eval("zdropdown.getcount(canvas, 'list')"));
        Assert.Equal("", _api.Eval("zdropdown.getselectstr(canvas, 'list')"));
        // 0 lies just below the first valid index and so means that no option is selected.
        Assert.Equal(0L, _api.Eval("zdropdown.getselectindex(canvas, 'list')"));
    }

    [Fact]
    public void A_missing_list_gives_neutral_values()
    {
        Assert.Equal(0L, _api.Eval("zdropdown.getcount(canvas, 'nowhere')"));
        Assert.Equal(0L, _api.Eval("zdropdown.getselectindex(canvas, 'nowhere')"));
        Assert.Equal("", _api.Eval("zdropdown.getselectstr(canvas, 'nowhere')"));
        Assert.Equal("", _api.Eval("zdropdown.getstrbyindex(canvas, 'nowhere', 1)"));
        _api.Run("zdropdown.additem(canvas, 'nowhere', 'x'); zdropdown.setinteractable(canvas, 'nowhere', false)");
    }

    [Fact]
    public void A_list_that_does_not_accept_input_does_not_open()
    {
        _api.Run("zdropdown.setinteractable(canvas, 'list', false)");

        // A real click is sent as well, because the flag alone would not show that the list stays
        // closed.
        _api.Click(System.Numerics.Vector2.Zero);

        Assert.False(_list.interactable);
        Assert.False(_list.IsExpanded);
    }
}
