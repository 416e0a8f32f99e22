namespace Tapfall.Engine.Raylib;

/// <summary>One laid-out line: its code points, width and top, in pixels.</summary>
internal sealed class TextLine
{
    public List<int> CodePoints { get; } = new(64); // a long line, so one rarely grows
    public float Width { get; set; }
    public float Top { get; set; }
}

/// <summary>A text broken into lines for one atlas and wrap width.</summary>
internal sealed class TextLayout
{
    public List<TextLine> Lines { get; } = new(4);
    public float Height { get; set; }
    public long LastUsedFrame { get; set; }
}

/// <summary>
/// Lays text out into lines (explicit breaks, and greedy wrapping at spaces or between Han
/// and kana characters, never before a closing mark), cached so a frame that draws the same texts allocates
/// nothing. Layouts not drawn for half a second are kept for reuse, so a label whose text changes every
/// frame (a score counting up) lays out its new texts from the spares without allocating.
/// </summary>
internal sealed class TextLayouts
{
    private readonly Dictionary<(FontAtlas, string, int, int), TextLayout> cache = new(256);
    private readonly Stack<TextLayout> spareLayouts = new();
    private readonly Stack<TextLine> spareLines = new();
    private readonly List<(FontAtlas, string, int, int)> stale = new(256);
    private readonly List<int> cps = new(256);
    private long frame;

    // Enough spares made up front for the bursts of new texts a popup's zoom or a score count-up makes.
    public TextLayouts()
    {
        for (var i = 0; i < 96; i++)
        {
            spareLayouts.Push(new TextLayout());
            spareLines.Push(new TextLine());
        }
    }

    public int Count => cache.Count;

    public TextLayout Get(FontAtlas atlas, string text, float wrapWidth, float lineSpacing)
    {
        var wrapKey = float.IsInfinity(wrapWidth) ? -1 : (int)wrapWidth;
        var key = (atlas, text, wrapKey, (int)(lineSpacing * 100));
        if (cache.TryGetValue(key, out var layout))
        {
            layout.LastUsedFrame = frame;
            return layout;
        }
        layout = spareLayouts.Count > 0 ? spareLayouts.Pop() : new TextLayout();
        Build(layout, atlas, text, wrapWidth, lineSpacing);
        layout.LastUsedFrame = frame;
        cache[key] = layout;
        return layout;
    }

    public void EndFrame()
    {
        frame++;
        // Soon, so a count-up's spent texts come back to the spares before they run out.
        if (frame % 15 != 0) return;
        stale.Clear();
        foreach (var (k, v) in cache)
            if (frame - v.LastUsedFrame > 30) stale.Add(k);
        foreach (var k in stale)
        {
            var layout = cache[k];
            cache.Remove(k);
            Recycle(layout);
        }
    }

    private void Recycle(TextLayout layout)
    {
        foreach (var line in layout.Lines)
        {
            line.CodePoints.Clear();
            spareLines.Push(line);
        }
        layout.Lines.Clear();
        spareLayouts.Push(layout);
    }

    private void Build(TextLayout layout, FontAtlas atlas, string text, float wrapWidth, float lineSpacing)
    {
        var advance = atlas.PixelSize * 1.2f * Math.Max(0.1f, lineSpacing);
        var lines = layout.Lines;
        var begin = 0;
        while (true)
        {
            // One paragraph: up to the next line break ("\r\n" or "\n").
            var end = text.IndexOf('\n', begin);
            if (end < 0) end = text.Length;
            var stop = end > begin && text[end - 1] == '\r' ? end - 1 : end;
            cps.Clear();
            for (var i = begin; i < stop; i++) cps.Add(TextRunes.CodePointAt(text, ref i));
            var start = 0;
            while (true)
            {
                var (last, width) = Fit(atlas, cps, start, wrapWidth);
                // Spaces at a wrap point vanish.
                var keep = last;
                while (keep > start && cps[keep - 1] == ' ') { width -= Advance(atlas, ' '); keep--; }
                var line = spareLines.Count > 0 ? spareLines.Pop() : new TextLine();
                for (var i = start; i < keep; i++) line.CodePoints.Add(cps[i]);
                line.Width = width;
                line.Top = lines.Count * advance;
                lines.Add(line);
                start = last;
                while (start < cps.Count && cps[start] == ' ') start++;
                if (start >= cps.Count) break;
            }
            if (end >= text.Length) break;
            begin = end + 1;
        }
        layout.Height = lines.Count == 0 ? 0 : (lines.Count - 1) * advance + atlas.PixelSize;
    }

    // The end of the longest run from start that fits, broken at a space or before/after a wide character.
    private static (int End, float Width) Fit(FontAtlas atlas, List<int> cps, int start, float wrap)
    {
        float width = 0, widthAtBreak = 0;
        var lastBreak = -1;
        for (var i = start; i < cps.Count; i++)
        {
            var a = Advance(atlas, cps[i]);
            if (width + a > wrap && i > start)
            {
                if (lastBreak > start) return (lastBreak, widthAtBreak);
                return (i, width);
            }
            width += a;
            if (cps[i] == ' ' || BreaksAfter(cps, i)) { lastBreak = i + 1; widthAtBreak = width; }
        }
        return (cps.Count, width);
    }

    // Between two characters one of which is wide, unless that leaves a closing mark at a line's
    // start or an opening one at its end (an "！" alone on the next line).
    private static bool BreaksAfter(List<int> cps, int i)
    {
        if (i + 1 >= cps.Count) return IsWide(cps[i]);
        var next = cps[i + 1];
        if (!IsWide(cps[i]) && !IsWide(next)) return false;
        return !ClosesOrTrails(next) && !Opens(cps[i]);
    }

    private static bool ClosesOrTrails(int cp) => cp switch
    {
        '!' or '?' or '.' or ',' or ':' or ';' or ')' or ']' or '}' or '%' => true,
        '、' or '。' or '，' or '．' or '！' or '？' or '：' or '；' or '）' or '］' or '｝' or '」' or '』' or '】' or '〉' or '》' or '〕' => true,
        'ー' or '…' or '・' or '々' or 'ゝ' or 'ゞ' or 'ヽ' or 'ヾ' => true,
        'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or 'ゎ' => true,
        'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ' or 'ヮ' or 'ヵ' or 'ヶ' => true,
        _ => false,
    };

    private static bool Opens(int cp) => cp is '(' or '[' or '{' or '（' or '［' or '｛' or '「' or '『' or '【' or '〈' or '《' or '〔';

    private static float Advance(FontAtlas atlas, int cp) => atlas.TryGet(cp, out var g) ? g.Advance : 0f;

    // Han and kana may break between any two characters. Korean puts blanks between its words and
    // breaks there, as its readers expect; a word wider than the line still breaks where it must.
    private static bool IsWide(int cp) => cp is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF;
}
