using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Tests.Ui;

/// <summary>Moves every vertex right by its amount; the order of two of them shows in the doubling one.</summary>
sealed class ShiftRight : Behaviour, IMeshModifier
{
    public float Amount = 10;

    public void ModifyMesh(VertexHelper vh)
    {
        var v = default(UiVertex);
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            v.Position.X += Amount;
            vh.SetUIVertex(v, i);
        }
    }
}

/// <summary>Doubles x through the triangle stream, as geometry-rewriting modifiers do.</summary>
sealed class DoubleX : Behaviour, IMeshModifier
{
    readonly List<UiVertex> _stream = new();

    public void ModifyMesh(VertexHelper vh)
    {
        vh.GetUIVertexStream(_stream);
        for (int i = 0; i < _stream.Count; i++)
        {
            var v = _stream[i];
            v.Position.X *= 2;
            _stream[i] = v;
        }
        vh.Clear();
        vh.AddUIVertexTriangleStream(_stream);
    }
}

sealed class Selectable : Behaviour, ISelectHandler, IDeselectHandler
{
    public static readonly List<string> Log = new();
    public void OnSelect(BaseEventData eventData) => Log.Add(Node.Name + ":select");
    public void OnDeselect(BaseEventData eventData) => Log.Add(Node.Name + ":deselect");
}

public class GraphicTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly Canvas _canvas = UiTestScene.Canvas();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(true, 2 * (-50 + 10))]
    [InlineData(false, 2 * -50 + 10)]
    public void MeshModifiersRunInComponentOrder(bool shiftFirst, float expectedLeft)
    {
        var image = UiTestScene.Add<Image>(_canvas.Transform, "Modified", Vector2.Zero, new Vector2(100, 100));
        if (shiftFirst) { image.Node.AddComponent<ShiftRight>(); image.Node.AddComponent<DoubleX>(); }
        else { image.Node.AddComponent<DoubleX>(); image.Node.AddComponent<ShiftRight>(); }
        image.SetVerticesDirty();
        _host.Step();
        Assert.Equal(6, image.MeshVertices.Count);
        Assert.Equal(expectedLeft, image.MeshVertices.Min(v => v.Position.X), 3);
    }

    [Fact]
    public void ADisabledModifierLeavesTheMeshAlone()
    {
        var image = UiTestScene.Add<Image>(_canvas.Transform, "Plain", Vector2.Zero, new Vector2(100, 100));
        image.Node.AddComponent<ShiftRight>().Enabled = false;
        _host.Step();
        Assert.Equal(-50, image.MeshVertices.Min(v => v.Position.X), 3);
    }

    [Fact]
    public void SetNativeSizeTakesTheSpriteSizeOverPixelsPerUnit()
    {
        var image = UiTestScene.Add<Image>(_canvas.Transform, "Native", Vector2.Zero, new Vector2(10, 10));
        image.sprite = new Sprite(new Texture2D(64, 32), new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), 200);
        image.SetNativeSize();
        Assert.Equal(new Vector2(32, 16), image.rectTransform.sizeDelta);
        Assert.Equal(32, image.preferredWidth);
        image.type = ImageType.Sliced;
        Assert.Equal(0, image.preferredWidth);
    }

    [Fact]
    public void RawImageDrawsItsUvRectangle()
    {
        var raw = UiTestScene.Add<RawImage>(_canvas.Transform, "Raw", Vector2.Zero, new Vector2(100, 100));
        raw.texture = new Texture2D(8, 8);
        raw.uvRect = new Rect(0.25f, 0.5f, 0.5f, 0.25f);
        _host.Step();
        Assert.Equal(new Vector2(0.25f, 0.5f), raw.MeshVertices[0].Uv0);
        Assert.Equal(new Vector2(0.75f, 0.75f), raw.MeshVertices[2].Uv0);
        Assert.Same(raw.texture, _canvas.Batcher.Commands[0].Texture);
    }

    [Fact]
    public void SelectionMovesWithDeselectThenSelect()
    {
        Selectable.Log.Clear();
        var events = UiTestScene.EventSystem();
        var a = UiTestScene.Add<Selectable>(_canvas.Transform, "A", Vector2.Zero, new Vector2(10, 10));
        var b = UiTestScene.Add<Selectable>(_canvas.Transform, "B", Vector2.Zero, new Vector2(10, 10));
        events.SetSelectedGameObject(a.Node);
        events.SetSelectedGameObject(b.Node);
        events.SetSelectedGameObject(b.Node);
        Assert.Same(b.Node, events.currentSelectedGameObject);
        Assert.Equal(new[] { "A:select", "A:deselect", "B:select" }, Selectable.Log);
        EngineObject.DestroyImmediate(b.Node);
        Assert.Null(events.currentSelectedGameObject);
    }
}
