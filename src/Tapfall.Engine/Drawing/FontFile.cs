using System.Buffers.Binary;

namespace Tapfall.Engine;

/// <summary>
/// The character map of a TrueType or OpenType font file: which code points it has a glyph for.
/// The window's font stack uses it to ask each file only for its own characters, and tests use it to
/// check that every text can be drawn.
/// </summary>
public sealed class FontFile
{
    private readonly int[] codePoints; // sorted: a face's few thousand take a fifth of a set's room

    private FontFile(string path, int[] codePoints)
    {
        Path = path;
        this.codePoints = codePoints;
    }

    public string Path { get; }
    public IReadOnlyCollection<int> CodePoints => codePoints;
    public bool Has(int codePoint) => Array.BinarySearch(codePoints, codePoint) >= 0;

    /// <summary>Reads a font file's character map; throws <see cref="InvalidDataException"/> naming the file when it is not a font.</summary>
    public static FontFile Read(string path) => Read(path, File.ReadAllBytes(path));

    /// <summary>The character map of a font file already read (<paramref name="data"/>, its bytes).</summary>
    public static FontFile Read(string path, ReadOnlySpan<byte> data)
    {
        try
        {
            return new FontFile(path, ReadCharacterMap(data));
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            throw new InvalidDataException($"{path}: not a readable TrueType/OpenType font ({e.Message})", e);
        }
    }

    internal static int[] ReadCharacterMap(ReadOnlySpan<byte> font)
    {
        var tag = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (tag == 0x74746366) throw new InvalidDataException("a font collection (.ttc); extract one face first");
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565) throw new InvalidDataException("unknown font signature");
        int tables = U16(font, 4);
        var cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            var rec = 12 + i * 16;
            if (BinaryPrimitives.ReadUInt32BigEndian(font[rec..]) == 0x636D6170) { cmap = (int)U32(font, rec + 8); break; }
        }
        if (cmap < 0) throw new InvalidDataException("no character map");

        int subtables = U16(font, cmap + 2);
        int best = -1, bestRank = -1;
        for (var i = 0; i < subtables; i++)
        {
            var rec = cmap + 4 + i * 8;
            int platform = U16(font, rec), encoding = U16(font, rec + 2);
            var offset = cmap + (int)U32(font, rec + 4);
            int format = U16(font, offset);
            // Full Unicode tables first, then the Basic Multilingual Plane ones.
            var rank = (format, platform, encoding) switch
            {
                (12, 3, 10) or (12, 0, _) => 3,
                (4, 3, 1) or (4, 0, _) => 2,
                _ => -1,
            };
            if (rank > bestRank) { bestRank = rank; best = offset; }
        }
        if (best < 0) throw new InvalidDataException("no Unicode character map");
        var found = U16(font, best) == 12 ? Format12(font, best) : Format4(font, best);
        var sorted = found.ToArray(); // tables list their ranges in order; a font that does not is sorted here
        Array.Sort(sorted);
        return sorted;
    }

    private static List<int> Format4(ReadOnlySpan<byte> f, int at)
    {
        var segments = U16(f, at + 6) / 2;
        int ends = at + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        var room = 0L; // at most the plane's 65,536 whatever the segments claim
        for (var s = 0; s < segments; s++) room += Math.Max(0, U16(f, ends + s * 2) - U16(f, starts + s * 2) + 1);
        var set = new List<int>((int)Math.Min(room, 0x10000));
        for (var s = 0; s < segments; s++)
        {
            int end = U16(f, ends + s * 2), start = U16(f, starts + s * 2);
            var delta = (short)U16(f, deltas + s * 2);
            int rangeOffset = U16(f, ranges + s * 2);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    var idx = ranges + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = U16(f, idx);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) set.Add(c);
            }
        }
        return set;
    }

    private static List<int> Format12(ReadOnlySpan<byte> f, int at)
    {
        var groups = (int)U32(f, at + 12);
        var set = new List<int>();
        for (var g = 0; g < groups; g++)
        {
            var rec = at + 16 + g * 12;
            uint start = U32(f, rec), end = U32(f, rec + 4), glyph = U32(f, rec + 8);
            if (end < start || end > 0x10FFFF) throw new InvalidDataException("bad character group");
            for (var c = start; c <= end; c++, glyph++)
                if (glyph != 0) set.Add((int)c);
        }
        return set;
    }

    private static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
}
