/*
 * Runs Lua snippets against the `ubookview` functions and reads the outcome back from the book and
 * from Lua globals. The scene binds a render callback and a change callback that fill `rendered`,
 * `forward` and `backward`, and `held` notes values in a weak table so a test can see what is
 * still referenced. Turns advance only as `Frames` steps the host by 0.05 s.
 */
using Moonshell.Ui.Lists;

namespace Moonshell.Tests.Ui.Lists;

/// <summary>ubookview as scripts call it, through the generated bindings in a real Lua environment.</summary>
public sealed class BookViewScriptTests : IDisposable
{
    private readonly BookViewScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_script_binds_records_turns_both_ways_and_hears_each_turn()
    {
        // A turn of 0.25 s takes five frames of 0.05 s, which is why five frames are enough to
        // land on spread 2.
        _s.Lua.Run("""
            ubookview.setanitime(book, nil, 0.25)
            ubookview.setitems(book, nil, records(5), true)
            ubookview.nextpage(book, nil)
            """);
        Assert.Same(_s.Book, _s.Eval("ubookview.getcomponent(book, nil)"));
        Assert.Equal(0.25f, _s.Book.aniTime);
        _s.Frames(5);
        Assert.Equal((2, 1L), (_s.Book._curindex, (long)_s.Eval("forward")!));
        Assert.Equal("p5", _s.Eval("rendered[#rendered]:match('p%d$')"));
        _s.Lua.Run("ubookview.lastpage(book, nil)");
        _s.Frames(5);
        Assert.Equal((0, 1L), (_s.Book._curindex, (long)_s.Eval("backward")!));
        // The book is already on its first spread, so this call starts no turn and the backward
        // count stays at 1.
        _s.Lua.Run("ubookview.lastpage(book, nil)");
        _s.Frames(5);
        Assert.Equal(1L, (long)_s.Eval("backward")!);
        Assert.Empty(_s.Lua.Errors);
    }

    [Fact]
    public void A_missing_book_does_nothing_and_releases_what_it_was_given()
    {
        _s.Lua.Run("""
            ubookview.setitemrender(book, 'Nowhere', held(function() end))
            ubookview.setchangelistener(-5, nil, held(function() end))
            ubookview.setitems(book, 'Nowhere', held(records(2)), true)
            ubookview.nextpage(book, 'Nowhere')
            ubookview.setselectitem(-5, nil, 3)
            missing = ubookview.getcomponent(book, 'Nowhere')
            """);
        Assert.Null(_s.Eval("missing"));
        _s.Lua.Run("weak[1], weak[2] = nil, nil collectgarbage() collectgarbage()");
        // Keys 1 and 2 are the scene's own callbacks, so only the values passed to the missing
        // books are counted. They disappear from the weak table once neither Lua nor the binding
        // refers to them.
        Assert.Equal(0L, _s.Eval("(function() local n = 0 for k in pairs(weak) do if k > 2 then n = n + 1 end end return n end)()"));
        Assert.Equal(0, _s.Book.RecordCount);
    }

    [Fact]
    public void Every_record_in_range_is_rendered_whatever_its_type()
    {
        _s.Lua.Run("""
            seen = {}
            ubookview.setitemrender(book, nil, function(id, index, record)
              seen[#seen + 1] = index .. '=' .. type(record) .. ':' .. tostring(type(record) == 'table' and record.name or record)
            end)
            ubookview.setitems(book, nil, { { name = 'cover' }, 7, 'page three', false }, true)
            """);
        // The last record is `false`, which shows that a false value counts as a record and is not
        // taken for a missing one.
        Assert.Equal("1=table:cover 2=number:7 3=string:page three 4=boolean:false", _s.Eval("table.concat(seen, ' ')"));
        Assert.Empty(_s.Lua.Errors);
    }

    [Fact]
    public void A_turn_leaves_the_scripts_own_sequences_on_the_book_running()
    {
        _s.SetRecords(6);
        _s.Lua.Run("""
            counted, done = -1, false
            udotween.playone(book, 2):playrisenum(0, 100, 1, function(v) counted = v end):oncomplete(function() done = true end)
            """);
        _s.Frames(2);
        _s.Lua.Run("ubookview.nextpage(book, nil)");
        _s.Frames(10);
        // Twelve frames are 0.6 s into the script's one-second count, so it must lie strictly
        // between its ends. Eight more frames complete the second. A turn that stopped this
        // sequence would freeze `counted` and leave `done` false.
        Assert.Equal((2, 1L), (_s.Book._curindex, (long)_s.Eval("forward")!));
        Assert.InRange((long)_s.Eval("counted")!, 1, 99);

        _s.Frames(8);
        Assert.Equal((100L, true), ((long)_s.Eval("counted")!, (bool)_s.Eval("done")!));
        Assert.Empty(_s.Lua.Errors);
    }
}
