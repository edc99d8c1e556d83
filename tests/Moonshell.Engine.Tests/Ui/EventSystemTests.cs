/*
 * Checks how the event system finds what lies under a screen point and which events it sends
 * there. RaycastTests asks for hits directly and compares the names, topmost first.
 * PointerEventTests feeds mouse positions and button states frame by frame and compares the
 * entries written by EventRecorder, whose shared log is cleared before each test.
 * CameraCanvasTests repeats the hit tests for canvases seen through a camera. Each test has its
 * own headless host, which must be stepped after a change before results are read.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Tests.Ui;

/// <summary>
/// Turns down every point, so hits on its node and on the graphics below it disappear.
/// </summary>
internal sealed class RefuseAll : Behaviour, ICanvasRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => false;
}

public class RaycastTests : IDisposable
{
    // The headless screen is 1280 x 720, so canvas (0, 0) is screen (640, 360).
    private static readonly Vector2 Centre = new(640, 360);
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the scene
    /// is built.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly EventSystem _events;
    private readonly Canvas _canvas;

    public RaycastTests()
    {
        _events = UiScene.EventSystem();
        _canvas = UiScene.Canvas();
    }

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so no scene carries
    /// over into the next.
    /// </summary>
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Steps first so that graphics just added or changed are laid out, then raycasts at the point
    /// without moving the mouse. The names come in the order the event system returns them.
    /// </summary>
    private List<string> HitsAt(Vector2 screen)
    {
        _host.Step();
        var results = new List<RaycastResult>();
        _events.RaycastAll(new PointerEventData(_events) { position = screen }, results);
        return results.Select(r => r.node!.Name).ToList();
    }

    /// <summary>
    /// The squares reach 100, 50 and 10 units from the centre. A point 30 to the right therefore
    /// clears the icon, (80, 80) clears the panel too, and 150 misses everything. A child comes
    /// before its parent because it is drawn over it.
    /// </summary>
    [Fact]
    public void EveryHitComesBackTopmostFirst()
    {
        UiScene.Add<Image>(_canvas.Transform, "Back", Vector2.Zero, new Vector2(200, 200));
        var panel = UiScene.Add<Image>(_canvas.Transform, "Panel", Vector2.Zero, new Vector2(100, 100));
        UiScene.Add<Image>(panel.Transform, "Icon", Vector2.Zero, new Vector2(20, 20));
        Assert.Equal(new[] { "Icon", "Panel", "Back" }, HitsAt(Centre));
        Assert.Equal(new[] { "Panel", "Back" }, HitsAt(Centre + new Vector2(30, 0)));
        Assert.Equal(new[] { "Back" }, HitsAt(Centre + new Vector2(80, 80)));
        Assert.Empty(HitsAt(Centre + new Vector2(150, 0)));
    }

    /// <summary>
    /// Two ways of dropping out are covered: one graphic is drawn but is no target, the other is
    /// disabled.
    /// </summary>
    [Fact]
    public void GraphicsThatAreNotTargetsOrAreHiddenAreSkipped()
    {
        UiScene.Add<Image>(_canvas.Transform, "Back", Vector2.Zero, new Vector2(200, 200));
        var front = UiScene.Add<Image>(_canvas.Transform, "Front", Vector2.Zero, new Vector2(200, 200));
        front.raycastTarget = false;
        var text = UiScene.Add<Text>(_canvas.Transform, "Label", Vector2.Zero, new Vector2(200, 200));
        text.Enabled = false;
        Assert.Equal(new[] { "Back" }, HitsAt(Centre));
    }

    [Fact]
    public void GroupsThatDoNotBlockLetHitsThroughUnlessAChildGroupIgnoresThem()
    {
        UiScene.Add<Image>(_canvas.Transform, "Back", Vector2.Zero, new Vector2(200, 200));
        var overlay = UiScene.Rect(_canvas.Transform, "Overlay", Vector2.Zero, new Vector2(200, 200));
        var group = overlay.Node.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        UiScene.Add<Image>(overlay, "Shade", Vector2.Zero, new Vector2(200, 200));
        var island = UiScene.Rect(overlay, "Island", Vector2.Zero, new Vector2(50, 50));
        island.Node.AddComponent<CanvasGroup>().ignoreParentGroups = true;
        UiScene.Add<Image>(island, "Button", Vector2.Zero, new Vector2(50, 50));

        // 60 is beyond the island's half width of 25, so just the shade lies over the back image,
        // and its group lets the hit through.
        Assert.Equal(new[] { "Back" }, HitsAt(Centre + new Vector2(60, 0)));
        // The island's own group ignores the overlay's setting, so the button is hit while the
        // shade around it still is not.
        Assert.Equal(new[] { "Button", "Back" }, HitsAt(Centre));
    }

    [Fact]
    public void ARaycastFilterAboveAGraphicRefusesItsHits()
    {
        var holder = UiScene.Add<Image>(_canvas.Transform, "Holder", Vector2.Zero, new Vector2(100, 100));
        UiScene.Add<Image>(holder.Transform, "Child", Vector2.Zero, new Vector2(100, 100));
        Assert.Equal(2, HitsAt(Centre).Count);
        holder.Node.AddComponent<RefuseAll>();
        // The filter sits on the holder alone, yet the child's hit goes as well: filters on
        // ancestors are asked too.
        Assert.Empty(HitsAt(Centre));
    }

    /// <summary>
    /// Both kinds of mask must give the same result. The viewport reaches 50 units from the centre
    /// and its content 200, so a point at 120 is inside the content but cut off by the mask.
    /// </summary>
    [Theory]
    [InlineData(typeof(RectMask2D))]
    [InlineData(typeof(Mask))]
    public void MasksHideTheirChildrenOutsideTheirRectangle(Type maskType)
    {
        var viewport = UiScene.Add<Image>(_canvas.Transform, "Viewport", Vector2.Zero, new Vector2(100, 100));
        viewport.Node.AddComponent(maskType);
        UiScene.Add<Image>(viewport.Transform, "Content", Vector2.Zero, new Vector2(400, 400));
        Assert.Equal(new[] { "Content", "Viewport" }, HitsAt(Centre + new Vector2(40, 0)));
        Assert.Empty(HitsAt(Centre + new Vector2(120, 0)));
    }

    [Fact]
    public void AlphaThresholdTestsTheSpritesPixels()
    {
        // Left half transparent, right half opaque.
        var tex = new Texture2D(64, 64);
        // Only columns 32 to 63 are written; the left half keeps the new texture's initial pixels.
        for (int y = 0; y < 64; y++)
            for (int x = 32; x < 64; x++) tex.SetPixel(x, y, Color32.White);
        tex.Apply();
        var image = UiScene.Add<Image>(_canvas.Transform, "Shape", Vector2.Zero, new Vector2(128, 128));
        image.sprite = Sprite.Create(tex);
        // Until a threshold is set, the whole rectangle counts as hit, transparent or not.
        Assert.Single(HitsAt(Centre + new Vector2(-40, 0)));
        image.alphaHitTestMinimumThreshold = 0.5f;
        // The point is 24 units into the 128-wide image, which is texel column 12 of 64, in the
        // transparent half. The point at +40 reaches column 52, in the opaque half.
        Assert.Empty(HitsAt(Centre + new Vector2(-40, 0)));
        Assert.Single(HitsAt(Centre + new Vector2(40, 0)));
    }

    [Fact]
    public void ASlicedFrameIsHitOnItsBorderAndNotInItsHollowMiddle()
    {
        // A 32 x 32 frame: 8-pixel opaque border, transparent inside.
        var tex = new Texture2D(32, 32);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                if (x < 8 || y < 8 || x >= 24 || y >= 24) tex.SetPixel(x, y, Color32.White);
        tex.Apply();
        var frame = UiScene.Add<Image>(_canvas.Transform, "Frame", Vector2.Zero, new Vector2(300, 200));
        frame.sprite = Sprite.Create(tex, 100, new Vector4(8, 8, 8, 8));
        frame.type = ImageType.Sliced;
        frame.alphaHitTestMinimumThreshold = 0.5f;
        Assert.Empty(HitsAt(Centre));
        // The left edge is at -150, so this point is 4 units into the 8-unit border.
        Assert.Single(HitsAt(Centre + new Vector2(-146, 0)));
        // 15 units in is past the border. Were the sprite stretched as a whole, its border would
        // be 8 / 32 of 300 = 75 units wide and this point would hit, so the test depends on the
        // slices being mapped separately.
        Assert.Empty(HitsAt(Centre + new Vector2(-135, 0)));
        Assert.Single(HitsAt(Centre + new Vector2(0, 97)));
    }

    /// <summary>
    /// The canvas at -3 is created last and still comes last, so the hits follow the sorting order
    /// and not the order of creation.
    /// </summary>
    [Fact]
    public void HigherSortingOrderWinsWhateverTheCreationOrder()
    {
        UiScene.Add<Image>(_canvas.Transform, "Low", Vector2.Zero, new Vector2(100, 100));
        var high = UiScene.Canvas("High", sortingOrder: 3);
        UiScene.Add<Image>(high.Transform, "HighImage", Vector2.Zero, new Vector2(100, 100));
        var lower = UiScene.Canvas("Lower", sortingOrder: -3);
        UiScene.Add<Image>(lower.Transform, "LowerImage", Vector2.Zero, new Vector2(100, 100));
        Assert.Equal(new[] { "HighImage", "Low", "LowerImage" }, HitsAt(Centre));
    }

    [Fact]
    public void PointerOverReportsWhetherTheMouseIsOnTheUi()
    {
        UiScene.Add<Image>(_canvas.Transform, "Panel", Vector2.Zero, new Vector2(100, 100));
        _host.Input.MousePosition = Centre;
        _host.StepFrames(2);
        Assert.True(_events.IsPointerOverGameObject());
        _host.Input.MousePosition = new Vector2(10, 10);
        // The answer comes from the pointer as last processed, so moving the mouse shows only
        // after a step.
        _host.Step();
        Assert.False(_events.IsPointerOverGameObject());
    }
}

public class PointerEventTests : IDisposable
{
    private static readonly Vector2 Centre = new(640, 360);
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas;

    public PointerEventTests()
    {
        // The log is static and may still hold entries from an earlier test.
        EventRecorder.Log.Clear();
        UiScene.EventSystem();
        _canvas = UiScene.Canvas();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The image gives the raycast something to hit, and the recorder on the same node receives the
    /// events.
    /// </summary>
    private EventRecorder Target(string name, Vector2 position)
    {
        var image = UiScene.Add<Image>(_canvas.Transform, name, position, new Vector2(100, 100));
        return image.Node.AddComponent<EventRecorder>();
    }

    /// <summary>
    /// Feeds one frame of mouse input. Press and release are changes between frames, so a click
    /// takes one call with the button down and a later one with it up.
    /// </summary>
    private void Frame(Vector2 at, bool down)
    {
        _host.Input.MousePosition = at;
        _host.Input.SetMouseButton(0, down);
        _host.Step();
    }

    [Fact]
    public void AClickIsEnterDownUpClick()
    {
        Target("Button", Vector2.Zero);
        _host.Step();
        Frame(Centre, false);
        Frame(Centre, true);
        Frame(Centre, false);
        // Moves well outside the button's half width of 50 to bring about the exit.
        Frame(Centre + new Vector2(300, 0), false);
        // The potential drag is announced with every press, even when no drag follows.
        Assert.Equal(new[] { "Button:enter", "Button:down", "Button:potentialDrag", "Button:up", "Button:click1", "Button:exit" }, EventRecorder.Log);
    }

    [Fact]
    public void ASecondQuickClickCountsTwo()
    {
        Target("Button", Vector2.Zero);
        _host.Step();
        Frame(Centre, true);
        Frame(Centre, false);
        Frame(Centre, true);
        Frame(Centre, false);
        // Only click entries are compared. The two presses are a few frames apart, close enough to
        // count as a pair.
        Assert.Equal(new[] { "Button:click1", "Button:click2" }, EventRecorder.Log.Where(e => e.Contains("click")));
    }

    [Fact]
    public void ADragPastTheThresholdBeginsDragsDropsAndEnds()
    {
        Target("Source", new Vector2(-200, 0));
        Target("Target", new Vector2(200, 0));
        _host.Step();
        var source = Centre + new Vector2(-200, 0);
        Frame(source, false);
        Frame(source, true);
        // 5 pixels is still within the drag threshold, so no drag begins.
        Frame(source + new Vector2(5, 0), true);
        Assert.Equal(new[] { "Source:enter", "Source:down", "Source:potentialDrag" }, EventRecorder.Log);
        EventRecorder.Log.Clear();

        // One long jump passes the threshold: hovering is updated first, then the drag begins and
        // sends its first drag event in the same frame.
        Frame(Centre + new Vector2(200, 0), true);
        Frame(Centre + new Vector2(210, 0), true);
        Frame(Centre + new Vector2(210, 0), false);
        // Drag events stay with the source although the pointer is over the target. On release the
        // target gets its drop between the source's up and endDrag, and there is no click.
        Assert.Equal(new[]
        {
            "Source:exit", "Target:enter", "Source:beginDrag", "Source:drag",
            "Source:drag",
            "Source:up", "Target:drop", "Source:endDrag",
        }, EventRecorder.Log);
    }

    [Fact]
    public void EventsBubbleToTheNearestHandler()
    {
        var parent = Target("Parent", Vector2.Zero);
        // The child covers the centre but handles nothing, so the press and the click climb to its
        // parent.
        UiScene.Add<Image>(parent.Transform, "Child", Vector2.Zero, new Vector2(40, 40));
        _host.Step();
        Frame(Centre, true);
        Frame(Centre, false);
        Assert.Contains("Parent:down", EventRecorder.Log);
        Assert.Contains("Parent:click1", EventRecorder.Log);
    }

    [Fact]
    public void ReleasingElsewhereIsNoClick()
    {
        Target("Button", Vector2.Zero);
        _host.Step();
        Frame(Centre, true);
        Frame(Centre + new Vector2(400, 0), false);
        Assert.DoesNotContain(EventRecorder.Log, e => e.Contains("click"));
        // The release goes to the node that was pressed, wherever the pointer is by then.
        Assert.Contains("Button:up", EventRecorder.Log);
    }

    [Fact]
    public void ScrollGoesToTheHandlerUnderTheMouse()
    {
        Target("List", Vector2.Zero);
        _host.Step();
        _host.Input.MousePosition = Centre;
        _host.Input.Scroll = new Vector2(0, 1);
        _host.Step();
        Assert.Contains("List:scroll", EventRecorder.Log);
    }
}

public class CameraCanvasTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ACameraCanvasFillsTheViewAtItsPlaneDistanceAndIsHitThroughTheCamera()
    {
        var camera = new Node("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -5);
        var events = UiScene.EventSystem();
        var canvas = UiScene.Canvas();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        canvas.planeDistance = 10;
        UiScene.Add<Image>(canvas.Transform, "Panel", Vector2.Zero, new Vector2(100, 100));
        _host.Step();

        Span<Vector3> corners = stackalloc Vector3[4];
        canvas.rectTransform.GetWorldCorners(corners);
        // The visible height at the plane: 2 x 10 x tan(30°), about 11.55 units, for a vertical
        // view of 60°.
        float height = 2 * 10 * MathF.Tan(MathF.PI / 6);
        Assert.Equal(height, corners[1].Y - corners[0].Y, 3);
        // The camera stands at z -5 and the plane is 10 in front of it.
        Assert.Equal(5, corners[0].Z, 3);
        // The canvas fills the view exactly, so its first corner must project to the screen's
        // bottom left.
        var bottomLeft = camera.WorldToScreenPoint(corners[0]);
        Assert.Equal(0, bottomLeft.X, 1);
        Assert.Equal(0, bottomLeft.Y, 1);

        var results = new List<RaycastResult>();
        events.RaycastAll(new PointerEventData(events) { position = new Vector2(680, 390) }, results);
        Assert.Equal("Panel", Assert.Single(results).node!.Name);
        Assert.InRange(results[0].distance, 9.6f, 10.1f); // from the near plane, where the ray starts
        // 60 right of the centre is outside the panel's half width of 50. The list is reused, so
        // the empty result also shows that RaycastAll discards earlier hits.
        events.RaycastAll(new PointerEventData(events) { position = new Vector2(700, 360) }, results);
        Assert.Empty(results);
        // The canvas must be drawn with the same camera matrix it is hit through, or clicks and
        // picture would drift apart.
        Assert.Equal(camera.ViewProjection, RenderQueue.Frame.Lists.Single(l => l.Name == "Canvas").ViewProjection);
    }

    [Fact]
    public void AWorldSpaceCanvasIsHitThroughTheMainCamera()
    {
        var camera = new Node("Main Camera").AddComponent<Camera>();
        camera.IsMainCamera = true;
        var events = UiScene.EventSystem();
        var canvas = UiScene.Canvas("World");
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.rectTransform.sizeDelta = new Vector2(400, 300);
        // At this scale the canvas measures 4 x 3 world units and the 100-unit sign is 1 unit
        // wide.
        canvas.rectTransform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        canvas.rectTransform.Position = new Vector3(0, 0, 10);
        UiScene.Add<Image>(canvas.Transform, "Sign", Vector2.Zero, new Vector2(100, 100));
        _host.Step();
        // No camera was assigned to the canvas, so the main camera stands in.
        Assert.Same(camera, canvas.eventCamera);
        var results = new List<RaycastResult>();
        events.RaycastAll(new PointerEventData(events) { position = new Vector2(640, 360) }, results);
        Assert.Equal("Sign", Assert.Single(results).node!.Name);
        events.RaycastAll(new PointerEventData(events) { position = new Vector2(100, 100) }, results);
        Assert.Empty(results);
    }
}
