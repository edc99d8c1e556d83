/*
 * Turns tagged text into glyph quads plus child nodes in two phases. During a mesh build
 * OnPopulateMesh has ParseText fill the tag map, lays the result out, then walks the quads to give
 * each tag it meets a position or, for links, rectangles. That build raises the dirty flag, and
 * the next Update reuses or creates nodes from those records. Both phases share the tag map, whose
 * keys are quad indices, so the counting in ParseText has to agree with what the generator draws.
 * Nodes are pooled per tag kind, and inactive children beyond a small reserve are destroyed after
 * each rebuild.
 */
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Moonshell.Api.Components;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;
using Moonshell.Res;
using Moonshell.Script;
using Moonshell.Ui.Animation;
using Moonshell.Ui.Controls;

namespace Moonshell.Ui.RichText;

/// <summary>
/// A text whose inline tags <c>&lt;t=kind,…&gt;event&lt;/t&gt;</c> show still icons, animated emoji or
/// clickable coloured links. The mesh build swaps each tag for placeholder markup and records where
/// it landed; the next update places pooled child nodes there. A click hands the tag's event text
/// to <see cref="clickEvent"/>.
/// </summary>
public class TextEmoji : TextEx
{
    private const int SpareChildren = 5;

    /// <summary>
    /// Group 1 is the tag's header, which may hold neither white space nor "&gt;"; group 2 is the
    /// event text, which may span lines and stops at the first closing tag.
    /// "&lt;t=1,a&gt;go&lt;/t&gt;" gives "1,a" and "go".
    /// </summary>
    private static readonly Regex _regex = new(@"<t=([^>\s]+)>([\s\S]*?)</t>", RegexOptions.Compiled);

    /// <summary>
    /// This offset and the scale below are handed to each TagData while the text is parsed, so a
    /// change shows only after another mesh build.
    /// </summary>
    public float yimageOffset;
    public float imgscale = 1.5f;
    public int emojiFrame = 5;

    private readonly Dictionary<int, TagData> _tagDict = new();
    private readonly Dictionary<TagType, List<Node>> _itemPool = new();
    private readonly Vector2 _zero = Vector2.Zero;
    private bool _dirty;
    private readonly UiVertex[] m_TempVerts = new UiVertex[4];
    private readonly ScriptHandlerSlots _scriptClick = new(1);
    private readonly List<Node> _inactive = new();

    /// <summary>Receives the event text of a clicked tag.</summary>
    public Action<string>? clickEvent;

    /// <summary>Tags of the current text, keyed by their first visible character.</summary>
    public IReadOnlyDictionary<int, TagData> Tags => _tagDict;

    /// <summary>Makes <paramref name="function"/> the click callback, releasing the one held before.</summary>
    public void SetClickScript(ScriptFunction? function) => clickEvent = _scriptClick.Bind<string>(0, function);

    /// <summary>
    /// Glyph quads the text generator makes for the stretch [<paramref name="start"/>, <paramref name="end"/>)
    /// of <paramref name="text"/>: what it draws, so that a tag's start index is its quad's index. Only the
    /// markup the generator reads and white space drop out; a refused tag's raw text is drawn, so it counts.
    /// </summary>
    public static int VisibleCount(string text, int start, int end) => TextGenerator.CountQuads(text, start, end, richText: true);

    /// <summary>The text with its accepted tags replaced by placeholders; fills the tag map.</summary>
    public string ParseText(string sourceString)
    {
        _tagDict.Clear();
        var matches = _regex.Matches(sourceString);
        if (matches.Count == 0) return sourceString;
        var output = new StringBuilder(sourceString.Length);
        int srcPos = 0, prevEnd = 0;
        bool converted = false;
        foreach (Match m in matches)
        {
            var tag = new TagData(m.Groups[1].Value, m.Groups[2].Value, fontSize, yimageOffset, imgscale);
            // A refused tag leaves srcPos where it was, so its raw text is counted and copied as
            // part of the next stretch.
            if (tag.mType == TagType.None) continue;
            // The quads before this tag are those up to the end of the previous accepted tag plus
            // the plain ones since. With "ab", a tag of tagLen 1, "cd" and a second tag, the keys
            // are 2 and then 3 + 2 = 5.
            int key = VisibleCount(sourceString, srcPos, m.Index) + prevEnd;
            tag.SetStartIndex(key);
            // An empty link before another tag shares its key; the later tag is the one that can show.
            _tagDict[key] = tag;
            output.Append(sourceString, srcPos, m.Index - srcPos).Append(tag.PopulateText);
            prevEnd = key + tag.tagLen;
            srcPos = m.Index + m.Length;
            converted = true;
        }
        if (!converted) return sourceString;
        output.Append(sourceString, srcPos, sourceString.Length - srcPos);
        return output.ToString();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (font == null)
        {
            vh.Clear();
            return;
        }
        var shown = supportRichText ? ParseText(text) : text;
        // ParseText is what normally empties the map; it is skipped here, so tags of an earlier
        // text would otherwise still match quads.
        if (!supportRichText) _tagDict.Clear();
        UseFitSettings(shown, false);
        var verts = cachedTextGenerator.verts;
        vh.Clear();
        // A tag becomes valid only when the quad at its key turns up below, so one whose quad was
        // not generated gets no node.
        foreach (var tag in _tagDict.Values) tag.SetValid(false);
        if (verts.Count > 0) AddTaggedQuads(vh, verts);
        VisibleLines = cachedTextGenerator.lineCount;
        // Nodes are left to the next Update, so the hierarchy is not changed in the middle of a
        // mesh build.
        _dirty = true;
    }

