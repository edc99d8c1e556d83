/*
 * Turns a string and its settings into positioned glyph quads, line records and caret places.
 * Populate returns early for an unchanged request; otherwise the text is parsed into items, the
 * items are broken into line spans at a pixel size, and vertices are emitted from both. Best fit
 * repeats only the layout step over the same items. The size queries and the visible-character
 * count stop after layout, but they overwrite the same item and span buffers, so calls on one
 * instance must not overlap and parsing must come before layout.
 */
using System.Numerics;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Ui;

/// <summary>
/// Lays a text out in a rectangle and produces its glyph quads: four vertices (top-left,
/// top-right, bottom-right, bottom-left) per visible character, none for markup or white space,
/// so the n-th quad is the n-th character that shows. Positions are pixels relative to the
/// rectangle's pivot, y up. A generator keeps its last result and regenerates only when the text
/// or the settings change.
/// </summary>
public sealed class TextGenerator
{
    private enum ItemKind : byte { Glyph, Space, Newline, Quad }

    /// <summary>
    /// One unit of the source text that is drawn or takes up space. Parsing fills the upper fields
    /// once; layout rewrites PixelSize, X and Advance for each size tried.
    /// </summary>
    private struct Item
    {
        /// <summary>
        /// Src and SrcLen count chars of the source string: 2 for a surrogate pair, the whole tag
        /// for a quad placeholder.
        /// </summary>
        public int Src;
        public int SrcLen;
        public int Codepoint;
        public ItemKind Kind;
        /// <summary>Size from a size tag; 0 follows the text's (possibly best-fit) size.</summary>
        public float SizeOverride;
        public FontStyle Style;
        public Color32 Color;
        public float QuadWidth;
        public ResolvedGlyph Glyph;
        // Layout results.
        public int PixelSize;
        /// <summary>
        /// Pen position in pixels from the line's left edge, before alignment is applied.
        /// </summary>
        public float X;
        public float Advance;
    }

    private struct LineSpan
    {
        public int First, End; // item range [First, End)
        /// <summary>
        /// Width leaves out trailing spaces. Natural is the line height without spacing, and Height
        /// is Natural times the line spacing.
        /// </summary>
        public float Width, Ascent, Descent, Natural, Height;
        public int StartCharIdx;
    }

    /// <summary>
    /// Sideways shift per pixel above the baseline: a top edge 20 pixels up moves right by 4.2.
    /// </summary>
    private const float ItalicShear = 0.21f;
    /// <summary>
    /// Slack in pixels for float error, so a line exactly as wide or as tall as its box still fits.
    /// </summary>
    private const float Epsilon = 0.001f;

    /// <summary>
    /// Only the first _itemCount entries are current; the array is reused and may hold leftovers of
    /// longer texts beyond them.
    /// </summary>
    private Item[] _items = new Item[64];
    private int _itemCount;
    private readonly List<LineSpan> _spans = new();
    /// <summary>
    /// The enclosing sizes, and below the enclosing colours, to return to when a tag closes.
    /// </summary>
    private readonly List<float> _sizeStack = new();
    private readonly List<Color32> _colorStack = new();

    private string? _lastText;
    private TextGenerationSettings _lastSettings;
    private int _lastAtlasGeneration = -1;

    public List<UiVertex> verts { get; } = new();
    public List<UILineInfo> lines { get; } = new();
    public List<UICharInfo> characters { get; } = new();

    public int lineCount => lines.Count;

    /// <summary>Characters of the source text, markup and white space included, up to the first one cut off.</summary>
    public int characterCountVisible { get; private set; }

    public int vertexCount => verts.Count;

    /// <summary>
    /// In units before scaling. It equals the plain font size when best fit is off.
    /// </summary>
    public int fontSizeUsedForBestFit { get; private set; }

    /// <summary>Forgets the cached result so the next call regenerates.</summary>
    public void Invalidate() => _lastText = null;

