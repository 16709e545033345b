using System.Buffers.Binary;

namespace Fourfold.Desktop;

/// <summary>
/// Which characters a TrueType font has, read from its character map, so that each character of a
/// text is taken from the first font that really has it.
/// </summary>
/// <remarks>
/// Kept as runs of consecutive characters: the Chinese and Japanese face has tens of thousands of
/// characters in a few thousand runs, and a set of each would hold a megabyte for the game's life.
/// </remarks>
public sealed class FontCoverage
{
    // Sorted, apart and not touching: run i is starts[i] to ends[i], both included.
    readonly int[] starts, ends;

    FontCoverage(int[] starts, int[] ends) { this.starts = starts; this.ends = ends; }

    public bool Covers(int codepoint)
    {
        // The last run starting at or before the character.
        int i = Array.BinarySearch(starts, codepoint);
        if (i < 0) i = ~i - 1;
        return i >= 0 && codepoint <= ends[i];
    }

    public static FontCoverage Read(string path) => Read(File.ReadAllBytes(path));

    /// <summary>Reads the Unicode character map (format 12 preferred, else format 4).</summary>
    public static FontCoverage Read(byte[] font) => Read(font.AsSpan());

    /// <inheritdoc cref="Read(byte[])"/>
    public static FontCoverage Read(ReadOnlySpan<byte> font)
    {
        try { return Parse(font); }
        catch (ArgumentOutOfRangeException) { throw new InvalidDataException("The font file is cut short or damaged."); }
    }

    static FontCoverage Parse(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) throw new InvalidDataException("Too short for a font file.");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            var record = data.Slice(12 + 16 * i, 16);
            if (record[..4].SequenceEqual("cmap"u8)) { cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]); break; }
        }
        if (cmap < 0) throw new InvalidDataException("The font has no character map.");

        int subtables = BinaryPrimitives.ReadUInt16BigEndian(data[(cmap + 2)..]);
        int best = -1, bestRank = 0;
        for (int i = 0; i < subtables; i++)
        {
            var rec = data[(cmap + 4 + 8 * i)..];
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(data[offset..]);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            int rank = !unicode ? 0 : format == 12 ? 2 : format == 4 ? 1 : 0;
            if (rank > bestRank) { best = offset; bestRank = rank; }
        }
        if (best < 0) throw new InvalidDataException("The font has no Unicode character map this reader knows.");

        var runs = new Runs();
        var sub = data[best..];
        if (bestRank == 2)
        {
            uint groups = BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
            for (int g = 0; g < groups; g++)
            {
                var group = sub.Slice(16 + 12 * g, 12);
                uint start = BinaryPrimitives.ReadUInt32BigEndian(group), end = BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
                uint glyph = BinaryPrimitives.ReadUInt32BigEndian(group[8..]);
                // Only a group starting at glyph 0 (the missing-character glyph) can map a character to it: its first.
                if (glyph == 0)
                {
                    if (start == end) continue;
                    start++;
                }
                if (start <= end && start <= 0x10FFFF) runs.Add((int)start, (int)Math.Min(end, 0x10FFFF));
            }
        }
        else
        {
            int segments = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]) / 2;
            int ends = 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, rangeOffsets = deltas + 2 * segments;
            for (int s = 0; s < segments; s++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(sub[(ends + 2 * s)..]);
                int start = BinaryPrimitives.ReadUInt16BigEndian(sub[(starts + 2 * s)..]);
                int delta = BinaryPrimitives.ReadInt16BigEndian(sub[(deltas + 2 * s)..]);
                int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(sub[(rangeOffsets + 2 * s)..]);
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        int at = rangeOffsets + 2 * s + rangeOffset + 2 * (c - start);
                        glyph = BinaryPrimitives.ReadUInt16BigEndian(sub[at..]);
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) runs.Add(c, c);
                }
            }
        }
        return runs.ToCoverage();
    }

    /// <summary>Runs as the map gives them, mostly in order: joined to the last one when they follow on, sorted and merged at the end.</summary>
    sealed class Runs
    {
        readonly List<(int start, int end)> list = new();

        public void Add(int start, int end)
        {
            if (list.Count > 0 && list[^1] is var (lastStart, lastEnd) && start >= lastStart && start <= lastEnd + 1)
            {
                list[^1] = (lastStart, Math.Max(lastEnd, end));
                return;
            }
            list.Add((start, end));
        }

        public FontCoverage ToCoverage()
        {
            list.Sort();
            var starts = new List<int>(list.Count);
            var ends = new List<int>(list.Count);
            foreach (var (start, end) in list)
            {
                if (ends.Count > 0 && start <= ends[^1] + 1) { ends[^1] = Math.Max(ends[^1], end); continue; }
                starts.Add(start);
                ends.Add(end);
            }
            return new FontCoverage(starts.ToArray(), ends.ToArray());
        }
    }
}
