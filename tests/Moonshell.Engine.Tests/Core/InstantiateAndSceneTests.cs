/*
 * Checks how a node tree is cloned and how scenes replace each other. The cloning tests fill a
 * Holder with references, lists and private fields, call Instantiate, and compare the copy with
 * the source. The scene test registers two scene builders by name, loads one at once and the other
 * deferred, and steps the host because the swap happens only when a frame ends.
 */
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;

namespace Moonshell.Engine.Tests.Core;

public sealed class InstantiateAndSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private sealed class Holder : Behaviour
    {
        public Node? Inside;
        public Holder? Peer;
        public Node? Outside;
        public int Number;
        public List<Node> Many = new();
        /// <summary>
        /// Private but marked for saving, so it is copied; the unmarked private field below is not.
        /// </summary>
        [SerializeField] private string _secret = "";
        private string _notSaved = "";
        public int AwakeNumber = -1;
        public string Secret { get => _secret; set => _secret = value; }
        public string NotSaved { get => _notSaved; set => _notSaved = value; }
        /// <summary>
        /// The source woke inside AddComponent while Number was still 0. Only a copy whose Number
        /// is already filled in can record 7 here.
        /// </summary>
        protected internal override void Awake() => AwakeNumber = Number;
    }

    [Fact]
    public void Instantiate_remaps_references_inside_the_copy_and_keeps_those_outside()
    {
        var outside = new Node("outside");
        var root = new Node("root");
        var child = new Node("child");
        child.Transform.SetParent(root.Transform);
        var h = root.AddComponent<Holder>();
        var peer = child.AddComponent<Holder>();
        h.Inside = child;
        h.Peer = peer;
        h.Outside = outside;
        h.Number = 7;
        // Mixes a node of the cloned tree with a foreign one, so each element must be remapped or
        // kept on its own.
        h.Many = [child, outside];
        h.Secret = "s";
        h.NotSaved = "n";

        var copy = Node.Instantiate(root);
        Assert.Equal("root(Clone)", copy.Name);
        var ch = copy.GetComponent<Holder>()!;
        var copiedChild = copy.Transform.Find("child")!.Node;
        Assert.Same(copiedChild, ch.Inside);
        Assert.Same(copiedChild.GetComponent<Holder>(), ch.Peer);
        Assert.Same(outside, ch.Outside);
        Assert.Equal([copiedChild, outside], ch.Many);
        // The list must be a new object, or a change to the copy's list would also alter the
        // source's.
        Assert.NotSame(h.Many, ch.Many);
        Assert.Equal(7, ch.Number);
        Assert.Equal(7, ch.AwakeNumber); // fields are in place before Awake
        Assert.Equal("s", ch.Secret);
        Assert.Equal("", ch.NotSaved);
        Assert.Equal("child", copiedChild.Name);
    }

    [Fact]
    public void Instantiate_keeps_inactive_children_inactive_and_parents_as_asked()
    {
        var root = new Node("root");
        var hidden = new Node("hidden");
        hidden.Transform.SetParent(root.Transform);
        hidden.SetActive(false);
        var parent = new Node("parent");
        // The second argument attaches the copy under that parent; the child's own inactive flag
        // must survive the cloning.
        var copy = Node.Instantiate(root, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.False(copy.Transform.Find("hidden")!.Node.ActiveSelf);
    }

    [Fact]
    public void Scene_load_replaces_non_persistent_nodes_at_the_end_of_the_frame()
    {
        SceneManager.Register("first", _ => new Node("from-first"));
        SceneManager.Register("second", _ => new Node("from-second"));
        // Takes effect within the call, which is why from-first can be looked up just below
        // without a step.
        SceneManager.LoadSceneNow("first");
        var keeper = new Node("keeper");
        Node.DontDestroyOnLoad(keeper);
        var first = Node.Find("from-first")!;

        SceneManager.LoadScene("second");
        Assert.True(EngineObject.IsAlive(first)); // not before the frame ends
        _host.Step();
        Assert.False(EngineObject.IsAlive(first));
        Assert.NotNull(Node.Find("from-second"));
        Assert.True(EngineObject.IsAlive(keeper));
        Assert.Same(keeper, Node.Find("keeper"));
        Assert.Equal("second", SceneManager.ActiveScene.Name);
        // An unregistered name fails at the call itself, not later when the frame ends.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("nope"));
    }
}