    private void AddTaggedQuads(VertexHelper vh, List<UiVertex> verts)
    {
        var rounding = PixelRoundingOffset();
        float unitsPerPixel = 1 / pixelsPerUnit;
        var r = rectTransform.rect;
        var pivot = rectTransform.pivot;
        // Glyphs are placed around the pivot; tag nodes are anchored at the rectangle's bottom-left corner.
        var offset = new Vector2(r.Width * pivot.X, r.Height * pivot.Y);
        var link = new LinkBound();
        int count = verts.Count - verts.Count % 4;
        for (int i = 0; i < count; i++)
        {
            var v = verts[i];
            v.Position = new Vector3(v.Position.X * unitsPerPixel, v.Position.Y * unitsPerPixel, v.Position.Z);
            if (rounding != Vector2.Zero) v.Position += new Vector3(rounding, 0);
            m_TempVerts[i & 3] = v;
            // Work happens once per quad, when its fourth corner is in the buffer: i = 7 completes
            // quad 7 / 4 = 1.
            if ((i & 3) != 3) continue;
            int charIndex = i / 4;
            // This comes before the bound step so that a link's first quad is measured, and before
            // the quad is added because it may blank the texture coordinates.
            if (_tagDict.TryGetValue(charIndex, out var tag)) StartTag(tag, ref link, offset);
            if (link.Tag is not null) CalculateHyperlinkBound(ref link, charIndex, offset);
            vh.AddUIVertexQuad(m_TempVerts);
        }
    }

    private void StartTag(TagData tag, ref LinkBound link, Vector2 offset)
    {
        tag.SetValid(true);
        if (!tag.UseQuad())
        {
            tag.ClearBound();
            link = new LinkBound { Tag = tag, LastBottom = float.MaxValue };
            return;
        }
        // All four corners now sample the same texture point, so no glyph shape shows under the
        // picture; the quad still reserves the space.
        for (int k = 0; k < 4; k++) m_TempVerts[k].Uv0 = _zero;
        var (min, max) = QuadBound();
        // The recorded point is the middle of the quad's left edge.
        tag.SetStartPosition(new Vector3(offset.X + min.X, offset.Y + (min.Y + max.Y) / 2, 0));
    }

    private void CalculateHyperlinkBound(ref LinkBound link, int charIndex, Vector2 offset)
    {
        var tag = link.Tag!;
        // Quads without extent would distort the rectangle, so they are not measured, yet they
        // still count towards the link's end below.
        if (!Degenerate())
        {
            var (min, max) = QuadBound();
            var bound = new Vector4(min.X, min.Y, max.X, max.Y);
            if (!link.Open)
            {
                link.Current = bound;
                link.Open = true;
            }
            else if (link.LastBottom != float.MaxValue && max.Y < link.LastBottom)
            {
                // The quad's top is below the previous quad's bottom, so the link has wrapped.
                // With a last bottom of -20, a top of -22 stores the finished line's rectangle and
                // starts another; a top of -5 would widen the current one.
                tag.AddBound(Moved(link.Current, offset));
                link.Current = bound;
            }
            else
            {
                link.Current = new Vector4(MathF.Min(link.Current.X, min.X), MathF.Min(link.Current.Y, min.Y),
                    MathF.Max(link.Current.Z, max.X), MathF.Max(link.Current.W, max.Y));
            }
            link.LastBottom = min.Y;
        }
        // The end index is exclusive: a link with key 2 and end index 5 closes at quad 4, where
        // its last rectangle is stored.
        if (charIndex + 1 != tag.GetEndIndex()) return;
        if (link.Open) tag.AddBound(Moved(link.Current, offset));
        link = default;
    }

    private static Vector4 Moved(Vector4 b, Vector2 offset) => new(b.X + offset.X, b.Y + offset.Y, b.Z + offset.X, b.W + offset.Y);

    private bool Degenerate() =>
        m_TempVerts[0].Position.X == m_TempVerts[1].Position.X && m_TempVerts[0].Position.Y == m_TempVerts[1].Position.Y;

