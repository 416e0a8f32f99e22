using System.Text;
using CsCheck;

namespace Tapfall.Game.Tests.Fuzz;

/// <summary>
/// Mutated copies of real input files: a few stacked edits, each either byte-level (flip, overwrite,
/// insert, delete, duplicate, truncate) or aimed at the JSON inside (swap a value for a hostile one,
/// drop or repeat a member). Shrinking removes edits, so a failure comes back as the fewest edits.
/// </summary>
public static class Mutations
{
    // Values that break readers: limits of int and long, fractions, exponents, wrong kinds, odd texts.
    private static readonly string[] Hostile =
    {
        "0", "-1", "1", "2147483647", "2147483648", "-2147483648", "-2147483649", "9223372036854775808",
        "1.5", "-0", "1e3", "1e999", "-1e999", "3.4028236e38", "1e-50", "null", "true", "false",
        "\"\"", "\"x\"", "\"12\"", "\" 41\"", "\"-\"", "\"1,2,3\"", "\",,,\"", "\"1,x\"", "\"\\ud800\"",
        "\"\\u0000\"", "\"é\"", "[]", "{}", "[1]", "{\"a\":1}", "{\"int\":null}", "{\"float\":1e999}",
        "{\"text\":5}", "{\"int\":1,\"int\":2}", new string('9', 400), new string('[', 200) + new string(']', 200),
    };

    private static readonly byte[] Bytes = "\0\u007f{}[],:\"\\-.0123456789eE \n"u8.ToArray()
        .Concat(new byte[] { 0x80, 0xBF, 0xC0, 0xE2, 0xF0, 0xFF, 0x06, 0x0B, 0x01 }).ToArray();

    /// <summary>One edit: its kind and three free numbers it picks positions and values with.</summary>
    public readonly record struct Edit(int Kind, uint A, uint B, uint C);

    private const int Kinds = 10;

    private static readonly Gen<Edit> AnEdit =
        Gen.Select(Gen.Int[0, Kinds - 1], Gen.UInt, Gen.UInt, Gen.UInt, (k, a, b, c) => new Edit(k, a, b, c));

    /// <summary>A real input and the edits made to it.</summary>
    public sealed record Case(string Seed, byte[] Bytes, Edit[] Edits)
    {
        public override string ToString() => $"{Seed} with {Edits.Length} edits ({Bytes.Length} bytes)";
    }

    /// <summary>Copies of one of <paramref name="seeds"/> with one to eight edits (none now and then: the seed must load).</summary>
    public static Gen<Case> Of(params (string name, byte[] bytes)[] seeds) =>
        Gen.Select(Gen.Int[0, seeds.Length - 1], AnEdit.Array[0, 8], (i, edits) =>
            new Case(seeds[i].name, Apply(seeds[i].bytes, edits), edits));

    public static byte[] Apply(byte[] seed, Edit[] edits)
    {
        var data = new List<byte>(seed);
        foreach (var e in edits) ApplyOne(data, e);
        return data.ToArray();
    }

    private static void ApplyOne(List<byte> d, Edit e)
    {
        int At(uint x, int extra = 0) => d.Count + extra == 0 ? 0 : (int)(x % (uint)(d.Count + extra));
        int Span(uint x) => 1 + (int)(x % (x % 4 == 0 ? 256u : 16u));
        switch (e.Kind)
        {
            case 0 when d.Count > 0: // flip a bit
                d[At(e.A)] ^= (byte)(1 << (int)(e.B % 8));
                break;
            case 1 when d.Count > 0: // overwrite a byte with one that matters to a reader
                d[At(e.A)] = e.C % 3 == 0 ? (byte)e.B : Bytes[e.B % (uint)Bytes.Length];
                break;
            case 2: // insert bytes
                d.InsertRange(At(e.A, 1), Enumerable.Range(0, Span(e.B)).Select(i => Bytes[(e.C + (uint)i * 7) % (uint)Bytes.Length]));
                break;
            case 3 when d.Count > 0: // delete a run
                {
                    var at = At(e.A);
                    d.RemoveRange(at, Math.Min(Span(e.B), d.Count - at));
                    break;
                }
            case 4 when d.Count > 0: // repeat a run elsewhere
                {
                    var at = At(e.A);
                    var run = d.GetRange(at, Math.Min(Span(e.B), d.Count - at));
                    d.InsertRange(At(e.C, 1), run);
                    break;
                }
            case 5: // cut the end off
                if (d.Count > 0) d.RemoveRange(At(e.A), d.Count - At(e.A));
                break;
            case 6 or 7: // swap a JSON value for a hostile one
                ReplaceValue(d, e.A, Hostile[e.B % (uint)Hostile.Length]);
                break;
            case 8: // drop a member or element
                DropMember(d, e.A);
                break;
            case 9: // repeat a member or element
                RepeatMember(d, e.A);
                break;
        }
    }

    // Spans of JSON scalars (numbers, texts, literals) outside any text, found by a plain scan.
    private static List<(int start, int end)> Values(List<byte> d)
    {
        var spans = new List<(int, int)>();
        for (var i = 0; i < d.Count; i++)
        {
            var b = d[i];
            if (b == '"')
            {
                var j = i + 1;
                while (j < d.Count && d[j] != '"') j += d[j] == '\\' ? 2 : 1;
                spans.Add((i, Math.Min(j + 1, d.Count)));
                i = j;
            }
            else if (b == '-' || (b >= '0' && b <= '9') || b == 't' || b == 'f' || b == 'n')
            {
                var j = i;
                while (j < d.Count && d[j] is not ((byte)',' or (byte)'}' or (byte)']' or (byte)' ' or (byte)'\n' or (byte)':')) j++;
                spans.Add((i, j));
                i = j - 1;
            }
        }
        return spans;
    }

    private static void ReplaceValue(List<byte> d, uint pick, string value)
    {
        var spans = Values(d);
        if (spans.Count == 0) return;
        var (s, e) = spans[(int)(pick % (uint)spans.Count)];
        d.RemoveRange(s, e - s);
        d.InsertRange(s, Encoding.UTF8.GetBytes(value));
    }

    // The run from one comma to the next at the same depth: one member of an object, or an element.
    private static (int start, int end)? Member(List<byte> d, uint pick)
    {
        var commas = new List<int>();
        for (var i = 0; i < d.Count; i++) if (d[i] == ',') commas.Add(i);
        if (commas.Count == 0) return null;
        var start = commas[(int)(pick % (uint)commas.Count)];
        var depth = 0;
        var inText = false;
        for (var j = start + 1; j < d.Count; j++)
        {
            var b = d[j];
            if (inText) { if (b == '\\') j++; else if (b == '"') inText = false; continue; }
            if (b == '"') inText = true;
            else if (b is (byte)'{' or (byte)'[') depth++;
            else if (b is (byte)'}' or (byte)']') { if (depth-- == 0) return (start, j); }
            else if (b == ',' && depth == 0) return (start, j);
        }
        return null;
    }

    private static void DropMember(List<byte> d, uint pick)
    {
        if (Member(d, pick) is var (s, e)) d.RemoveRange(s, e - s);
    }

    private static void RepeatMember(List<byte> d, uint pick)
    {
        if (Member(d, pick) is var (s, e)) d.InsertRange(e, d.GetRange(s, e - s));
    }
}
