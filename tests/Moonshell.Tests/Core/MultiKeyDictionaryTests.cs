/*
 * Checks how the two-level dictionary treats absent keys: the indexer adds an empty inner
 * dictionary, while the two-key ContainsKey leaves the map as it was.
 */
using Moonshell.Core;

namespace Moonshell.Tests.Core;

public sealed class MultiKeyDictionaryTests
{
    [Fact]
    public void Reading_an_absent_key_adds_an_empty_inner_dictionary()
    {
        var map = new MultiKeyDictionary<string, int, string>();

        var inner = map["a"];
        inner[1] = "one";

        Assert.True(map.ContainsKey("a"));
        Assert.Same(inner, map["a"]);
        Assert.True(map.ContainsKey("a", 1));
        Assert.False(map.ContainsKey("a", 2));
    }

    [Fact]
    public void Asking_for_an_absent_pair_adds_nothing()
    {
        var map = new MultiKeyDictionary<string, int, string>();

        // The lookup must not go through the indexer, which would add "b".
        Assert.False(map.ContainsKey("b", 1));
        Assert.Empty(map);
    }
}
