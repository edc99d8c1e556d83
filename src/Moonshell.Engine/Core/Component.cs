namespace Moonshell.Engine.Core;

/// <summary>A piece of behaviour or data attached to a node.</summary>
public abstract class Component : EngineObject
{
    private Node? _node;

    /// <summary>The node this component is attached to.</summary>
    public Node Node => _node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    public Transform Transform => Node.Transform;

    public override string Name
    {
        get => _node?.Name ?? base.Name;
        set { if (_node is not null) _node.Name = value; else base.Name = value; }
    }

    internal bool IsAttached => _node is not null;

    internal void Attach(Node node) => _node = node;

    public T? GetComponent<T>() where T : class => _node?.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        _node?.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        _node?.GetComponentInParent<T>(includeInactive);

    /// <summary>Called once the component sits on its node, before any lifecycle hook.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the node's active-in-hierarchy flag flips.</summary>
    internal virtual void OnNodeActiveChanged(bool active) { }

    /// <summary>Called when the component leaves its node for good.</summary>
    internal virtual void OnDetaching() { }

    internal void MarkDestroyedByNode() => MarkDestroyed();

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        if (this is Transform && _node is { IsDestroyed: false })
            throw new InvalidOperationException("A node's transform cannot be destroyed on its own; destroy the node.");
        _node?.RemoveComponent(this);
        MarkDestroyed();
    }
}
