using System.Collections;
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;
using Moonshell.Ui.Animation;
using Moonshell.Ui.RichText;
using Moonshell.Ui.Shapes;

namespace Moonshell.Gallery;

/// <summary>
/// A screen showing the system's own widgets: the named text colours, gradients, outlines and
/// shadows, best fit, frame animations, mirrored and flipped pictures, a radar chart, an invisible
/// hit area, a hollow-out overlay, light-circle pulses, an envelope that keeps opening and closing
/// and a line that keeps drawing itself. Laid out for 1280 × 720 and scaled to the
/// screen; positions are from the top-left, y down.
/// </summary>
public static class SystemWidgetsGallery
{
    public const string Name = "widgets-gallery";

    public static readonly float[] RadarValues = [90, 55, 80, 40, 70];

    /// <summary>The self-drawing line, in 1280 × 720 units from the top-left; it stays drawn a while before it draws again.</summary>
    public static readonly Rect LineRect = new(40, 660, 1200, 6);
    public static readonly Color LineColor = new(0.35f, 0.85f, 1f);
    public const float LineGrowSeconds = 0.8f, LineHoldSeconds = 4f;

    /// <summary>How long the envelope rests open, and closed, between its animations.</summary>
    public const float EnvelopeRestSeconds = 1.5f;

    /// <summary>Where the caption of the self-drawing line sits, in 1280 × 720 units from the top-left.</summary>
    public static readonly Rect LineCaptionRect = new(40, 632, 180, 22);

    private static readonly Rect HitAreaRect = new(1010, 214, 230, 60);

    private static readonly Color ChipLight = new(0.86f, 0.87f, 0.9f), ChipDark = new(0.2f, 0.22f, 0.29f);

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var root = UiGalleryScene.CreateCanvas("Widgets Canvas");

        var background = UiBuilder.Stretch<Image>(root, "Background");
        background.color = new Color(0.12f, 0.13f, 0.18f);
        background.raycastTarget = false;

