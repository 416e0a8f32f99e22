namespace Tapfall.Engine.RaylibHost;

/// <summary>One laid-out line: its code points, width and top, in pixels.</summary>
internal sealed record TextLine(int[] CodePoints, float Width, float Top);

/// <summary>A text broken into lines for one atlas and wrap width.</summary>
internal sealed record TextLayout(IReadOnlyList<TextLine> Lines, float Height)
{
    public long LastUsedFrame { get; set; }
}

/// <summary>
/// Lays text out into lines (explicit breaks, and greedy wrapping at spaces or between wide
/// characters), cached so a frame that draws the same texts allocates nothing.
/// </summary>
internal sealed class TextLayouts
{
    private readonly Dictionary<(FontAtlas, string, int, int), TextLayout> cache = new();
    private long frame;

    public TextLayout Get(FontAtlas atlas, string text, float wrapWidth, float lineSpacing)
    {
        var wrapKey = float.IsInfinity(wrapWidth) ? -1 : (int)wrapWidth;
        var key = (atlas, text, wrapKey, (int)(lineSpacing * 100));
        if (cache.TryGetValue(key, out var layout))
        {
            layout.LastUsedFrame = frame;
            return layout;
        }
        layout = Build(atlas, text, wrapWidth, lineSpacing);
        layout.LastUsedFrame = frame;
        cache[key] = layout;
        return layout;
    }

    public void EndFrame()
    {
        frame++;
        if (frame % 300 != 0) return;
        List<(FontAtlas, string, int, int)>? stale = null;
        foreach (var (k, v) in cache)
            if (frame - v.LastUsedFrame > 300) (stale ??= new()).Add(k);
        if (stale != null) foreach (var k in stale) cache.Remove(k);
    }

    private static TextLayout Build(FontAtlas atlas, string text, float wrapWidth, float lineSpacing)
    {
        var advance = atlas.PixelSize * 1.2f * Math.Max(0.1f, lineSpacing);
        var lines = new List<TextLine>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var cps = new List<int>();
            for (var i = 0; i < paragraph.Length; i++) cps.Add(TextRunes.CodePointAt(paragraph, ref i));
            var start = 0;
            while (true)
            {
                var (end, width) = Fit(atlas, cps, start, wrapWidth);
                var line = cps.GetRange(start, end - start);
                // Spaces at a wrap point vanish.
                while (line.Count > 0 && line[^1] == ' ') { width -= Advance(atlas, ' '); line.RemoveAt(line.Count - 1); }
                lines.Add(new TextLine(line.ToArray(), width, lines.Count * advance));
                start = end;
                while (start < cps.Count && cps[start] == ' ') start++;
                if (start >= cps.Count) break;
            }
        }
        var height = lines.Count == 0 ? 0 : (lines.Count - 1) * advance + atlas.PixelSize;
        return new TextLayout(lines, height);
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
            if (cps[i] == ' ' || IsWide(cps[i])) { lastBreak = i + 1; widthAtBreak = width; }
            else if (i + 1 < cps.Count && IsWide(cps[i + 1])) { lastBreak = i + 1; widthAtBreak = width; }
        }
        return (cps.Count, width);
    }

    private static float Advance(FontAtlas atlas, int cp) => atlas.TryGet(cp, out var g) ? g.Advance : 0f;

    // Han, kana and Hangul may break between any two characters.
    private static bool IsWide(int cp) => cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF;
}
