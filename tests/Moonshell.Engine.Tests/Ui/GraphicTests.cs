/*
 * Checks how graphics build, modify and tint their meshes, and how the event system tracks the
 * selected node. ShiftRight and DoubleX are mesh modifiers whose combined result depends on their
 * order, and Selectable records selection and key events in a shared log. The tests change a
 * graphic, step the host so the canvas rebuilds, and then read the graphic's own vertices or the
 * canvas batcher's output.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Tests.Ui;

/// <summary>Moves every vertex right by its amount; the order of two of them shows in the doubling one.</summary>
internal sealed class ShiftRight : BaseMeshEffect
{
    public float Amount = 10;

    /// <summary>
    /// Works on the indexed vertices in place and leaves their number alone. UiVertex is a struct,
    /// so each changed copy has to be written back.
    /// </summary>
    public override void ModifyMesh(VertexHelper vh)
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
internal sealed class DoubleX : Behaviour, IMeshModifier
{
    private readonly List<UiVertex> _stream = new();

    /// <summary>
    /// Reads the mesh as plain triangles, three vertices each, and replaces the old mesh with them.
    /// A quad of four shared vertices therefore comes out with six.
    /// </summary>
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

internal sealed class Selectable : Behaviour, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>
    /// Shared by all instances to show the order between nodes, so tests clear it first.
    /// </summary>
    public static readonly List<string> Log = new();
    /// <summary>
    /// Counted per instance and kept out of the log, which it would flood with an entry per frame.
    /// </summary>
    public int Updates;
    public void OnSelect(BaseEventData eventData) => Log.Add(Node.Name + ":select");
    public void OnDeselect(BaseEventData eventData) => Log.Add(Node.Name + ":deselect");
    public void OnUpdateSelected(BaseEventData eventData) => Updates++;
    public void OnSubmit(BaseEventData eventData) => Log.Add(Node.Name + ":submit");
    public void OnCancel(BaseEventData eventData) => Log.Add(Node.Name + ":cancel");
}

public class GraphicTests : IDisposable
{
    /// <summary>
    /// Must stay above the canvas field: initialisers run in this order, and the canvas needs a
    /// running host.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas = UiScene.Canvas();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The left edge starts at -50. Shifting first gives (-50 + 10) x 2 = -80, doubling first gives
    /// -100 + 10 = -90.
    /// </summary>
    [Theory]
    [InlineData(true, 2 * (-50 + 10))]
    [InlineData(false, 2 * -50 + 10)]
    public void MeshModifiersRunInComponentOrder(bool shiftFirst, float expectedLeft)
    {
        var image = UiScene.Add<Image>(_canvas.Transform, "Modified", Vector2.Zero, new Vector2(100, 100));
        if (shiftFirst) { image.Node.AddComponent<ShiftRight>(); image.Node.AddComponent<DoubleX>(); }
        else { image.Node.AddComponent<DoubleX>(); image.Node.AddComponent<ShiftRight>(); }
        image.SetVerticesDirty();
        _host.Step();
        // Six and not four, because DoubleX rewrites the quad as two separate triangles.
        Assert.Equal(6, image.meshVertices.Count);
        Assert.Equal(expectedLeft, image.meshVertices.Min(v => v.Position.X), 3);
    }

    [Fact]
    public void SwitchingAnEffectRebuildsItsGraphic()
    {
        var image = UiScene.Add<Image>(_canvas.Transform, "Plain", Vector2.Zero, new Vector2(100, 100));
        var shift = image.Node.AddComponent<ShiftRight>();
        _host.Step();
        Assert.Equal(-40, image.meshVertices.Min(v => v.Position.X), 3);
        // The graphic is not marked dirty here; switching the effect must do that by itself.
        shift.Enabled = false;
        _host.Step();
        Assert.Equal(-50, image.meshVertices.Min(v => v.Position.X), 3);
        shift.Enabled = true;
        _host.Step();
        Assert.Equal(-40, image.meshVertices.Min(v => v.Position.X), 3);
    }

    [Fact]
    public void SetNativeSizeTakesTheSpriteSizeOverPixelsPerUnit()
    {
        var image = UiScene.Add<Image>(_canvas.Transform, "Native", Vector2.Zero, new Vector2(10, 10));
        image.sprite = new Sprite(new Texture2D(64, 32), new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), 200);
        image.SetNativeSize();
        // 64 pixels at 200 per unit, times the canvas's 100 per unit, make 32; the height of 32
        // becomes 16 in the same way.
        Assert.Equal(new Vector2(32, 16), image.rectTransform.sizeDelta);
        Assert.Equal(32, image.preferredWidth);
        image.type = ImageType.Sliced;
        // A sliced image does not ask for the sprite's full width, and this sprite was given no
        // border.
        Assert.Equal(0, image.preferredWidth);
    }

    [Fact]
    public void RawImageDrawsItsUvRectangle()
    {
        var raw = UiScene.Add<RawImage>(_canvas.Transform, "Raw", Vector2.Zero, new Vector2(100, 100));
        raw.texture = new Texture2D(8, 8);
        raw.uvRect = new Rect(0.25f, 0.5f, 0.5f, 0.25f);
        _host.Step();
        Assert.Equal(new Vector2(0.25f, 0.5f), raw.meshVertices[0].Uv0);
        // Vertex 2 is the corner opposite vertex 0, so its UV is the rectangle's origin plus its
        // size.
        Assert.Equal(new Vector2(0.75f, 0.75f), raw.meshVertices[2].Uv0);
        Assert.Same(raw.texture, _canvas.Batcher.Commands[0].Texture);
    }

    [Fact]
    public void SelectionMovesWithDeselectThenSelect()
    {
        Selectable.Log.Clear();
        var events = UiScene.EventSystem();
        var a = UiScene.Add<Selectable>(_canvas.Transform, "A", Vector2.Zero, new Vector2(10, 10));
        var b = UiScene.Add<Selectable>(_canvas.Transform, "B", Vector2.Zero, new Vector2(10, 10));
        events.SetSelectedGameObject(a.Node);
        events.SetSelectedGameObject(b.Node);
        // Selecting the selected node again sends no events.
        events.SetSelectedGameObject(b.Node);
        Assert.Same(b.Node, events.currentSelectedGameObject);
        Assert.Equal(new[] { "A:select", "A:deselect", "B:select" }, Selectable.Log);
        EngineObject.DestroyImmediate(b.Node);
        // Destroying the selected node must not leave the selection pointing at it.
        Assert.Null(events.currentSelectedGameObject);
    }

    [Fact]
    public void TheSelectionIsUpdatedEachFrameAndSubmittedOrCancelledByKeys()
    {
        Selectable.Log.Clear();
        var events = UiScene.EventSystem();
        var field = UiScene.Add<Selectable>(_canvas.Transform, "Field", Vector2.Zero, new Vector2(10, 10));
        _host.Step();
        events.SetSelectedGameObject(field.Node);
        _host.StepFrames(3);
        // One update for each of the three frames stepped.
        Assert.Equal(3, field.Updates);
        _host.Input.KeyTap(KeyCode.Return);
        _host.Step();
        _host.Input.KeyTap(KeyCode.Escape);
        _host.Step();
        Assert.Equal(new[] { "Field:select", "Field:submit", "Field:cancel" }, Selectable.Log);
    }

    [Fact]
    public void CrossFadesTintTheDrawnColourOverTimeWithoutRebuildingTheMesh()
    {
        var image = UiScene.Add<Image>(_canvas.Transform, "Fading", Vector2.Zero, new Vector2(10, 10));
        _host.Step();
        // The baseline after the first build; the fade must leave this count unchanged.
        int meshBuilds = _canvas.Batcher.RebuildCount;
        image.CrossFadeColor(Color.Red, 0.5f, ignoreTimeScale: false, useAlpha: false);
        _host.StepFrames(2, 0.1);
        var mid = _canvas.Batcher.Vertices[0].Color;
        Assert.Equal(255, mid.R);
        // 0.2 of 0.5 seconds is 40%, so green has dropped from 255 to about 153.
        Assert.InRange((int)mid.G, 150, 156); // 40% of the way from white to red
        // Brings the total to 0.6 seconds, past the end of the fade, where the tint stays at its
        // target.
        _host.StepFrames(4, 0.1);
        Assert.Equal(new Color32(255, 0, 0, 255), _canvas.Batcher.Vertices[0].Color);
        // The fade is a separate tint on top, so the graphic's own colour stays white.
        Assert.Equal(Color.White, image.color);
        Assert.Equal(meshBuilds, _canvas.Batcher.RebuildCount);

        // With no duration the fade is complete by the next step. It changes alpha alone and keeps
        // the red tint.
        image.CrossFadeAlpha(0, 0, true);
        _host.Step();
        Assert.Equal(new Color32(255, 0, 0, 0), _canvas.Batcher.Vertices[0].Color);
    }
}
