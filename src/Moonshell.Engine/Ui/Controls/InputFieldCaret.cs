using System.Numerics;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Ui;

/// <summary>
/// Draws an input field's caret or selection over its text. It sits on a child of the text that
/// covers it exactly, so text-local positions from the field's layout are its own.
/// </summary>
public sealed class InputFieldCaret : MaskableGraphic
{
    internal InputField? Field;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (Field == null || !Field.isFocused) return;
        Field.AddCaretOrSelection(vh);
    }

    internal static void AddRect(VertexHelper vh, Vector2 min, Vector2 max, Color color) =>
        ImageMesh.AddQuad(vh, min, max, color.ToColor32(), Vector2.Zero, Vector2.One);
}