    /// <summary>Generates unless the text and settings are those of the last call and the atlas is unchanged.</summary>
    public bool PopulateWithErrors(string text, in TextGenerationSettings settings) => Populate(text, settings);

    public bool Populate(string? text, in TextGenerationSettings settings)
    {
        text ??= "";
        var font = settings.font ?? throw new ArgumentException("Text generation needs a font.", nameof(settings));
        // The atlas generation is part of the cache key because the stored vertices hold atlas
        // coordinates.
        if (_lastText != null && _lastText == text && _lastSettings.Equals(settings) && _lastAtlasGeneration == font.Atlas.Generation)
            return true;

        // A glyph added while emitting may grow the atlas and stale the coordinates already
        // written; the generation counter tells, and the emission starts over.
        for (int attempt = 0; attempt < 4; attempt++)
        {
            int generation = font.Atlas.Generation;
            Generate(text, settings, font);
            if (generation == font.Atlas.Generation) break;
        }
        font.Atlas.Apply();
        _lastText = text;
        _lastSettings = settings;
        _lastAtlasGeneration = font.Atlas.Generation;
        return true;
    }

    /// <summary>
    /// How many source characters the settings show, without rasterising or emitting anything:
    /// the cheap test for fitting searches. The last generated result stays as it was.
    /// </summary>
    public int CountVisibleCharacters(string? text, in TextGenerationSettings settings)
    {
        var font = settings.font ?? throw new ArgumentException("Text generation needs a font.", nameof(settings));
        text ??= "";
        // Lays out at settings.fontSize even when best fit is on, so a caller can try sizes of its
        // own.
        Parse(text, settings, font);
        return Layout(text, settings, font, settings.fontSize);
    }

    /// <summary>
    /// How many glyph quads the stretch [<paramref name="start"/>, <paramref name="end"/>) of
    /// <paramref name="text"/> gives, by the rules <see cref="Populate"/> follows: one per character
    /// (a surrogate pair is one) and per quad placeholder, none for white space or for a tag it reads
    /// as markup. Anything else that looks like a tag is drawn as written, so it counts. Laid-out
    /// truncation is not considered.
    /// </summary>
    public static int CountQuads(string text, int start, int end, bool richText)
    {
        int n = 0;
        for (int i = start; i < end;)
        {
            char c = text[i];
            // A tag that runs past the end of the stretch is not taken as markup; its characters
            // are then counted one by one.
            if (c == '<' && richText && TextMarkup.TryParse(text, i, default, out var tag) && i + tag.Length <= end)
            {
                if (tag.Kind == MarkupTagKind.Quad) n++;
                i += tag.Length;
                continue;
            }
            if (!DrawsNothing(c)) n++;
            i += char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
        }
        return n;
    }

    /// <summary>
    /// Must agree with the characters Parse marks as Newline or Space, or CountQuads would drift
    /// from the quads emitted.
    /// </summary>
    private static bool DrawsNothing(char c) => c is '\n' or ' ' or '\t' or '\r';

    /// <summary>Width of the widest line, unwrapped, in pixels. The last generated result stays as it was.</summary>
    public float GetPreferredWidth(string? text, TextGenerationSettings settings)
    {
        // The settings are a by-value copy, so these overrides do not reach the caller.
        settings.horizontalOverflow = HorizontalWrapMode.Overflow;
        settings.verticalOverflow = VerticalWrapMode.Overflow;
        settings.resizeTextForBestFit = false;
        var font = settings.font ?? throw new ArgumentException("Text generation needs a font.", nameof(settings));
        Parse(text ?? "", settings, font);
        Layout(text ?? "", settings, font, settings.fontSize);
        float width = 0;
        foreach (var span in _spans) width = Math.Max(width, span.Width);
        return width;
    }

