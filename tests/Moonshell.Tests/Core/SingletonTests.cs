/*
 * Checks the lazily made singleton component: Instance returns one already in a scene or makes one
 * on a persistent node, and destroying it sets the flag that IsDestroy reads.
 */
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.Tests.Core;

public sealed class SingletonTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Being nested, its full type name contains a plus sign, which shows up in the node name.
    /// </summary>
    public sealed class Jukebox : Singleton<Jukebox>;

    [Fact]
    public void A_singleton_is_made_once_on_a_persistent_node_named_after_its_type()
    {
        var first = Jukebox.Instance;

        Assert.Same(first, Jukebox.Instance);
        Assert.Equal("(singleton) Moonshell.Tests.Core.SingletonTests+Jukebox", first.Node.Name);
        Assert.Same(SceneManager.PersistentScene, first.Node.Scene);
        var roots = new List<Node>();
        // Searches the roots for a second copy that Instance alone would not reveal.
        SceneManager.CollectRoots(roots);
        Assert.Single(roots.SelectMany(r => r.GetComponentsInChildren<Jukebox>()));
    }

    [Fact]
    public void A_singleton_already_in_the_scene_is_found_not_made()
    {
        // Placed before Instance is first read, so the lookup has something to find.
        var placed = new Node("placed").AddComponent<Jukebox>();

        Assert.Same(placed, Jukebox.Instance);
        Assert.Equal("placed", placed.Node.Name);
    }

    [Fact]
    public void Destroying_a_singleton_marks_the_application_as_quitting()
    {
        var instance = Jukebox.Instance;

        EngineObject.DestroyImmediate(instance.Node);

        Assert.True(Jukebox.IsDestroy());
        // Even with the flag set, the destroyed object must not be handed out again.
        Assert.NotSame(instance, Jukebox.Instance);
    }
}
