using System.Text;
using Fourfold.Engine.Rendering;

namespace Fourfold.Desktop;

/// <summary>One laid-out line: its text and where its top-left corner sits, from the box's top-left with y growing downwards.</summary>
public readonly record struct TextLine(string Text, float X, float Y, float Width);

/// <summary>The result of laying out a text: the size used, the lines, and the block they make.</summary>
public sealed record LaidOutText(float Size, IReadOnlyList<TextLine> Lines, float BlockWidth, float BlockHeight)
{
    /// <summary>A word too wide for the box had to be cut between two of its letters.</summary>
    public bool WordCut { get; init; }
}

/// <summary>What a text asks of its layout, in pixels.</summary>
public readonly record struct TextRequest(
    float BoxWidth,
    float BoxHeight,
    float Size,
    float LineSpacing = 1f,
    bool Wrap = true,
    bool Truncate = true,
    TextAnchor Anchor = TextAnchor.UpperLeft,
    bool BestFit = false,
    float MinSize = 10f,
    float MaxSize = 40f);

/// <summary>
/// Breaks texts into lines that fit a box, lines them up by the anchor and, for best fit, finds the
/// largest size at which everything fits. Widths come from the caller's measure, so the same
/// layout serves the window's fonts and tests.
/// </summary>
public static class TextLayout
{
    /// <summary>Height of a line as a share of the font size.</summary>
    public const float LineHeightFactor = 1.15f;

    // Read by hand: a pattern would load the regular-expression library, most of a megabyte, for this alone.
    static readonly string[] RichTags = ["b", "i", "color", "size", "material", "quad"];

    /// <summary>
    /// The text without its markup tags (bold, italic, colour, size, material, quad; any letter
    /// case): an opening or closing tag of one of those names, closed right after the name or
    /// after "=" and a value. Other angle brackets stay.
    /// </summary>
    public static string StripRichText(string text)
    {
        int open = text.IndexOf('<');
        if (open < 0) return text;
        StringBuilder? kept = null;
        int from = 0;
        while (open >= 0)
        {
            int end = RichTagEnd(text, open);
            if (end < 0) { open = text.IndexOf('<', open + 1); continue; }
            (kept ??= new StringBuilder(text.Length)).Append(text, from, open - from);
            from = end;
            open = text.IndexOf('<', end);
        }
        return kept is null ? text : kept.Append(text, from, text.Length - from).ToString();
    }

    /// <summary>Just past the markup tag that starts at <paramref name="at"/> (its '&lt;'), or -1 when none does.</summary>
    static int RichTagEnd(string text, int at)
    {
        int name = at + 1;
        if (name < text.Length && text[name] == '/') name++;
        foreach (var tag in RichTags)
        {
            int after = name + tag.Length;
            if (after >= text.Length || string.Compare(text, name, tag, 0, tag.Length, StringComparison.OrdinalIgnoreCase) != 0) continue;
            if (text[after] == '>') return after + 1;
            if (text[after] == '=' && text.IndexOf('>', after) is int close and >= 0) return close + 1;
        }
        return -1;
    }

    public static LaidOutText Layout(string text, TextRequest request, Func<string, float, float> measure)
    {
        if (!request.BestFit) return LayoutAt(text, request, request.Size, measure);
        float max = MathF.Max(1f, request.MaxSize), min = Math.Clamp(request.MinSize, 1f, max);
        LaidOutText? last = null;
        for (float size = MathF.Floor(max); size >= min; size -= 1f)
        {
            last = LayoutAt(text, request with { Truncate = false }, size, measure);
            if (Fits(last, request)) return request.Truncate ? LayoutAt(text, request, size, measure) : last;
        }
        return LayoutAt(text, request, min, measure);
    }

    // A size at which a word would be cut does not fit: a smaller one is tried first, and only at
    // the smallest size may a word that still cannot fit be cut.
    static bool Fits(LaidOutText laid, TextRequest request) =>
        !laid.WordCut && laid.BlockHeight <= request.BoxHeight + 0.5f && laid.Lines.All(l => l.Width <= request.BoxWidth + 0.5f);

    static LaidOutText LayoutAt(string text, TextRequest request, float size, Func<string, float, float> measure)
    {
        float lineHeight = size * LineHeightFactor * request.LineSpacing;
        var raw = new List<string>();
        bool cut = false;
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (request.Wrap && request.BoxWidth > 0f) raw.AddRange(Wrap(paragraph, request.BoxWidth, size, measure, () => cut = true));
            else raw.Add(paragraph);
        }

        int count = raw.Count;
        if (request.Truncate && lineHeight > 0f)
        {
            // Lines that do not fit the box are dropped, but a text never vanishes whole.
            int fitting = (int)MathF.Floor((request.BoxHeight + 0.5f) / lineHeight);
            count = Math.Clamp(fitting, 1, raw.Count);
        }

        float blockHeight = count * lineHeight;
        var fraction = request.Anchor.Fraction();
        float top = (request.BoxHeight - blockHeight) * (1f - fraction.Y);
        var lines = new List<TextLine>(count);
        float blockWidth = 0f;
        for (int i = 0; i < count; i++)
        {
            float w = measure(raw[i], size);
            blockWidth = MathF.Max(blockWidth, w);
            lines.Add(new TextLine(raw[i], (request.BoxWidth - w) * fraction.X, top + i * lineHeight, w));
        }
        return new LaidOutText(size, lines, blockWidth, blockHeight) { WordCut = cut };
    }

    /// <summary>Greedy wrapping: breaks after spaces, or between two characters of scripts written without spaces.</summary>
    static IEnumerable<string> Wrap(string paragraph, float width, float size, Func<string, float, float> measure, Action cutWord)
    {
        if (paragraph.Length == 0) { yield return ""; yield break; }
        var runes = paragraph.EnumerateRunes().ToList();
        int start = 0;
        while (start < runes.Count)
        {
            int lastBreak = -1;
            int end = start;
            var line = new StringBuilder();
            while (end < runes.Count)
            {
                var candidate = line.ToString() + runes[end].ToString();
                if (end > start && measure(candidate.TrimEnd(), size) > width) break;
                line.Append(runes[end].ToString());
                if (Rune.IsWhiteSpace(runes[end]) || (end + 1 < runes.Count && WrapsAnywhere(runes[end]) && WrapsAnywhere(runes[end + 1])))
                    lastBreak = end + 1;
                else if (end + 1 < runes.Count && (WrapsAnywhere(runes[end]) || WrapsAnywhere(runes[end + 1])) && !Rune.IsPunctuation(runes[end + 1]))
                    lastBreak = end + 1;
                end++;
            }
            if (end < runes.Count && lastBreak > start) end = lastBreak;
            else if (end < runes.Count) cutWord();
            if (end == start) end = start + 1;
            yield return string.Concat(runes.Skip(start).Take(end - start).Select(r => r.ToString())).TrimEnd();
            start = end;
            while (start < runes.Count && Rune.IsWhiteSpace(runes[start])) start++;
        }
    }

    /// <summary>Chinese and Japanese characters may be broken between.</summary>
    static bool WrapsAnywhere(Rune r) =>
        r.Value is (>= 0x3040 and <= 0x30FF) or (>= 0x3400 and <= 0x4DBF) or (>= 0x4E00 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF) or (>= 0xFF00 and <= 0xFFEF) or (>= 0x3000 and <= 0x303F);
}