        // Large enough to stay smooth when the light circles fill 330 pixels at 1920 × 1080.
        var circle = UiGalleryScene.Circle(256);
        Texts(root);
        Animations(root);
        Shapes(root);
        Interaction(root, circle);
        Pulses(root, circle);
        Drawn(root, circle);
    }

    private static TextEx Label(Transform parent, string name, Rect r, string content, int size)
    {
        var t = UiBuilder.Place<TextEx>(parent, name, r);
        t.text = content;
        t.fontSize = size;
        t.raycastTarget = false;
        return t;
    }

    private static void Texts(Transform root)
    {
        var title = Label(root, "Title", new Rect(40, 10, 800, 50), "Moonshell System Widgets", 36);
        title.Node.AddComponent<TextEffect>().Effect = EffectStyle.none with
        {
            gradient = true,
            topColor = new Color32(255, 236, 140),
            bottomColor = new Color32(240, 120, 40),
            outline = true,
            outlineColor = new Color32(60, 20, 0),
        };

        UiGalleryScene.Caption(root, "Named text colours", 40, 58);
        for (int i = 1; i <= 11; i++)
        {
            var named = (TextColor)i;
            // Dark colours sit on a light chip, light ones on a dark chip, so every name reads.
            var chip = UiBuilder.Place<Image>(root, "Chip " + named, new Rect(40 + (i - 1) * 108, 80, 100, 30));
            chip.raycastTarget = false;
            var t = Label(chip.Transform, "Colour " + named, new Rect(0, 0, 100, 30), named.ToString(), 20);
            t.alignment = TextAnchor.MiddleCenter;
            t.SetCommonColor(i);
            var c = t.color;
            chip.color = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B < 0.45f ? ChipLight : ChipDark;
        }

        var styles = new (string Name, EffectStyle Style)[]
        {
            ("Gradient", EffectStyle.none with { gradient = true, topColor = new Color32(120, 220, 255), bottomColor = new Color32(40, 80, 220) }),
            ("Outline", EffectStyle.none with { outline = true, outlineColor = new Color32(200, 40, 60), outlineDistance = new Vector2(2, -2) }),
            ("Shadow", EffectStyle.none with { shadow = true, shadowColor = new Color32(0, 0, 0, 200), shadowDistance = new Vector2(3, -3) }),
            ("All three", EffectStyle.none with
            {
                gradient = true, topColor = new Color32(255, 255, 255), bottomColor = new Color32(120, 255, 140),
                outline = true, outlineColor = new Color32(0, 60, 20),
                shadow = true, shadowColor = new Color32(0, 0, 0, 180), shadowDistance = new Vector2(3, -3),
            }),
        };
        for (int i = 0; i < styles.Length; i++)
        {
            var t = Label(root, "Effect " + styles[i].Name, new Rect(40 + i * 220, 124, 210, 44), styles[i].Name, 32);
            t.Node.AddComponent<TextEffect>().Effect = styles[i].Style;
        }

        var fit = Label(root, "Best Fit", new Rect(930, 124, 310, 44), "Best fit picks the largest size that shows every word", 40);
        fit.resizeTextForBestFit = true;
        fit.resizeTextMinSize = 8;
        fit.resizeTextMaxSize = 40;
        fit.color = new Color(0.85f, 0.85f, 0.95f);
    }

    private static void Animations(Transform root)
    {
        var frames = SpinnerFrames(8);
        (string Caption, int Rate)[] animations = [("Forward, 8 fps", 8), ("Backward, 8 fps", -8), ("Slow, 2 fps", 2)];
        for (int i = 0; i < animations.Length; i++)
        {
            float x = 40 + i * 130;
            UiGalleryScene.Caption(root, animations[i].Caption, x, 190);
            var a = UiBuilder.Place<ImageAnimation>(root, "Animation " + i, new Rect(x, 214, 100, 100));
            a.Sprites = frames;
            a.Framerate = animations[i].Rate;
            a.sprite = frames[0];
        }
    }

    private static void Shapes(Transform root)
    {
        var quarter = Sprite.Create(QuarterPattern(64));
        UiGalleryScene.Caption(root, "Mirror: horizontal", 450, 190);
        var horizontal = UiBuilder.Place<Image>(root, "Mirror Horizontal", new Rect(450, 214, 160, 80));
        horizontal.sprite = quarter;
        horizontal.Node.AddComponent<ImageMirror>();

        UiGalleryScene.Caption(root, "Mirror: quad", 640, 190);
        var quad = UiBuilder.Place<Image>(root, "Mirror Quad", new Rect(640, 214, 100, 100));
        quad.sprite = quarter;
        quad.Node.AddComponent<ImageMirror>().MirrorMode = MirrorModeType.Quad;

        var arrow = Sprite.Create(Arrow(64));
        UiGalleryScene.Caption(root, "Arrow, then flipped", 780, 190);
        UiBuilder.Place<Image>(root, "Arrow", new Rect(780, 214, 80, 80)).sprite = arrow;
        var flipped = UiBuilder.Place<Image>(root, "Arrow Flipped", new Rect(880, 214, 80, 80));
        flipped.sprite = arrow;
        flipped.Node.AddComponent<RectFlip>().Horizontal = true;

        UiGalleryScene.Caption(root, "Radar chart", 40, 350);
        var web = Centred(UiBuilder.Place<RadarMap>(root, "Radar Outline", new Rect(40, 374, 220, 220)));
        web.color = new Color(1, 1, 1, 0.12f);
        web.SetPropsVlaue([100, 100, 100, 100, 100]);
        var radar = Centred(UiBuilder.Place<RadarMap>(root, "Radar", new Rect(40, 374, 220, 220)));
        radar.color = new Color(0.35f, 0.75f, 1f, 0.8f);
        radar.SetPropsVlaue(RadarValues);
    }

    private static void Interaction(Transform root, Texture2D circle)
    {
        UiGalleryScene.Caption(root, "Invisible hit area: click it", HitAreaRect.X, 190);
        var hint = Label(root, "Hit Area Label", HitAreaRect, "Clicked 0 times", 20);
        hint.alignment = TextAnchor.MiddleCenter;
        hint.color = Color.White;
        var frame = UiBuilder.Place<Image>(root, "Hit Area Frame", HitAreaRect);
        frame.color = new Color(1, 1, 1, 0.06f);
        frame.raycastTarget = false;
        var block = UiBuilder.Place<EmptyBlock>(root, "Hit Area", HitAreaRect);
        block.Node.AddComponent<GalleryButton>().Label = hint;

        UiGalleryScene.Caption(root, "Hollow-out overlay: only the middle button takes clicks", 560, 350);
        var panel = UiBuilder.Place<Image>(root, "Covered Panel", new Rect(560, 374, 360, 220));
        panel.color = new Color(0.3f, 0.4f, 0.55f);
        GalleryButton? target = null;
        for (int i = 0; i < 3; i++)
        {
            var button = UiBuilder.Place<Image>(panel.Transform, "Button " + i, new Rect(20 + i * 115, 80, 100, 60));
            button.sprite = Sprite.Create(circle);
            button.color = new Color(0.95f, 0.6f + 0.1f * i, 0.3f);
            var label = Label(button.Transform, "Label", new Rect(0, 0, 100, 60), "0", 22);
            label.alignment = TextAnchor.MiddleCenter;
            label.color = new Color(0.1f, 0.1f, 0.1f);
            var counter = button.Node.AddComponent<GalleryButton>();
            counter.Label = label;
            if (i == 1) target = counter;
        }
        var mask = UiBuilder.Place<HollowOutMask>(root, "Overlay", new Rect(560, 374, 360, 220));
        mask.color = new Color(0, 0, 0, 0.65f);
        mask.rectholleffect = UiBuilder.Place<RectTransform>(mask.Transform, "Touch Through", new Rect(0, 0, 1, 1));
        mask.SetRecthollcircle(UiBuilder.Place<RectTransform>(mask.Transform, "Hole", new Rect(0, 0, 1, 1)));
        mask.SetTargetObj(target!.Node.Transform as RectTransform);
        mask.RefreshView();
    }

    private static void Pulses(Transform root, Texture2D circle)
    {
        UiGalleryScene.Caption(root, "Light circles", 960, 350);
        var holder = UiBuilder.Place<RectTransform>(root, "Light Circles", new Rect(960, 374, 220, 220));
        // Authored switched off, so the pulse wakes with its settings in place.
        holder.Node.SetActive(false);
        var images = new Image[3];
        for (int i = 0; i < images.Length; i++)
        {
            images[i] = Centred(UiBuilder.Place<Image>(holder, "Circle " + i, new Rect(0, 0, 220, 220)));
            images[i].sprite = Sprite.Create(circle);
            images[i].raycastTarget = false;
        }
        var pulse = holder.Node.AddComponent<LightCircleEffect>();
        pulse.vcircleImg = images;
        pulse.delaytm = 0.6f;
        pulse.initsize = 0.2f;
        pulse.exitsize = 1f;
        pulse.duration = 1.8f;
        pulse.fadeeffect = -1;
        pulse.interval = 0.2f;
        holder.Node.SetActive(true);
    }

    /// <summary>
    /// An envelope that opens and closes over and over: its flap slides up out of its clip, the letter
    /// rises, comes to the front and unfolds. Below, a line that draws itself, holds, and draws again.
    /// </summary>
    private static void Drawn(Transform root, Texture2D circle)
    {
        UiGalleryScene.Caption(root, "Envelope and letter", 300, 350);
        var envelope = UiBuilder.Place<EnvelopeAnimation>(root, "Envelope", new Rect(300, 374, 220, 220));
        var e = envelope.Transform;
        // The back grows upward as the flap opens, so its pivot is its bottom edge.
        var back = UiBuilder.Place<Image>(e, "Back", new Rect(20, 100, 180, 110));
        back.color = new Color(0.5f, 0.32f, 0.22f);
        BottomPivot(back.rectTransform);
        envelope.mask1 = back.rectTransform;
        envelope.rootMail = UiBuilder.Place<RectTransform>(e, "Mail Holder", new Rect(35, 105, 150, 95));
        var paper = Centred(UiBuilder.Place<Image>(envelope.rootMail, "Mail", new Rect(0, 0, 150, 95)));
        paper.color = new Color(0.98f, 0.95f, 0.86f);
        envelope.mailview = paper.rectTransform;
        var front = UiBuilder.Place<Image>(e, "Front", new Rect(20, 140, 180, 70));
        front.color = new Color(0.86f, 0.6f, 0.38f);
        // The flap slides up through its own clip and so leaves the envelope's top open.
        envelope.mask2 = UiBuilder.Place<RectMask2D>(e, "Flap Clip", new Rect(20, 100, 180, 45)).rectTransform;
        var flap = UiBuilder.Place<Image>(envelope.mask2, "Flap", new Rect(0, 0, 180, 45));
        flap.color = new Color(0.76f, 0.5f, 0.31f);
        envelope.cover2 = flap.rectTransform;
        var seal = UiBuilder.Place<Image>(flap.Transform, "Seal", new Rect(78, 10, 24, 24));
        seal.sprite = Sprite.Create(circle);
        seal.color = new Color(0.8f, 0.15f, 0.2f);
        envelope.shadowL = UiBuilder.Place<RectTransform>(e, "Shadow L", new Rect(20, 140, 10, 4));
        envelope.shadowR = UiBuilder.Place<RectTransform>(e, "Shadow R", new Rect(190, 140, 10, 4));
        // Last of the envelope's parts, so the letter that moves here is drawn in front of them all.
        envelope.rootout = UiBuilder.Place<RectTransform>(e, "Mail Out", new Rect(35, 105, 150, 95));
        envelope.offset = 10;

        // The letter's fold runs on bare rectangles: folded flaps need art of their own. Its words stay still.
        var mail = UiBuilder.Place<MailAnimation>(paper.Transform, "Letter", new Rect(0, 0, 150, 95));
        var m = mail.Transform;
        mail.mask1 = UiBuilder.Place<RectTransform>(m, "Fold Mask", new Rect(0, 0, 150, 95));
        mail.mail = UiBuilder.Place<RectTransform>(mail.mask1, "Content", new Rect(0, 0, 150, 95));
        var words = Label(mail.mail, "Words", new Rect(10, 8, 130, 80), "Dear player,\nyour reward is here!\n亲爱的玩家", 14);
        words.color = new Color(0.2f, 0.16f, 0.12f);
        mail.mask2 = UiBuilder.Place<RectTransform>(m, "Upper Mask", new Rect(0, -30, 150, 30));
        mail.up = UiBuilder.Place<RectTransform>(mail.mask2, "Upper Flap", new Rect(0, 0, 150, 30));
        mail.mask3 = UiBuilder.Place<RectTransform>(m, "Lower Mask", new Rect(0, 30, 150, 30));
        mail.down = UiBuilder.Place<RectTransform>(mail.mask3, "Lower Flap", new Rect(0, 0, 150, 30));
        envelope.MailAni = mail;
        envelope.SetAniTime(0.5f);
        // Bare folds show nothing, so they are quick; the envelope rests a while open and closed.
        mail.anitime = 0.2f;
        var pause = envelope.Node.AddComponent<GalleryPause>();
        void Loop() => envelope.PlayOpen(() => pause.After(EnvelopeRestSeconds, () => envelope.PlayClose(() => pause.After(EnvelopeRestSeconds, Loop))));
        Loop();

        var caption = LineCaptionRect;
        UiGalleryScene.Caption(root, "Self-drawing line", caption.X, caption.Y);
        var line = UiBuilder.Place<Image>(root, "Line", LineRect);
        line.color = LineColor;
        line.raycastTarget = false;
        line.Node.SetActive(false);
        var drawn = line.Node.AddComponent<LineAnimator>();
        drawn.delay = 0.4f;
        drawn.aniTime = LineGrowSeconds;
        var hold = line.Node.AddComponent<GalleryPause>();
        drawn.SetOnComplete(() => hold.After(LineHoldSeconds, drawn.PlayAnimatorForce));
        line.Node.SetActive(true);
    }

    /// <summary>Runs an action after some seconds of game time, while its node lives.</summary>
    private sealed class GalleryPause : Behaviour
    {
        public void After(float seconds, Action action) => StartRoutine(Run(seconds, action));

        private static IEnumerator Run(float seconds, Action action)
        {
            yield return Wait.Seconds(seconds);
            action();
        }
    }

    /// <summary>Moves the pivot of a placed rectangle to its bottom-left corner without moving it.</summary>
    private static void BottomPivot(RectTransform rt)
    {
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition -= new Vector2(0, rt.sizeDelta.Y);
    }

    /// <summary>Moves the pivot of a placed rectangle to its centre, where charts start and pulses grow from.</summary>
    private static T Centred<T>(T graphic) where T : Graphic
    {
        var rt = graphic.rectTransform;
        var size = rt.sizeDelta;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition += new Vector2(size.X / 2, -size.Y / 2);
        return graphic;
    }

    /// <summary>A ring with one bright dot, turned an eighth further in each frame.</summary>
    private static Sprite[] SpinnerFrames(int count)
    {
        var frames = new Sprite[count];
        const int size = 64;
        for (int f = 0; f < count; f++)
        {
            var t = new Texture2D(size, size) { Name = "Spinner " + f };
            float angle = MathF.PI / 2 - 2 * MathF.PI * f / count;
            var dot = new Vector2(size / 2f + MathF.Cos(angle) * 22, size / 2f + MathF.Sin(angle) * 22);
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    float ring = Math.Clamp(4 - MathF.Abs(Vector2.Distance(p, new Vector2(size / 2f)) - 22), 0, 1);
                    float bright = Math.Clamp(9 - Vector2.Distance(p, dot), 0, 1);
                    byte a = (byte)(Math.Max(ring * 0.35f, bright) * 255);
                    t.SetPixel(x, y, new Color32(255, (byte)(200 + 55 * bright), (byte)(120 + 135 * (1 - bright)), a));
                }
            t.Apply();
            frames[f] = Sprite.Create(t);
        }
        return frames;
    }

    /// <summary>A quarter of a target pattern: mirrored it makes whole rings.</summary>
    private static Texture2D QuarterPattern(int size)
    {
        var t = new Texture2D(size, size) { Name = "Quarter" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The rings' centre is the bottom-right corner, where the mirrored copies meet.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size, 0));
                bool band = (int)(d / 10) % 2 == 0;
                t.SetPixel(x, y, band ? new Color32(250, 200, 80) : new Color32(90, 50, 140));
            }
        t.Apply();
        return t;
    }

    /// <summary>An arrow pointing right.</summary>
    private static Texture2D Arrow(int size)
    {
        var t = new Texture2D(size, size) { Name = "Arrow" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float cy = MathF.Abs(y + 0.5f - size / 2f);
                bool shaft = x < size * 0.55f && cy < size * 0.12f;
                bool head = x >= size * 0.55f && cy < (size - x) * 0.9f;
                t.SetPixel(x, y, shaft || head ? new Color32(120, 230, 160) : new Color32(0, 0, 0, 0));
            }
        t.Apply();
        return t;
    }
}