    /// <summary>Height of every line wrapped at the settings' width, in pixels.</summary>
    public float GetPreferredHeight(string? text, TextGenerationSettings settings)
    {
        settings.verticalOverflow = VerticalWrapMode.Overflow;
        settings.resizeTextForBestFit = false;
        var font = settings.font ?? throw new ArgumentException("Text generation needs a font.", nameof(settings));
        Parse(text ?? "", settings, font);
        Layout(text ?? "", settings, font, settings.fontSize);
        // The last line counts without its spacing. Three lines of natural height 20 at spacing
        // 1.5 give 30 + 30 + 20 = 80. Emit adds up its total by the same rule.
        float height = 0;
        for (int i = 0; i < _spans.Count; i++)
            height += i == _spans.Count - 1 ? _spans[i].Natural : _spans[i].Height;
        return height;
    }

    private void Generate(string text, in TextGenerationSettings settings, Font font)
    {
        Parse(text, settings, font);
        int size = settings.fontSize;
        if (settings.resizeTextForBestFit && settings.resizeTextMinSize <= settings.resizeTextMaxSize)
        {
            // Largest size that shows the whole text; fitting shrinks as the size grows.
            int lo = Math.Max(1, settings.resizeTextMinSize), hi = Math.Max(lo, settings.resizeTextMaxSize);
            // The minimum stands when nothing fits. For 10 to 40 the first try is 25; a fit moves
            // on to 33, a miss to 17.
            size = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                // A truncated layout returns where its first hidden line starts. For "a\n" the
                // empty last line starts at 2, the text's length, so losing that line alone still
                // counts as a fit.
                if (Layout(text, settings, font, mid) == text.Length) { size = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
        }
        fontSizeUsedForBestFit = size;
        // Laid out once more because the last size tried may not be the chosen one, and Emit reads
        // the spans and item positions left by the latest layout.
        characterCountVisible = Layout(text, settings, font, size);
        Emit(text, settings, font);
    }

    private void Parse(string text, in TextGenerationSettings settings, Font font)
    {
        _itemCount = 0;
        _sizeStack.Clear();
        _colorStack.Clear();
        // Counters rather than flags, so an inner closing tag does not end an outer one. A bold or
        // italic base style starts its counter at 1.
        int bold = (settings.fontStyle & FontStyle.Bold) != 0 ? 1 : 0;
        int italic = (settings.fontStyle & FontStyle.Italic) != 0 ? 1 : 0;
        var color = settings.color.ToColor32();
        float sizeOverride = 0;

        for (int i = 0; i < text.Length;)
        {
            char c = text[i];
            if (c == '<' && settings.richText && TextMarkup.TryParse(text, i, color, out var tag))
            {
                if (tag.Kind == MarkupTagKind.Quad)
                {
                    ref var q = ref Add();
                    // A placeholder takes its size from its own tag, not from an enclosing size
                    // tag.
                    q = new Item { Src = i, SrcLen = tag.Length, Kind = ItemKind.Quad, SizeOverride = tag.Size, QuadWidth = tag.Width, Color = color, Style = StyleOf(bold, italic) };
                }
                else Apply(tag, ref bold, ref italic, ref sizeOverride, ref color, settings);
                i += tag.Length;
                continue;
            }

            int cp = c, len = 1;
            // An unpaired surrogate stays a single item with its raw value as code point.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(c, text[i + 1]);
                len = 2;
            }
            ref var it = ref Add();
            it = new Item { Src = i, SrcLen = len, Codepoint = cp, SizeOverride = sizeOverride, Color = color, Style = StyleOf(bold, italic) };
            it.Kind = c switch
            {
                '\n' => ItemKind.Newline,
                ' ' or '\t' or '\r' => ItemKind.Space,
                _ => ItemKind.Glyph,
            };
            // A tab borrows the space glyph and so is one space wide. Newline and carriage return
            // get no glyph, and layout must not read one for them.
            if (it.Kind == ItemKind.Glyph || c == ' ' || c == '\t') it.Glyph = font.Resolve(c == '\t' ? ' ' : cp, it.Style);
            i += len;
        }
    }

