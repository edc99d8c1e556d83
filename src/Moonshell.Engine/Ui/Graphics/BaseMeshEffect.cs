using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

/// <summary>
/// A mesh modifier component for the graphic on its node: switching it on or off, or changing it,
/// rebuilds that graphic's mesh.
/// </summary>
public abstract class BaseMeshEffect : Behaviour, IMeshModifier
{
    private Graphic? _graphic;

    /// <summary>The graphic on the same node, found on first use.</summary>
    protected Graphic? graphic => EngineObject.IsAlive(_graphic) ? _graphic : _graphic = GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexHelper vh);

    protected internal override void OnEnable() => graphic?.SetVerticesDirty();

    protected internal override void OnDisable() => graphic?.SetVerticesDirty();

    protected internal override void OnDestroy() => graphic?.SetVerticesDirty();
}
