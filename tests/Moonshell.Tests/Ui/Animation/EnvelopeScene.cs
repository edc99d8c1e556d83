/*
 * Builds the envelope that the animation tests play, with round sizes and positions from which the
 * expected values can be worked out by hand. The constructor creates the parts and hands them to
 * the EnvelopeAnimation, and with a mail also to a MailAnimation. Open and Close start a play and
 * count its completed callbacks. The envelope reads its layout when it starts, so the host must
 * step once between building the scene and playing it.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Ui.Animation;

namespace Moonshell.Tests.Ui.Animation;

/// <summary>
/// A closed envelope of 400 × 300 on an overlay canvas, optionally with a folded letter inside. Its cover
/// travels 100 (the cover mask's height), the mail rises 200 and settles 30 above its resting place.
/// </summary>
internal sealed class EnvelopeScene
{
    public const float Step = 0.05f; // a fifth of the default stage time, exact in binary

    public EnvelopeScene(bool withMail)
    {
        var canvas = UiScene.Canvas();
        Envelope = UiScene.Add<EnvelopeAnimation>(canvas.Transform, "Envelope", Vector2.Zero, new Vector2(400, 300));
        var root = Envelope.Transform;
        Envelope.mask1 = Rect(root, "Mask1", new Vector2(0, -50), new Vector2(400, 200));
        Envelope.mask2 = Rect(root, "Mask2", new Vector2(0, 100), new Vector2(400, 100));
        // The cover is a child of its mask, so its position is relative to the mask and it moves
        // along with it.
        Envelope.cover2 = Rect(Envelope.mask2, "Cover", new Vector2(0, 10), new Vector2(400, 100));
        Envelope.shadowL = Rect(root, "ShadowL", new Vector2(-150, 80), new Vector2(50, 20));
        Envelope.shadowR = Rect(root, "ShadowR", new Vector2(150, 80), new Vector2(50, 20));
        Envelope.rootMail = Rect(root, "RootMail", new Vector2(0, -20), new Vector2(300, 200));
        Envelope.rootout = Rect(root, "RootOut", new Vector2(0, -20), new Vector2(300, 200));
        Envelope.mailview = Rect(Envelope.rootMail, "MailView", Vector2.Zero, new Vector2(300, 200));
        // Makes the mail settle at -20 + 30 = 10, which a test can tell from the resting place.
        Envelope.offset = 30;
        // Without a mail MailAni stays unset, and the envelope plays its cover stage alone.
        if (!withMail) return;

        Mail = UiScene.Add<MailAnimation>(Envelope.mailview, "Mail", Vector2.Zero, new Vector2(300, 200));
        var m = Mail.Transform;
        Mail.mask1 = Rect(m, "MailMask1", new Vector2(-150, -40), new Vector2(400, 80));
        Mail.mask2 = Rect(m, "MailMask2", new Vector2(0, -60), new Vector2(300, 60));
        Mail.mask3 = Rect(m, "MailMask3", new Vector2(0, 50), new Vector2(300, 50));
        Mail.mail = Rect(Mail.mask1, "Letter", new Vector2(10, 20), new Vector2(280, 180));
        Mail.up = Rect(Mail.mask2, "Up", Vector2.Zero, new Vector2(300, 60));
        Mail.down = Rect(Mail.mask3, "Down", Vector2.Zero, new Vector2(300, 50));
        // This link lets the envelope play the flap stages and pass its stage time on to the mail.
        Envelope.MailAni = Mail;
    }

    public EnvelopeAnimation Envelope { get; }

    /// <summary>
    /// Null when the scene was built without a mail.
    /// </summary>
    public MailAnimation? Mail { get; }

    public int Opened { get; private set; }

    public int Closed { get; private set; }

    /// <summary>
    /// The count rises when the opening completes, not when it starts; a refused play leaves it
    /// unchanged.
    /// </summary>
    public void Open() => Envelope.PlayOpen(() => Opened++);

    public void Close() => Envelope.PlayClose(() => Closed++);

    private static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var rt = new Node(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        // Set after the parent and the size, since an anchored position is measured against the
        // parent's rectangle.
        rt.anchoredPosition = position;
        return rt;
    }
}