    private void Apply(in MarkupTag tag, ref int bold, ref int italic, ref float size, ref Color32 color, in TextGenerationSettings settings)
    {
        switch (tag.Kind)
        {
            // Held at zero, so surplus closing tags do not cancel a later opening one.
            case MarkupTagKind.Bold: bold = Math.Max(0, bold + (tag.Closing ? -1 : 1)); break;
            case MarkupTagKind.Italic: italic = Math.Max(0, italic + (tag.Closing ? -1 : 1)); break;
            case MarkupTagKind.Size:
                // With size 20 nested in size 30, the stack holds 0 and 30; the first closing tag
                // brings back 30 and the second 0, the text's own size. A closing tag with nothing
                // open is ignored.
                if (!tag.Closing) { _sizeStack.Add(size); size = tag.Size; }
                else if (_sizeStack.Count > 0) { size = _sizeStack[^1]; _sizeStack.RemoveAt(_sizeStack.Count - 1); }
                break;
            case MarkupTagKind.Color:
                if (!tag.Closing) { _colorStack.Add(color); color = tag.Color; }
                else if (_colorStack.Count > 0) { color = _colorStack[^1]; _colorStack.RemoveAt(_colorStack.Count - 1); }
                else color = settings.color.ToColor32();
                break;
        }
    }

    private static FontStyle StyleOf(int bold, int italic) =>
        (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0);

    /// <summary>
    /// The reference points into the current array, so finish with it before the next Add, which
    /// may move the items to a larger one.
    /// </summary>
    private ref Item Add()
    {
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        return ref _items[_itemCount++];
    }

    /// <summary>
    /// MathF.Round takes halves to the even neighbour: size 10 at scale 1.25 is 12.5 and becomes
    /// 12. The lower bound of 1 covers size 0.
    /// </summary>
    private static int PixelSizeOf(float size, float scale) => Math.Max(1, (int)MathF.Round(size * scale));

    /// <summary>
    /// Characters that allow a line break beside them without a space, subject to the punctuation
    /// rules in Layout.
    /// </summary>
    private static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FA1F;

    private const string ClosingPunctuation = "，。、；：！？）」』】》〉〕｝］,.;:!?)]}";
    private const string OpeningPunctuation = "（「『【《〈〔｛［";

    /// <summary>
    /// The range check must precede the cast, which would cut 0x2002C down to 0x002C, a comma.
    /// </summary>
    private static bool IsClosingPunctuation(int cp) => cp < 0x10000 && ClosingPunctuation.Contains((char)cp);

    private static bool IsOpeningPunctuation(int cp) => cp < 0x10000 && OpeningPunctuation.Contains((char)cp);

