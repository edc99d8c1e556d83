/*
 * Checks the preference store, both through the static datatool functions and directly through
 * PreferenceStore. The constructor opens a store in a temporary folder and makes it the one
 * datatool works on, so calls to datatool and reads from _store see the same data. Tests read
 * _store when the raw stored form matters and datatool when the value given back matters. The
 * damage test opens separate stores on a path that Spoil has made unusable.
 */
using Moonshell.Engine.Platform;
using Moonshell.Net.Files;
using Moonshell.Net.Preferences;

namespace Moonshell.Tests.Net.Preferences;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly PreferenceStore _store;

    /// <summary>
    /// The "data" folder is not created here, so opening the store has to cope with a missing
    /// parent folder.
    /// </summary>
    public PreferenceStoreTests() => _store = datatool.UseStore(new PreferenceStore(Path.Combine(_temp.Path, "data", PreferenceStore.FileName)));

    public void Dispose()
    {
        // The store goes first: on Windows a database file that is still open would keep the
        // folder from being deleted.
        _store.Dispose();
        _temp.Dispose();
    }

    [Fact]
    public void Values_survive_closing_and_reopening_the_file()
    {
        datatool.setint("level", 42);
        datatool.setfloat("volume", 0.75f);
        datatool.setbool("music", true);
        datatool.setstring("name", "Zhang San & co");
        // Closing here forces the reads below to come from the file. Dispose closes the same store
        // again after the test, so a second Dispose must do no harm.
        _store.Dispose();

        using var reopened = datatool.UseStore(new PreferenceStore(_store.Path));
        Assert.Equal(42, datatool.getint("level", 0));
        Assert.Equal(0.75f, datatool.getfloat("volume", 0));
        Assert.True(datatool.getdefaultbool("music"));
        Assert.Equal("Zhang San & co", datatool.getdefaultstring("name"));
    }

    public enum Damage { Garbage, Truncated, FolderInItsPlace, ForeignTable }

    /// <summary>
    /// Whatever the damage, opening must move the old thing to the same path plus ".bad", log one
    /// warning and carry on with an empty store.
    /// </summary>
    [Theory]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.FolderInItsPlace)]
    [InlineData(Damage.ForeignTable)]
    public void A_damaged_store_is_kept_aside_and_a_fresh_one_serves_this_start_and_the_next(Damage damage)
    {
        var path = Path.Combine(_temp.Path, "damaged", PreferenceStore.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Spoil(path, damage);
        using var log = new LogCapture();

        using (var first = new PreferenceStore(path))
        {
            first.SetString("after", "fresh");
            Assert.Equal("fresh", first.GetString("after", ""));
        }

        // Path.Exists also accepts a folder, which the FolderInItsPlace case needs; File.Exists
        // would be false there.
        Assert.True(Path.Exists(path + ".bad"));
        var warning = Assert.Single(log.Warnings);
        Assert.StartsWith($"偏好设置文件无法使用, 已移到 {path}.bad", warning);
        // The second opening finds the fresh file, reads the value back and adds no warning, so
        // the log still holds the one from the first opening.
        using var second = new PreferenceStore(path);
        Assert.Equal("fresh", second.GetString("after", ""));
        Assert.Single(log.Warnings);
    }

    private static void Spoil(string path, Damage damage)
    {
        switch (damage)
        {
            case Damage.Garbage:
                // The values run 0, 7, 14 and wrap at 256: the same bytes on each run, and no
                // SQLite header at the start.
                File.WriteAllBytes(path, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 7))]);
                break;
            case Damage.Truncated:
                // The long value spreads the database over many pages, and closing the store
                // completes the file before half of it is cut away.
                using (var store = new PreferenceStore(path))
                    store.SetString("big", new string('v', 200_000));
                using (var file = new FileStream(path, FileMode.Open))
                    file.SetLength(file.Length / 2);
                break;
            case Damage.FolderInItsPlace:
                // Creating a folder below the path turns the path itself into a folder, and one
                // that is not empty.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case Damage.ForeignTable:
                // Without pooling, closing the connection lets go of the file. A pooled connection
                // would hold it open and could block moving it aside.
                using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    // A sound database with a table of the expected name but just one column: the
                    // file format is fine, and the table's layout is what does not fit.
                    command.CommandText = "CREATE TABLE prefs (name TEXT)";
                    command.ExecuteNonQuery();
                }
                break;
        }
    }

    /// <summary>
    /// Covers characters with a meaning in escaped text, characters beyond ASCII and SQL in a
    /// value. The empty string counts as a stored value: it must come back instead of "default",
    /// and haskey must be true.
    /// </summary>
    [Theory]
    [InlineData("plain")]
    [InlineData("with spaces and & = ? % + signs")]
    [InlineData("中文 ✓ emoji 😀")]
    [InlineData("")]
    [InlineData("'); DROP TABLE prefs; --")]
    public void Strings_come_back_as_given(string value)
    {
        datatool.setstring("k", value);
        Assert.Equal(value, datatool.getstring("k", "default"));
        Assert.True(datatool.haskey("k"));
    }

    /// <summary>
    /// Reads past datatool, which would undo the escaping: the space is kept as %20 and the
    /// ampersand as %26.
    /// </summary>
    [Fact]
    public void Strings_are_stored_escaped()
    {
        datatool.setstring("k", "a b&c");
        Assert.Equal("a%20b%26c", _store.GetString("k", ""));
    }

    /// <summary>
    /// Bools are kept as ints, and 1 alone reads as true. The default passed is true, so a false
    /// result proves that the stored number was used.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_bool_is_true_only_for_a_stored_one(int stored, bool expected)
    {
        datatool.setint("flag", stored);
        Assert.Equal(expected, datatool.getbool("flag", true));
    }

    [Fact]
    public void Missing_keys_and_other_types_give_the_default()
    {
        Assert.Equal(7, datatool.getint("missing", 7));
        Assert.Equal(0, datatool.getdefaultint("missing"));
        Assert.Equal(0f, datatool.getdefaultfloat("missing"));
        Assert.True(datatool.getbool("missing", true));
        Assert.Equal("dflt", datatool.getstring("missing", "dflt"));
        datatool.setstring("text", "x");
        // The key exists but holds a string, and asking for an int gives the default 5 rather than
        // an exception or a conversion.
        Assert.Equal(5, datatool.getint("text", 5));
    }

    [Fact]
    public void Deleting_a_key_or_everything()
    {
        datatool.setint("a", 1);
        datatool.setint("b", 2);
        datatool.setint("c", 3);
        datatool.cleardata("a");
        datatool.deletekey("b");
        Assert.False(datatool.haskey("a"));
        Assert.False(datatool.haskey("b"));
        Assert.True(datatool.haskey("c"));
        datatool.clearall();
        Assert.False(datatool.haskey("c"));
    }

    /// <summary>
    /// A key holds one value with one type: once the float is written, the earlier int is gone and
    /// getint falls back to -1, not to 1 or a converted 2.
    /// </summary>
    [Fact]
    public void A_later_write_replaces_the_value_and_its_type()
    {
        datatool.setint("k", 1);
        datatool.setfloat("k", 2.5f);
        Assert.Equal(2.5f, datatool.getfloat("k", 0));
        Assert.Equal(-1, datatool.getint("k", -1));
    }

    /// <summary>
    /// Setting the static property writes through to the current store at once, under the key
    /// exportcfgfolder, with the path kept as given.
    /// </summary>
    [Fact]
    public void The_file_tools_remember_their_paths_in_the_same_store()
    {
        filetool.recordfolderpath = "/levels/out";
        Assert.Equal("/levels/out", _store.GetString("exportcfgfolder", ""));
    }

    [Fact]
    public void Copybuffer_puts_the_text_on_the_clipboard()
    {
        var clipboard = new MemoryClipboard();
        using var services = Services.Override(clipboard: clipboard);
        datatool.copybuffer("invite code 123");
        Assert.Equal("invite code 123", clipboard.GetText());
    }
}
