using System.Text;

namespace Fourfold.Desktop;

/// <summary>The characters a font atlas must hold: every character of the texts given, without repeats, plus the basics.</summary>
public static class GlyphCatalog
{
    /// <summary>Printable ASCII, the replacement mark '?' among them, and typographic marks texts often carry.</summary>
    public static IEnumerable<int> Basics()
    {
        for (int c = 32; c <= 126; c++) yield return c;
        foreach (var c in "…’‘“”–—•°×·«»¡¿") yield return c;
    }

    /// <summary>Codepoints in ascending order, each once; control characters and line breaks are left out.</summary>
    public static int[] Collect(IEnumerable<string?> texts)
    {
        var set = new SortedSet<int>(Basics());
        foreach (var text in texts) AddTo(set, text);
        return set.ToArray();
    }

    public static void AddTo(ISet<int> set, string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var rune in text.EnumerateRunes())
            if (!Rune.IsControl(rune)) set.Add(rune.Value);
    }
}
