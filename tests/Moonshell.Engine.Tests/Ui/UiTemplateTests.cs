/*
 * Checks that UI trees survive the trip through NodeTemplate, both when saved from live nodes and
 * when parsed from hand-written JSON. Each test instantiates the template under a host of known
 * size and compares the layout and component fields of the copy. The expected positions follow
 * from the anchors, pivot and size of each rectangle together with the size of its parent, so they
 * also show that the copy is laid out against its new parent.
 */
using System.Numerics;
using System.Text;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Tests.Ui;

public class UiTemplateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AUiTreeWrittenAsATemplateComesBackUnderAnotherParent()
    {
        var panel = new Node("panel");
        var prt = panel.AddComponent<RectTransform>();
        prt.SetGeometry(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(300, 200));
        prt.anchoredPosition = new Vector2(20, -30);
        var image = panel.AddComponent<Image>();
        image.color = new Color(0.5f, 0.25f, 1f, 1f);
        image.type = ImageType.Sliced;
        var title = new Node("title");
        var trt = title.AddComponent<RectTransform>();
        trt.SetParent(prt, false);
        // The anchors span the parent's full width, so the size is relative there: 300 - 20 = 280
        // wide, and a plain 40 high.
        trt.SetGeometry(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(-20, 40));
        trt.anchoredPosition = new Vector2(0, -10);
        var text = title.AddComponent<Text>();
        text.text = "标题 Title";
        text.alignment = TextAnchor.MiddleCenter;
        text.resizeTextForBestFit = true;

        var template = NodeTemplate.FromNodes("panel.prefab", panel);
        // The source is destroyed before the template is used, so the copy can depend only on what
        // the template has stored.
        EngineObject.DestroyImmediate(panel);

        var host = new Node("host").AddComponent<RectTransform>();
        host.sizeDelta = new Vector2(1000, 800);
        var copy = template.Instantiate(host);
        var crt = (RectTransform)copy.Transform;
        Assert.Equal(new Vector2(20, -30), crt.anchoredPosition);
        // The host's centre is its origin, which puts its upper left corner at (-500, 400); adding
        // the offset (20, -30) gives (-480, 370).
        Assert.Equal(new Vector3(-480, 370, 0), crt.LocalPosition);
        Assert.Equal(new Rect(0, -200, 300, 200), crt.rect);
        var child = (RectTransform)copy.Transform.GetChild(0);
        // The pivot is at the middle of the top edge, so x starts at -280 / 2 = -140 and y at -40.
        Assert.Equal(new Rect(-140, -40, 280, 40), child.rect);
        Assert.Equal(new Vector2(0, -10), child.anchoredPosition);

        var cimage = copy.GetComponent<Image>()!;
        Assert.Equal((new Color(0.5f, 0.25f, 1f, 1f), ImageType.Sliced), (cimage.color, cimage.type));
        var ctext = copy.GetComponentInChildren<Text>()!;
        Assert.Equal(("标题 Title", TextAnchor.MiddleCenter, true), (ctext.text, ctext.alignment, ctext.resizeTextForBestFit));
    }

    [Fact]
    public void AHandWrittenTemplateNamesTheSavedFields()
    {
        // The keys are the serialised field names, not the property names, so renaming such a
        // field would break templates like this one. A component type may be given by its short
        // name, as Image is here.
        const string json = """
            { "format": "moonshell.template", "version": 1,
              "roots": [ { "name": "badge",
                           "transform": { "type": "Moonshell.Engine.Ui.RectTransform",
                                          "fields": { "m_AnchorMin": [1, 1], "m_AnchorMax": [1, 1], "m_Pivot": [1, 1],
                                                      "m_SizeDelta": [64, 32], "m_AnchoredPosition": [-8, -8] } },
                           "components": [ { "type": "Image", "fields": { "m_Color": [1, 0, 0, 1], "m_RaycastTarget": false } } ] } ] }
            """;
        var template = NodeTemplate.Parse(Encoding.UTF8.GetBytes(json), "badge.prefab");
        var host = new Node("host").AddComponent<RectTransform>();
        host.sizeDelta = new Vector2(400, 300);
        var badge = template.Instantiate(host);
        var rt = (RectTransform)badge.Transform;
        // The host's upper right corner is at (200, 150), and the offset of -8 on both axes gives
        // (192, 142).
        Assert.Equal(new Vector3(192, 142, 0), rt.LocalPosition);
        Assert.Equal(new Vector2(64, 32), rt.rect.Size);
        var image = badge.GetComponent<Image>()!;
        Assert.Equal(Color.Red, image.color);
        Assert.False(image.raycastTarget);
    }
}
