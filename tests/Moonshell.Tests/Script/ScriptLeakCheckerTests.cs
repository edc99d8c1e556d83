/*
 * Checks how ScriptLeakChecker finds tables that appear or grow between two looks at an
 * environment. Take records a baseline, the test then changes some tables from Lua, and Check
 * compares the environment with that baseline and lists suspects by their path from _G. Report
 * turns either result into text.
 */
using Moonshell.Script;

namespace Moonshell.Tests.Script;

public sealed class ScriptLeakCheckerTests : IDisposable
{
    private readonly ScriptFixture _lua = new(Moonshell.Tests.Script.ScriptBindings.RegisterAll);

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void ATableAddedToAGlobalIsReported()
    {
        _lua.Run("cache = { items = {} }");
        _lua.Env.FullGc();
        var baseline = ScriptLeakChecker.Take(_lua.Env);
        // A baseline has nothing to be compared with, so it is not a check and its report says so.
        Assert.False(baseline.IsCheck);
        Assert.Contains("nothing compared yet", ScriptLeakChecker.Report(baseline));

        // Covers both kinds of suspect: leaked did not exist in the baseline and is new with 3
        // entries, while cache.items was there empty and grew by 5.
        _lua.Run("leaked = { 1, 2, 3 }; for i = 1, 5 do cache.items[i] = i end");
        _lua.Env.FullGc();
        var check = ScriptLeakChecker.Check(_lua.Env, baseline);
        var report = ScriptLeakChecker.Report(check);

        Assert.Contains(check.Suspects, s => s.Path == "_G.leaked" && s.IsNew && s.Entries == 3);
        Assert.Contains(check.Suspects, s => s.Path == "_G.cache.items" && !s.IsNew && s.Growth == 5);
        Assert.Contains("_G.leaked  (new, 3 entries)", report);
        Assert.Contains("_G.cache.items  (+5 entries, now 5)", report);
        Assert.DoesNotContain("_G.string", report);
    }

    [Fact]
    public void TablesHeldOnlyByUpvaluesAreFound()
    {
        // The table is a local of the chunk, reachable only as an upvalue of remember. Its path
        // therefore runs through the function, and four calls add four entries.
        _lua.Run("local hidden = {} function remember(v) hidden[#hidden + 1] = v end");
        var baseline = ScriptLeakChecker.Take(_lua.Env);
        _lua.Run("for i = 1, 4 do remember({}) end");
        var check = ScriptLeakChecker.Check(_lua.Env, baseline);
        Assert.Contains(check.Suspects, s => s.Path == "_G.remember.(upvalue hidden)" && s.Growth == 4);
    }

    [Fact]
    public void AnUnchangedEnvironmentReportsNothingAndTheDepthLimitsTheWalk()
    {
        _lua.Run("deep = { a = { b = { c = {} } } }");
        _lua.Env.FullGc();
        // Levels count from below _G: deep is 1, deep.a is 2, deep.a.b is 3. The table c sits at
        // level 4 and falls outside the walk.
        var baseline = ScriptLeakChecker.Take(_lua.Env, depth: 3);
        var check = ScriptLeakChecker.Check(_lua.Env, baseline);
        Assert.Empty(check.Suspects);
        Assert.Contains("0 new or grown", ScriptLeakChecker.Report(check));

        _lua.Run("deep.a.b.c.x = {}; deep.a.more = {}");
        // The earlier check serves as the baseline here. No depth is passed, yet c and its new
        // child x must still stay out, while deep.a.more at level 3 is found.
        check = ScriptLeakChecker.Check(_lua.Env, check);
        Assert.Contains(check.Suspects, s => s.Path == "_G.deep.a.more");
        Assert.DoesNotContain(check.Suspects, s => s.Path.StartsWith("_G.deep.a.b.c", StringComparison.Ordinal));
        // The report has its own depth limit on top of the walk's: the level 3 suspect is hidden
        // at 2 and shown at 3.
        Assert.DoesNotContain("_G.deep.a.more", ScriptLeakChecker.Report(check, maxDepth: 2));
        Assert.Contains("_G.deep.a.more", ScriptLeakChecker.Report(check, maxDepth: 3));
    }
}