    /// <summary>Breaks the parsed text into lines at the given base size; returns the visible character count.</summary>
    private int Layout(string text, in TextGenerationSettings settings, Font font, int baseSize)
    {
        _spans.Clear();
        float scale = settings.scaleFactor > 0 ? settings.scaleFactor : 1;
        float maxWidth = settings.generationExtents.X * scale;
        bool wrap = settings.horizontalOverflow == HorizontalWrapMode.Wrap;
        int basePixels = PixelSizeOf(baseSize, scale);
        float lineSpacing = settings.lineSpacing > 0 ? settings.lineSpacing : 1;

        // lastBreak is the item that could start the next line, -1 while there is none. prevGlyph
        // is the item to kern against; spaces, placeholders and line ends reset it.
        int lineStart = 0, lastBreak = -1, prevGlyph = -1;
        float x = 0;
        for (int i = 0; i < _itemCount;)
        {
            ref var it = ref _items[i];
            it.PixelSize = it.SizeOverride > 0 ? PixelSizeOf(it.SizeOverride, scale) : basePixels;
            if (it.Kind == ItemKind.Newline)
            {
                it.X = x;
                it.Advance = 0;
                // The newline belongs to the line it ends, so a text ending in one gets a further,
                // empty line.
                CloseLine(lineStart, i + 1, font, basePixels);
                lineStart = i + 1;
                lastBreak = prevGlyph = -1;
                x = 0;
                i++;
                continue;
            }

            float advance;
            if (it.Kind == ItemKind.Quad) advance = it.PixelSize * it.QuadWidth;
            else if (it.Codepoint == '\r') advance = 0;
            else
            {
                // Measured with the glyph's own face, which can differ between items. Synthetic
                // bold takes one extra pixel.
                advance = it.Glyph.Face.Advance(it.Glyph.Glyph, it.PixelSize) + (it.Glyph.SyntheticBold ? 1 : 0);
                if (prevGlyph >= 0 && i > lineStart)
                {
                    ref var prev = ref _items[prevGlyph];
                    // Kerning applies only between glyphs of the same face and pixel size.
                    if (prev.Glyph.Face == it.Glyph.Face && prev.PixelSize == it.PixelSize)
                        x += it.Glyph.Face.Kerning(prev.Glyph.Glyph, it.Glyph.Glyph, it.PixelSize);
                }
            }

            bool breakable = it.Kind == ItemKind.Quad || IsCjk(it.Codepoint);
            // No line starts with closing punctuation, and none ends with an opening one.
            if (breakable && i > lineStart && !IsClosingPunctuation(it.Codepoint)
                && !(_items[i - 1].Kind == ItemKind.Glyph && IsOpeningPunctuation(_items[i - 1].Codepoint)))
                lastBreak = i;
            // Spaces never wrap; they hang past the edge instead. Requiring i > lineStart keeps at
            // least one item on each line, so the loop moves on even when the width is zero.
            if (wrap && it.Kind != ItemKind.Space && i > lineStart && x + advance > maxWidth + Epsilon)
            {
                // With 10-pixel letters and a width of 80, "hello world" overflows at item 8, and
                // lastBreak is 6, so "world" moves down whole. Without a break point the word is
                // split at i.
                int breakAt = lastBreak > lineStart ? lastBreak : i;
                // Closing punctuation that would start the line takes the character before it along.
                if (breakAt > lineStart + 1 && _items[breakAt].Kind == ItemKind.Glyph && IsClosingPunctuation(_items[breakAt].Codepoint))
                    breakAt--;
                CloseLine(lineStart, breakAt, font, basePixels);
                lineStart = breakAt;
                lastBreak = prevGlyph = -1;
                x = 0;
                // Goes back to the break and measures the moved items again, since their positions
                // and kerning belonged to the old line.
                i = breakAt;
                continue;
            }

            it.X = x;
            it.Advance = advance;
            x += advance;
            prevGlyph = it.Kind == ItemKind.Glyph ? i : -1;
            // A break is allowed after a space, and after a breakable item that is not opening
            // punctuation.
            if (it.Kind == ItemKind.Space || breakable && !IsOpeningPunctuation(it.Codepoint)) lastBreak = i + 1;
            i++;
        }
        // Runs even with no items left, so an empty text still has one line.
        CloseLine(lineStart, _itemCount, font, basePixels);

        if (settings.verticalOverflow == VerticalWrapMode.Overflow) return text.Length;
        float maxHeight = settings.generationExtents.Y * scale, top = 0;
        for (int l = 0; l < _spans.Count; l++)
        {
            // Tested with Natural, so spacing below the last line cannot push it out. With natural
            // height 20, spacing 1.5 and a box of 75, the third line would end at 80 and is cut.
            // Even the first line can be cut, leaving no spans.
            if (top + _spans[l].Natural > maxHeight + Epsilon)
            {
                int cut = _spans[l].StartCharIdx;
                _spans.RemoveRange(l, _spans.Count - l);
                return cut;
            }
            top += _spans[l].Height;
        }
        return text.Length;

        void CloseLine(int first, int end, Font f, int pixels)
        {
            var span = new LineSpan { First = first, End = end };
            // Starts right after the previous item's source, not at the first item, so tags
            // opening a line belong to it: in "a\n<b>c</b>" the second line starts at 2.
            span.StartCharIdx = _spans.Count == 0 ? 0 : first > 0 ? _items[first - 1].Src + _items[first - 1].SrcLen : 0;
            float asc = 0, desc = 0, natural = 0;
            bool any = false;
            for (int k = first; k < end; k++)
            {
                ref var item = ref _items[k];
                // A newline gives the line its height only when it stands alone; after other items
                // it adds nothing.
                if (item.Kind == ItemKind.Newline && k > first) continue;
                int px = item.PixelSize > 0 ? item.PixelSize : pixels;
                // Heights come from the text's font rather than the glyph's face, so a glyph from
                // another face does not change the line height.
                asc = Math.Max(asc, f.Ascent(px));
                desc = Math.Max(desc, f.Descent(px));
                natural = Math.Max(natural, f.LineHeight(px));
                any = true;
                // Spaces are left out, so trailing ones do not shift centred or right-aligned
                // lines. Inner ones still count through the X of what follows.
                if (item.Kind is ItemKind.Glyph or ItemKind.Quad) span.Width = Math.Max(span.Width, item.X + item.Advance);
            }
            if (!any)
            {
                asc = f.Ascent(pixels);
                desc = f.Descent(pixels);
                natural = f.LineHeight(pixels);
            }
            span.Ascent = asc;
            span.Descent = desc;
            span.Natural = natural;
            span.Height = natural * lineSpacing;
            _spans.Add(span);
        }
    }

