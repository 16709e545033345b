using System.Buffers.Binary;

namespace Fourfold.Desktop;

/// <summary>
/// Which characters a TrueType font has, read from its character map, so that each character of a
/// text is taken from the first font that really has it.
/// </summary>
public sealed class FontCoverage
{
    readonly HashSet<int> codepoints;

    FontCoverage(HashSet<int> codepoints) { this.codepoints = codepoints; }

    public bool Covers(int codepoint) => codepoints.Contains(codepoint);

    public static FontCoverage Read(string path) => Read(File.ReadAllBytes(path));

    /// <summary>Reads the Unicode character map (format 12 preferred, else format 4).</summary>
    public static FontCoverage Read(byte[] font)
    {
        try { return Parse(font); }
        catch (ArgumentOutOfRangeException) { throw new InvalidDataException("The font file is cut short or damaged."); }
    }

    static FontCoverage Parse(byte[] font)
    {
        var data = font.AsSpan();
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

        var set = new HashSet<int>();
        var sub = data[best..];
        if (bestRank == 2)
        {
            uint groups = BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
            for (int g = 0; g < groups; g++)
            {
                var group = sub.Slice(16 + 12 * g, 12);
                uint start = BinaryPrimitives.ReadUInt32BigEndian(group), end = BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
                uint glyph = BinaryPrimitives.ReadUInt32BigEndian(group[8..]);
                for (uint c = start; c <= end && c <= 0x10FFFF; c++)
                    if (glyph + (c - start) != 0) set.Add((int)c);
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
                    if (glyph != 0) set.Add(c);
                }
            }
        }
        return new FontCoverage(set);
    }
}
