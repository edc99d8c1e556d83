/*
 * Builds small node trees under a headless host and checks two things: what a hook can look up
 * while its whole tree is being switched on, and where node references held in serializable
 * structs point after Instantiate. The probe behaviours only record or hold data. Activation and
 * cloning take effect within the call, so no frame is stepped here. The host is made anew for each
 * test and disposed after it.
 */
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.Engine.Tests.Core;

/// <summary>Switching a tree on: everyone counts as active before the first hook runs.</summary>
public sealed class ActivationOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private sealed class Marker : Behaviour;

    private sealed class Seeker : Behaviour
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Falls back to "-" when no active Marker is found, so a child that did not yet count as
        /// active would show up as "Awake:-".
        /// </summary>
        protected internal override void Awake() => Seen.Add("Awake:" + (Node.GetComponentInChildren<Marker>()?.Node.Name ?? "-"));
        protected internal override void OnEnable() => Seen.Add("OnEnable:" + Node.GetComponentsInChildren<Marker>().Count);
    }

    [Fact]
    public void A_parent_waking_up_finds_the_components_of_its_active_children()
    {
        var root = new Node("root");
        // Switched off before the component is added, which holds Seeker's Awake back until the
        // children are attached.
        root.SetActive(false);
        var seeker = root.AddComponent<Seeker>();
        var child = new Node("child");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<Marker>();
        var off = new Node("off");
        off.Transform.SetParent(root.Transform);
        off.AddComponent<Marker>();
        // Inactive in its own right, so the lookup must skip it even under an active root: the
        // count is 1, not 2.
        off.SetActive(false);

        root.SetActive(true);
        Assert.Equal(["Awake:child", "OnEnable:1"], seeker.Seen);
        Assert.True(child.ActiveInHierarchy);
        Assert.False(off.ActiveInHierarchy);
    }

    [System.Serializable]
    public struct Link
    {
        public Node? Target;
        public int Weight;
    }

    private sealed class Linker : Behaviour
    {
        public Link One;
        public Link[] Many = [];
    }

    [Fact]
    public void References_inside_saved_structs_point_at_the_copies()
    {
        var root = new Node("root");
        var child = new Node("child");
        child.Transform.SetParent(root.Transform);
        var outside = new Node("outside");
        var linker = root.AddComponent<Linker>();
        linker.One = new Link { Target = child, Weight = 3 };
        // One target lies inside the cloned tree and one outside it, so the same array shows both
        // a remapped and an untouched reference.
        linker.Many = [new Link { Target = child, Weight = 1 }, new Link { Target = outside, Weight = 2 }];

        var copy = Node.Instantiate(root);
        var copied = copy.GetComponent<Linker>()!;
        var copiedChild = copy.Transform.Find("child")!.Node;
        Assert.Same(copiedChild, copied.One.Target);
        Assert.Equal(3, copied.One.Weight);
        Assert.Same(copiedChild, copied.Many[0].Target);
        Assert.Same(outside, copied.Many[1].Target);
        Assert.Equal(2, copied.Many[1].Weight);
    }
}