    private void Emit(string text, in TextGenerationSettings settings, Font font)
    {
        verts.Clear();
        lines.Clear();
        characters.Clear();
        float scale = settings.scaleFactor > 0 ? settings.scaleFactor : 1;
        float w = settings.generationExtents.X * scale, h = settings.generationExtents.Y * scale;
        // Edges relative to the pivot, y up: a width of 200 with pivot 0.5 puts the left edge at
        // -100.
        float left = -settings.pivot.X * w, bottom = -settings.pivot.Y * h, topEdge = bottom + h;

        float total = 0;
        for (int l = 0; l < _spans.Count; l++) total += l == _spans.Count - 1 ? _spans[l].Natural : _spans[l].Height;
        int anchor = (int)settings.textAnchor;
        int column = anchor % 3, row = anchor / 3;
        // Text taller than the box sticks out evenly at both ends when centred, at the bottom when
        // top-aligned and at the top when bottom-aligned.
        float top = row switch
        {
            0 => topEdge,
            1 => topEdge - (h - total) / 2,
            _ => bottom + total,
        };
        // Line tops, line starts and baselines are rounded so that glyph bitmaps fall on whole
        // pixels.
        top = MathF.Round(top);

        var atlas = font.Atlas;
        var blank = atlas.Uv(0.5f, 0.5f);
        // One entry more than the text has characters; the last is the caret place after the end.
        for (int i = 0; i <= text.Length; i++) characters.Add(default);

        foreach (var span in _spans)
        {
            float lineX = column switch
            {
                0 => left,
                1 => left + (w - span.Width) / 2,
                _ => left + w - span.Width,
            };
            lineX = MathF.Round(lineX);
            float baseline = MathF.Round(top - span.Ascent);
            lines.Add(new UILineInfo { startCharIdx = span.StartCharIdx, height = span.Height, topY = top });

            for (int k = span.First; k < span.End; k++)
            {
                ref var it = ref _items[k];
                float penX = lineX + it.X;
                // Each char of an item gets the same caret place, but only the first carries the
                // width, so a surrogate pair is not counted twice.
                for (int s = 0; s < it.SrcLen && it.Src + s < characters.Count; s++)
                    characters[it.Src + s] = new UICharInfo { cursorPos = new Vector2(penX, top), charWidth = s == 0 ? it.Advance : 0 };

                if (it.Kind == ItemKind.Quad)
                {
                    float size = it.PixelSize;
                    // Centres the placeholder between the font's ascent and descent at its size.
                    // Both corners share one atlas coordinate, so the box has no glyph image.
                    float mid = baseline + (font.Ascent(it.PixelSize) - font.Descent(it.PixelSize)) / 2;
                    AddQuad(penX, mid + size / 2, penX + it.Advance, mid - size / 2, blank, blank, it.Color, 0, 0);
                }
                else if (it.Kind == ItemKind.Glyph)
                {
                    // May add a glyph and so change the atlas generation, which makes Populate run
                    // the pass again.
                    var g = atlas.GetOrAdd(it.Glyph.Face, it.Glyph.Glyph, it.PixelSize, it.Glyph.SyntheticBold);
                    float x0 = MathF.Round(penX + g.BearingX), y0 = baseline + g.BearingTop;
                    float shear = it.Glyph.SyntheticItalic ? ItalicShear : 0;
                    // The slant grows with the distance from the baseline, so parts below it lean
                    // left: an edge 5 pixels under it shifts by -1.05.
                    AddQuad(x0, y0, x0 + g.Width, y0 - g.Height,
                        atlas.Uv(g.X, g.Y), atlas.Uv(g.X + g.Width, g.Y + g.Height), it.Color,
                        shear * (y0 - baseline), shear * (y0 - g.Height - baseline));
                }
            }
            top -= span.Height;
        }
        FillMarkupGaps(text.Length);
    }