    private (Vector2 Min, Vector2 Max) QuadBound()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in m_TempVerts)
        {
            var p = new Vector2(v.Position.X, v.Position.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    protected override void Update()
    {
        base.Update();
        // Without a font the flag stays set, so the rebuild waits until there is one.
        if (font == null || !_dirty) return;
        _dirty = false;
        RebuildTagNodes();
    }

    private void RebuildTagNodes()
    {
        var t = Transform;
        // Switching off every direct child returns all nodes to their pools, since CreateCommon
        // takes inactive ones; children added by other code are switched off too.
        for (int i = t.ChildCount - 1; i >= 0; i--) t.GetChild(i).Node.SetActive(false);
        foreach (var tag in _tagDict.Values)
        {
            if (!tag.Valid) continue;
            switch (tag.mType)
            {
                case TagType.hyperlink:
                    if (tag._boundList is null) break;
                    // A wrapped link gets one clickable node per line, each sized to its rectangle
                    // and sharing the same event text.
                    foreach (var b in tag._boundList)
                    {
                        var rt = (RectTransform)CreateCommon(tag, false).Transform;
                        rt.sizeDelta = new Vector2(b.Z - b.X, b.W - b.Y);
                        rt.anchoredPosition = new Vector2(b.X, b.Y);
                    }
                    break;
                case TagType.icon:
                    var image = CreateCommon(tag, true).GetComponent<Image>();
                    if (image is not null) image.sprite = zimage.SpriteOf(zxload.addsync(tag.abName, tag.assetName));
                    break;
                case TagType.emoji:
                    var animation = CreateCommon(tag, true).GetComponent<ImageAnimation>();
                    if (animation is not null) SetFrames(animation, tag.abName, tag.assetName);
                    break;
            }
        }
        foreach (var a in Node.GetComponentsInChildren<ImageAnimation>()) a.Framerate = emojiFrame;
        DropSpares(t);
    }

    private static void SetFrames(ImageAnimation animation, string package, string names)
    {
        var frames = new List<Sprite>();
        // An asset name of "a|b|c" gives three frames in that order; names that yield no sprite
        // are left out.
        foreach (var name in names.Split('|'))
            if (zimage.SpriteOf(zxload.addsync(package, name)) is { } s) frames.Add(s);
        animation.Sprites = frames.ToArray();
        animation.sprite = frames.Count > 0 ? frames[0] : null;
    }

    private void DropSpares(Transform t)
    {
        _inactive.Clear();
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).Node;
            if (!child.ActiveSelf) _inactive.Add(child);
        }
        // The first five inactive children survive, whatever their kind; of eight, entries 5 to 7
        // go. Each leaves its pool before it is destroyed, so the pools keep no reference to it.
        for (int i = SpareChildren; i < _inactive.Count; i++)
        {
            foreach (var pool in _itemPool.Values) pool.Remove(_inactive[i]);
            DestroyImmediate(_inactive[i]);
        }
        _inactive.Clear();
    }

    /// <summary>An inactive pooled node for the tag's kind (a new one when there is none), switched on and wired to the click.</summary>
    public Node CreateCommon(TagData tData, bool bsetrect)
    {
        if (!_itemPool.TryGetValue(tData.mType, out var pool)) _itemPool[tData.mType] = pool = new List<Node>();
        Node? node = null;
        foreach (var n in pool)
        {
            if (IsAlive(n) && !n.ActiveSelf)
            {
                node = n;
                break;
            }
        }
        if (node is null)
        {
            node = tData.CreateNode(Transform);
            pool.Add(node);
        }
        node.SetActive(true);
        if (bsetrect && node.Transform is RectTransform rt)
        {
            rt.sizeDelta = new Vector2(tData.Width, tData.Height);
            rt.anchoredPosition = new Vector2(tData.StartPosition.X, tData.StartPosition.Y);
        }
        if (node.GetComponent<ButtonEx>() is { } button)
        {
            // A reused node still carries the listener of its former tag, which would send the old
            // event text as well.
            button.onClick.RemoveAllListeners();
            var eventName = tData.eventName;
            button.onClick.AddListener(() =>
            {
                // The callback is looked up at the click, so replacing it also affects nodes
                // already wired.
                clickEvent?.Invoke(eventName);
                Log.Info("OnClick:" + eventName);
            });
        }
        return node;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Dropped before the script function is released, so a late click cannot call a disposed
        // one.
        clickEvent = null;
        _scriptClick.ReleaseAll();
    }

    /// <summary>The link being measured during a mesh build.</summary>
    private struct LinkBound
    {
        public TagData? Tag;
        public Vector4 Current;
        /// <summary>
        /// True once Current holds a measured quad; until then there is no rectangle to widen or
        /// store.
        /// </summary>
        public bool Open;
        public float LastBottom;
    }
}
