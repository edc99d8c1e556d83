/*
 * Holds the members a script can reach in the default environment to the fixture
 * published-surface.txt, in both directions. ReadTable turns the fixture into a map from class
 * name to members, which supplies the theory's cases as well as the expected values. Each test
 * instance builds its own environment and asks it what a class publishes. A second list names
 * members that must read as nil from Lua.
 */
using Moonshell.Script;

namespace Moonshell.Tests.Script;

/// <summary>
/// Walks the globals of the game's environment against the table of what each registered class
/// publishes: nothing host-only or unlisted is reachable, and nothing listed is missing.
/// </summary>
public sealed class PublishedSurfaceTests : IDisposable
{
    /// <summary>
    /// Static because MemberData reads Classes without a test instance; Lazy parses the fixture
    /// once for all cases.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, string[]?>> Table = new(ReadTable);

    private readonly ScriptEnv _env = LuaManager.DefaultEnvironment();

    public void Dispose() => _env.Dispose();

    /// <summary>Class name → members, or null for a class whose operations are not built yet.</summary>
    public static IReadOnlyDictionary<string, string[]?> Published => Table.Value;

    public static TheoryData<string> Classes => new(Published.Keys);

    [Theory]
    [MemberData(nameof(Classes))]
    public void Each_class_publishes_exactly_its_listed_members(string name)
    {
        var members = _env.PublishedMembers(name);

        // A pending class must publish nothing, so its first published member fails here until the
        // fixture lists it.
        if (Published[name] is not { } listed)
        {
            Assert.True(members.Count == 0, $"{name} now publishes {string.Join(" ", members)}: list its members in published-surface.txt");
            return;
        }

        Assert.Equal("table", ScriptFixture.Eval(_env, $"type({name})"));
        // The sequences are compared in order and only the listed side is sorted, so
        // PublishedMembers has to return ordinal order.
        Assert.Equal(listed.Order(StringComparer.Ordinal), members);
    }

    [Fact]
    public void The_table_covers_every_registered_class()
    {
        var registered = Moonshell.Script.ScriptBindings.ClassNames;
        Assert.Empty(registered.Except(Published.Keys));
        // Only classes with a member list must be registered; a pending one may be in the fixture
        // before its registration exists.
        Assert.Empty(Published.Where(c => c.Value is not null).Select(c => c.Key).Except(registered));
    }

    [Theory]
    [InlineData("datatool.UseStore")]
    [InlineData("datatool.Store")]
    [InlineData("filetool.Preferences")]
    [InlineData("filetool.OverridePreferences")]
    [InlineData("filetool.recordfolderpath")]
    [InlineData("filetool.recordfilepath")]
    [InlineData("filetool.analysepathname")]
    [InlineData("pathtool.Configure")]
    [InlineData("pathtool.Override")]
    [InlineData("pathtool.Roots")]
    [InlineData("zxload.FallbackPackage")]
    [InlineData("zxsuffix.PackageSuffix")]
    [InlineData("uweather.Template")]
    [InlineData("zimage.GreyFactor")]
    [InlineData("ziptool.BUFFER_SIZE")]
    public void Host_only_members_read_as_nil(string member) =>
        Assert.Equal("nil", ScriptFixture.Eval(_env, $"type({member})"));

    private static IReadOnlyDictionary<string, string[]?> ReadTable()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Fixtures", "published-surface.txt");
        var table = new SortedDictionary<string, string[]?>(StringComparer.Ordinal);
        foreach (var line in File.ReadLines(path))
        {
            if (line.Length == 0 || line[0] == '#') continue;
            var colon = line.IndexOf(':');
            var members = line[(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // "a: x y" gives [x, y], "a: pending" gives null, and "a:" gives an empty list, which
            // still requires the table to exist. A repeated class name makes Add throw.
            table.Add(line[..colon], members is ["pending"] ? null : members);
        }

        return table;
    }
}
