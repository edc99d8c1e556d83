/*
 * Builds the gallery scene in code: Build makes the canvas, draws three textures pixel by pixel,
 * and passes them to one method per group of exhibits, then to UiGalleryControls for the
 * interactive ones. Nodes are created in drawing order, with the background first, and positions
 * are measured from the parent's top-left corner with y down. CreateCanvas and Caption also serve
 * TableViewDemoScene, so a change to either shows there too.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Gallery;

/// <summary>
/// A screen showing every element of the UI toolkit: texts in English and Chinese with rich-text
/// markup, wrapping, alignment and best fit; images in each draw mode; a raw image; clip and stencil
/// masks; a faded group; and a button that counts clicks. Laid out for 1280 × 720 and scaled to the
/// screen.
/// </summary>
public static class UiGalleryScene
{
    public const string Name = "ui-gallery";

    public const string Title = "Moonshell UI Gallery";
    public const string ChineseLine = "你好，世界！界面组件示例";

    /// <summary>Where the solid marker block sits, in pixels from the top-left of a 1280 × 720 screen.</summary>
    public static readonly Rect MarkerRect = new(1100, 30, 140, 80);
    /// <summary>
    /// Fully opaque and used on an image without a sprite, so the marker is one even block of this
    /// colour.
    /// </summary>
    public static readonly Color32 MarkerColor = new(230, 40, 40, 255);
    public static readonly Rect TitleRect = new(40, 24, 700, 60);
    public static readonly Rect ChineseRect = new(40, 92, 700, 56);
    public static readonly Rect RichRect = new(40, 152, 760, 48);

    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>
    /// Needs the canvas before anything else and the background before the exhibits, since later
    /// siblings are drawn over earlier ones. The textures are made once here and shared; each
    /// section wraps them in sprites of its own.
    /// </summary>
    public static void Build(Scene scene)
    {
        var root = CreateCanvas("Gallery Canvas");

        var background = UiBuilder.Stretch<Image>(root, "Background");
        background.color = new Color(0.09f, 0.11f, 0.16f);
        // Keeps the full-screen image from taking pointer events.
        background.raycastTarget = false;

        var checker = Checker(64, 8, new Color32(240, 240, 240, 255), new Color32(60, 140, 220, 255));
        // The radius of 14 must stay below the 16-pixel borders that the sliced sprites use, or
        // the curved corners would be stretched.
        var panel = RoundedPanel(48, 14);
        var circle = Circle(128);

        Texts(root);
        Images(root, checker, panel, circle);
        Masks(root, checker, circle);
        Interaction(root, panel);
        Sorting(root);
        UiGalleryControls.Build(root, panel);

        Caption(root, "Plain colour image", MarkerRect.X, MarkerRect.Y - 24);
        var marker = UiBuilder.Place<Image>(root, "Marker", MarkerRect);
        marker.color = MarkerColor;
    }

    /// <summary>
    /// Each text shows one feature. The wrapped and aligned samples also get a faint box, so the
    /// rectangle they are laid out in can be seen.
    /// </summary>
    private static void Texts(Transform root)
    {
        var title = UiBuilder.Place<Text>(root, "Title", TitleRect);
        title.text = Title;
        title.fontSize = 44;
        title.fontStyle = FontStyle.Bold;
        title.color = Color.White;

        var chinese = UiBuilder.Place<Text>(root, "Chinese", ChineseRect);
        chinese.text = ChineseLine;
        chinese.fontSize = 38;
        chinese.color = new Color(1f, 0.85f, 0.4f);

        var rich = UiBuilder.Place<Text>(root, "Rich", RichRect);
        rich.text = "<b>Bold</b>, <i>italic</i>, <color=#ff7070>red</color>, <size=30>large</size> and a gap kept for an icon: <quad Size=24 Width=1>";
        rich.fontSize = 22;
        rich.color = new Color(0.85f, 0.9f, 1f);

        var wrap = UiBuilder.Place<Text>(root, "Wrapped", new Rect(40, 204, 360, 120));
        wrap.text = "A paragraph wraps inside its rectangle at word boundaries, and 中文也会在任意两个字之间换行。";
        wrap.fontSize = 18;
        wrap.lineSpacing = 1.1f;
        wrap.color = new Color(0.8f, 0.8f, 0.8f);
        // A child of the text with the same size, so it marks the wrapping area. At 6% opacity it
        // leaves the words readable although it is drawn over them.
        UiBuilder.Place<Image>(wrap.Transform, "Outline", new Rect(0, 0, 360, 120)).color = new Color(1, 1, 1, 0.06f);

        var fit = UiBuilder.Place<Text>(root, "Best Fit", new Rect(420, 204, 200, 60));
        fit.text = "Best fit shrinks this line to fit";
        // The size is picked between the two limits below to suit the 200 × 60 rectangle, so no
        // fontSize is set.
        fit.resizeTextForBestFit = true;
        fit.resizeTextMinSize = 8;
        fit.resizeTextMaxSize = 40;
        fit.color = new Color(0.6f, 1f, 0.7f);

        var anchors = new[] { TextAnchor.UpperLeft, TextAnchor.MiddleCenter, TextAnchor.LowerRight };
        for (int i = 0; i < anchors.Length; i++)
        {
            var box = UiBuilder.Place<Image>(root, "Align Box " + anchors[i], new Rect(420 + i * 110, 276, 100, 60));
            box.color = new Color(1, 1, 1, 0.08f);
            var label = UiBuilder.Place<Text>(box.Transform, "Label", new Rect(0, 0, 100, 60));
            // Each label prints the name of the alignment it demonstrates.
            label.text = anchors[i].ToString();
            label.fontSize = 13;
            label.alignment = anchors[i];
        }
    }

    /// <summary>
    /// The same few textures are drawn in different modes, so differences between exhibits come
    /// from the image settings. Tints work because the panel and circle textures are white.
    /// </summary>
    private static void Images(Transform root, Texture2D checker, Texture2D panel, Texture2D circle)
    {
        var checkerSprite = Sprite.Create(checker);
        var panelSprite = Sprite.Create(panel, 100, new Vector4(16, 16, 16, 16));
        var circleSprite = Sprite.Create(circle);

        Caption(root, "Simple", 40, 350);
        UiBuilder.Place<Image>(root, "Simple", new Rect(40, 372, 100, 100)).sprite = checkerSprite;

        Caption(root, "Sliced", 160, 350);
        // Much wider than the 48-pixel texture, which shows the corners keeping their shape while
        // the middle stretches.
        var sliced = UiBuilder.Place<Image>(root, "Sliced", new Rect(160, 372, 180, 100));
        sliced.sprite = panelSprite;
        sliced.type = ImageType.Sliced;
        sliced.color = new Color(0.45f, 0.7f, 1f);

        Caption(root, "Tiled", 360, 350);
        var tiled = UiBuilder.Place<Image>(root, "Tiled", new Rect(360, 372, 150, 100));
        tiled.sprite = checkerSprite;
        tiled.type = ImageType.Tiled;

        Caption(root, "Radial fill", 530, 350);
        var radial = UiBuilder.Place<Image>(root, "Radial", new Rect(530, 372, 100, 100));
        radial.sprite = circleSprite;
        radial.type = ImageType.Filled;
        radial.fillMethod = FillMethod.Radial360;
        // Draws 0.7 of a full turn, which is 252 degrees of the circle.
        radial.fillAmount = 0.7f;
        radial.color = new Color(1f, 0.6f, 0.2f);

        Caption(root, "Bar fill", 650, 350);
        var bar = UiBuilder.Place<Image>(root, "Bar", new Rect(650, 402, 160, 40));
        bar.sprite = panelSprite;
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        // Shows the left or right 0.6 of the bar, 96 of its 160 units.
        bar.fillAmount = 0.6f;
        bar.color = new Color(0.4f, 0.9f, 0.5f);

        Caption(root, "Aspect", 830, 350);
        var frame = UiBuilder.Place<Image>(root, "Aspect Frame", new Rect(830, 372, 160, 100));
        frame.color = new Color(1, 1, 1, 0.08f);
        var aspect = UiBuilder.Place<Image>(frame.Transform, "Aspect", new Rect(0, 0, 160, 100));
        aspect.sprite = circleSprite;
        // The circle texture is square, so in the 160 × 100 frame it is drawn 100 × 100 instead of
        // being stretched into an ellipse.
        aspect.preserveAspect = true;

        Caption(root, "Raw image", 1010, 350);
        var raw = UiBuilder.Place<RawImage>(root, "Raw", new Rect(1010, 372, 100, 100));
        raw.texture = checker;
        // Shows the middle half of the texture in each direction: 32 × 32 of its 64 × 64 pixels,
        // or 4 × 4 of the 8 × 8 squares.
        raw.uvRect = new Rect(0.25f, 0.25f, 0.5f, 0.5f);
    }

    /// <summary>
    /// Each mask or group component sits on a parent and acts on the children. The children of the
    /// two masks are made larger than their parents, as otherwise there would be nothing to cut
    /// off.
    /// </summary>
    private static void Masks(Transform root, Texture2D checker, Texture2D circle)
    {
        Caption(root, "Rect clip", 40, 500);
        var clip = UiBuilder.Place<Image>(root, "Clip", new Rect(40, 522, 160, 120));
        clip.color = new Color(1, 1, 1, 0.05f);
        clip.Node.AddComponent<RectMask2D>();
        // Reaches past the 160 × 120 box on every side, from -30 to 230 across and from -10 to 150
        // down.
        var words = UiBuilder.Place<Text>(clip.Transform, "Clipped Text", new Rect(-30, -10, 260, 160));
        words.text = "Clipped to its viewport: the rest of these words never shows outside the box.";
        words.fontSize = 20;
        words.color = new Color(0.9f, 0.9f, 0.6f);

        Caption(root, "Stencil mask", 230, 500);
        var mask = UiBuilder.Place<Image>(root, "Circle Mask", new Rect(230, 522, 120, 120));
        mask.sprite = Sprite.Create(circle);
        // The circle then only shapes the mask and is not drawn itself; the checker shows through
        // it.
        mask.Node.AddComponent<Mask>().showMaskGraphic = false;
        var inside = UiBuilder.Place<RawImage>(mask.Transform, "Masked Checker", new Rect(-20, -20, 160, 160));
        inside.texture = checker;

        Caption(root, "Group alpha 0.4", 380, 500);
        var faded = UiBuilder.Place<Image>(root, "Faded Group", new Rect(380, 522, 160, 120));
        faded.color = new Color(0.9f, 0.3f, 0.5f);
        // Applies to the image and the text below it together, so neither needs a translucent
        // colour of its own.
        faded.Node.AddComponent<CanvasGroup>().alpha = 0.4f;
        var faint = UiBuilder.Place<Text>(faded.Transform, "Faded Text", new Rect(0, 0, 160, 120));
        faint.text = "半透明";
        faint.fontSize = 34;
        faint.alignment = TextAnchor.MiddleCenter;
    }

    private static void Interaction(Transform root, Texture2D panel)
    {
        Caption(root, "Click me", 580, 500);
        var button = UiBuilder.Place<Image>(root, "Button", new Rect(580, 522, 200, 60));
        button.sprite = Sprite.Create(panel, 100, new Vector4(16, 16, 16, 16));
        button.type = ImageType.Sliced;
        button.color = new Color(0.3f, 0.55f, 0.95f);
        var label = UiBuilder.Place<Text>(button.Transform, "Label", new Rect(0, 0, 200, 60));
        label.text = "Clicked 0 times";
        label.fontSize = 20;
        label.alignment = TextAnchor.MiddleCenter;
        // Lets the pointer reach the button image through its label.
        label.raycastTarget = false;
        button.Node.AddComponent<GalleryButton>().Label = label;
    }

    // A nested canvas with its own sorting draws over what comes after it in the hierarchy.
    private static void Sorting(Transform root)
    {
        Caption(root, "Nested canvas on top", 830, 500);
        var popupNode = new Node("Popup Canvas");
        var popupRect = popupNode.AddComponent<RectTransform>();
        popupRect.SetParent(root, false);
        // Anchors and pivot are all at the parent's top-left corner. Engine coordinates run
        // upwards, hence the negative y below: 540 down from the top.
        popupRect.SetGeometry(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(120, 80));
        popupRect.anchoredPosition = new Vector2(870, -540);
        var popup = popupNode.AddComponent<Canvas>();
        // Makes the nested canvas use its own sorting order instead of its place in the hierarchy;
        // the order of 1 then lifts it above the root canvas's content.
        popup.overrideSorting = true;
        popup.sortingOrder = 1;
        popupNode.AddComponent<GraphicRaycaster>();
        var front = UiBuilder.Place<Image>(popupRect, "Popup", new Rect(0, 0, 120, 80));
        front.color = new Color(0.3f, 0.85f, 0.9f);
        var label = UiBuilder.Place<Text>(front.Transform, "Label", new Rect(0, 0, 120, 80));
        label.text = "顶层";
        label.fontSize = 28;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = new Color(0.05f, 0.1f, 0.2f);

        // Created after the popup and overlapping it from 870 to 950 across and 540 to 620 down.
        // By hierarchy order alone it would cover that part, so the overlap shows whether sorting
        // works.
        var behind = UiBuilder.Place<Image>(root, "Later Sibling", new Rect(830, 522, 120, 100));
        behind.color = new Color(0.95f, 0.75f, 0.3f);
    }

    /// <summary>The light colour of every exhibit's caption, readable on the dark backgrounds.</summary>
    public static readonly Color CaptionColor = new(0.78f, 0.82f, 0.9f);

    /// <summary>A caption of an exhibit, from (<paramref name="x"/>, <paramref name="y"/>) in 1280 × 720 units, y down.</summary>
    public static void Caption(Transform root, string text, float x, float y)
    {
        var caption = UiBuilder.Place<Text>(root, "Caption " + text, new Rect(x, y, 180, 22));
        caption.text = text;
        caption.fontSize = 15;
        caption.color = CaptionColor;
        // A caption longer than 180 runs on in one line instead of wrapping into the exhibit below
        // it.
        caption.horizontalOverflow = HorizontalWrapMode.Overflow;
        caption.raycastTarget = false;
    }

    /// <summary>
    /// An event system and a screen canvas scaled from 1280 × 720 that takes pointer input: what every
    /// demo scene stands on.
    /// </summary>
    public static Transform CreateCanvas(string name)
    {
        // Each call adds an event system along with the canvas, so call this once per scene.
        new Node("EventSystem").AddComponent<EventSystem>();
        return UiBuilder.ScreenCanvas(name, new Vector2(1280, 720)).Transform;
    }

    /// <summary>
    /// Returns a board whose squares are size / cells pixels wide; 64 and 8 give squares of 8. The
    /// division drops any remainder, so 10 and 3 give squares of 3 and a fourth, one-pixel strip.
    /// Cells must be from 1 to size, otherwise a division by zero follows.
    /// </summary>
    public static Texture2D Checker(int size, int cells, Color32 a, Color32 b)
    {
        var t = new Texture2D(size, size) { Name = "Gallery Checker" };
        int cell = size / cells;
        // Square column plus row decides the colour: pixel (8, 0) lies in square (1, 0), an odd
        // sum, and gets b, while (8, 8) gets a.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, (x / cell + y / cell) % 2 == 0 ? a : b);
        // Pixel writes take effect on the drawn texture only here, so one call follows the whole
        // loop.
        t.Apply();
        return t;
    }

    /// <summary>A white rounded rectangle with soft edges, for nine-slicing.</summary>
    public static Texture2D RoundedPanel(int size, float radius)
    {
        var t = new Texture2D(size, size) { Name = "Gallery Panel" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Finds the point nearest the pixel's centre in the rectangle inset by the radius.
                // Along straight edges only one axis is clamped; in corners both are, which rounds
                // them. The radius must not exceed half the size, or Clamp throws because its
                // minimum passes its maximum.
                float cx = Math.Clamp(x + 0.5f, radius, size - radius), cy = Math.Clamp(y + 0.5f, radius, size - radius);
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                // Fades over one pixel centred on the radius. With 48 and 14, the middle of an
                // edge has d = 13.5 and is opaque, pixel (3, 4) has d ≈ 14.16 and gets alpha 86,
                // and the corner pixel, at about 19.1, gets 0.
                byte alpha = (byte)(Math.Clamp(radius - d + 0.5f, 0, 1) * 255);
                t.SetPixel(x, y, new Color32(255, 255, 255, alpha));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Makes a white disc that touches the texture's edges, transparent outside, so an image's
    /// colour tints it and its alpha can shape a mask.
    /// </summary>
    public static Texture2D Circle(int size)
    {
        var t = new Texture2D(size, size) { Name = "Gallery Circle" };
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                // The fade lies wholly inside the radius, unlike the panel's: pixels are opaque up
                // to r - 1 and reach zero at r. For size 128, the pixel at the middle of the left
                // edge has d ≈ 63.5 and is about half opaque.
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(Math.Clamp(r - d, 0, 1) * 255)));
            }
        t.Apply();
        return t;
    }
}
