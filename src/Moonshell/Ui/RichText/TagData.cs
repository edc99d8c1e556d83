using System.Globalization;
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Ui.Animation;
using Moonshell.Ui.Controls;
using Moonshell.Ui.Shapes;

namespace Moonshell.Ui.RichText;

/// <summary>One inline tag of a <see cref="TextEmoji"/>: what it shows, its placeholder markup and where it landed.</summary>
public sealed class TagData
{
    public TagType mType;
    public float yposOffset;
    /// <summary>Content package (icon, emoji) or colour digits (hyperlink).</summary>
    public string abName = "";
    /// <summary>Sprite name (icon), sprite names joined by "|" (emoji) or the link text (hyperlink).</summary>
    public string assetName = "";
    /// <summary>Handed to the click callback.</summary>
    public string eventName = "";
    public string PopulateText = "";
    public Vector3 StartPosition;
    public float Width, Height;
    /// <summary>Visible characters the placeholder produces.</summary>
    public int tagLen;
    public int mFontSize;
    public bool Valid;
    public float iconscale;
    public int _startIndex;
    /// <summary>Click rectangles (min x, min y, max x, max y), one per line a link spans.</summary>
    public List<Vector4>? _boundList;

    /// <summary>Reads a tag's parameters; <see cref="mType"/> stays <see cref="TagType.None"/> when they are refused.</summary>
    public TagData(string parameters, string eventText, int fontSize, float yOffset, float imageScale)
    {
        eventName = eventText;
        mFontSize = fontSize;
        yposOffset = yOffset;
        iconscale = imageScale;
        var fields = parameters.Split(',');
        if (fields.Length < 3 || !int.TryParse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kind)
            || kind is < 1 or > 3)
            return;
        mType = (TagType)kind;
        abName = fields[1];
        assetName = fields[2];
        if (mType == TagType.hyperlink)
        {
            PopulateText = $"<color=#{abName}>{assetName}</color>";
            tagLen = assetName.Length;
            return;
        }
        // "NaN" and "Infinity" parse as floats but are no width: they count as not a number.
        float factor = fields.Length > 3 && float.TryParse(fields[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
            && float.IsFinite(f) ? f : 1;
        float k = factor * imageScale;
        PopulateText = string.Format(CultureInfo.InvariantCulture, "<quad Size={0} Width={1}>", fontSize, k);
        tagLen = 1;
        Width = k * fontSize;
        Height = imageScale * fontSize;
    }

    public void SetStartIndex(int index) => _startIndex = index;

    public int GetEndIndex() => _startIndex + tagLen;

    public void SetStartPosition(Vector3 position) => StartPosition = new Vector3(position.X, position.Y + yposOffset, position.Z);

    public bool UseQuad() => mType != TagType.hyperlink;

    public void SetValid(bool valid) => Valid = valid;

    public void AddBound(Vector4 bound) => (_boundList ??= new List<Vector4>()).Add(bound);

    public void ClearBound() => _boundList?.Clear();

    /// <summary>A new node for this kind of tag under <paramref name="parent"/>, anchored at its bottom-left corner.</summary>
    public Node CreateNode(Transform parent)
    {
        var node = new Node("mix_" + mType);
        var rt = node.GetComponent<RectTransform>() ?? node.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.LocalScale = Vector3.One;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = UseQuad() ? new Vector2(0, 0.5f) : Vector2.Zero;
        switch (mType)
        {
            case TagType.icon: node.AddComponent<Image>(); break;
            case TagType.emoji: node.AddComponent<ImageAnimation>(); break;
            default: node.AddComponent<EmptyBlock>(); break;
        }
        node.AddComponent<ButtonEx>();
        return node;
    }
}
