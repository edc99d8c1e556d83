namespace Moonshell.Engine.Ui;

/// <summary>Rewrites a graphic's mesh after it is built; modifiers run in component order.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}