    // Markup characters take the caret place of whatever follows them.
    private void FillMarkupGaps(int length)
    {
        var next = characters[length];
        if (_itemCount > 0 && _spans.Count > 0)
        {
            var lastSpan = _spans[^1];
            if (lastSpan.End > lastSpan.First)
            {
                // The end caret sits at the right edge of the last item laid out. An empty last
                // line has no such item, hence the check.
                ref var last = ref _items[lastSpan.End - 1];
                var at = characters[last.Src];
                next = new UICharInfo { cursorPos = at.cursorPos + new Vector2(last.Advance, 0) };
                characters[length] = next;
            }
        }
        int item = _itemCount - 1;
        // Walks backwards so that next is already known for a gap. In "<b>ab</b>" the closing tag
        // takes the end caret and the opening tag takes the place of "a", all with zero width.
        for (int i = length - 1; i >= 0; i--)
        {
            while (item >= 0 && _items[item].Src > i) item--;
            bool covered = item >= 0 && _items[item].Src <= i && i < _items[item].Src + _items[item].SrcLen;
            if (covered) next = characters[i];
            else characters[i] = new UICharInfo { cursorPos = next.cursorPos };
        }
    }

    /// <summary>
    /// The corner order is fixed: AddGlyphQuads in Text reads the list in groups of four, and the
    /// shears move only the x of the top and bottom edges.
    /// </summary>
    private void AddQuad(float x0, float y0, float x1, float y1, Vector2 uvTopLeft, Vector2 uvBottomRight, Color32 color, float shearTop, float shearBottom)
    {
        verts.Add(new UiVertex(new Vector3(x0 + shearTop, y0, 0), color, uvTopLeft));
        verts.Add(new UiVertex(new Vector3(x1 + shearTop, y0, 0), color, new Vector2(uvBottomRight.X, uvTopLeft.Y)));
        verts.Add(new UiVertex(new Vector3(x1 + shearBottom, y1, 0), color, uvBottomRight));
        verts.Add(new UiVertex(new Vector3(x0 + shearBottom, y1, 0), color, new Vector2(uvTopLeft.X, uvBottomRight.Y)));
    }
}
