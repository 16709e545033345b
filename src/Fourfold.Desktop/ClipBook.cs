/*
 * Turns a clip name into the list of tones that stands for its sound. Match reduces the name to a
 * bare key and walks the table in order until an entry's word occurs in that key; For then fetches
 * that entry's tones, or the fallback when no word fits. The tables are built once and only read
 * afterwards, so calls may come in any order.
 */
namespace Fourfold.Desktop;

/// <summary>
/// The notes of every sound the game plays, chosen by the clip's name (the sound manager's clip
/// names, or any name containing the same word); unknown names get a short neutral blip.
/// </summary>
public static class ClipBook
{
    /// <summary>
    /// Lets a table row leave out the attack unless it differs from 0.005. Starts decide whether
    /// tones follow or overlap: in "glitch" each begins where the last ends (0.05 + 0.08 = 0.13),
    /// while in "portal" they begin 0.08 apart and last 0.25 or more, so they sound together.
    /// </summary>
    static Tone T(float start, float duration, float from, float to, Waveform wave, float gain, float attack = 0.005f) => new(start, duration, from, to, wave, gain, attack);

    /// <summary>Names are matched by the first of these words they contain, so the more particular words come first.</summary>
    static readonly (string word, Tone[] tones)[] Book =
    [
        ("glitch", [T(0, 0.05f, 120, 90, Waveform.Square, 0.5f), T(0.05f, 0.08f, 3000, 3000, Waveform.Noise, 0.4f), T(0.13f, 0.06f, 220, 60, Waveform.Square, 0.5f)]),
        ("buttonoff", [T(0, 0.07f, 660, 440, Waveform.Sine, 0.6f)]),
        ("off", [T(0, 0.07f, 660, 440, Waveform.Sine, 0.6f)]),
        ("levelselection", [T(0, 0.04f, 1500, 1400, Waveform.Triangle, 0.5f)]),
        ("tap", [T(0, 0.06f, 880, 990, Waveform.Sine, 0.6f)]),
        ("button", [T(0, 0.06f, 880, 990, Waveform.Sine, 0.6f)]),
        ("click", [T(0, 0.06f, 880, 990, Waveform.Sine, 0.6f)]),
        ("portal", [T(0, 0.25f, 523, 523, Waveform.Triangle, 0.5f), T(0.08f, 0.25f, 659, 659, Waveform.Triangle, 0.5f), T(0.16f, 0.3f, 784, 784, Waveform.Triangle, 0.5f), T(0.24f, 0.6f, 1047, 1047, Waveform.Sine, 0.5f, 0.02f)]),
        ("flip", [T(0, 0.22f, 300, 900, Waveform.Triangle, 0.5f), T(0, 0.2f, 2500, 2500, Waveform.Noise, 0.08f)]),
        ("god", [T(0, 0.7f, 523, 523, Waveform.Sine, 0.35f, 0.05f), T(0, 0.7f, 659, 659, Waveform.Sine, 0.3f, 0.05f), T(0, 0.7f, 784, 790, Waveform.Sine, 0.3f, 0.05f)]),
        ("interchange", [T(0, 0.15f, 600, 600, Waveform.Triangle, 0.5f), T(0.15f, 0.15f, 800, 800, Waveform.Triangle, 0.5f), T(0.3f, 0.2f, 600, 600, Waveform.Triangle, 0.4f)]),
        ("jump", [T(0, 0.2f, 250, 700, Waveform.Sine, 0.6f)]),
        ("path", [T(0, 0.08f, 1200, 1250, Waveform.Sine, 0.35f)]),
        ("oneplayerinpillar", [T(0, 0.18f, 180, 120, Waveform.Sine, 0.7f)]),
        ("pillar", [T(0, 0.2f, 160, 100, Waveform.Sine, 0.7f), T(0.1f, 0.2f, 140, 90, Waveform.Sine, 0.6f)]),
        ("movement", [T(0, 0.3f, 800, 800, Waveform.Noise, 0.25f, 0.08f)]),
        ("moment", [T(0, 0.3f, 800, 800, Waveform.Noise, 0.25f, 0.08f)]),
        ("move", [T(0, 0.3f, 800, 800, Waveform.Noise, 0.25f, 0.08f)]),
        ("select", [T(0, 0.09f, 700, 1050, Waveform.Sine, 0.5f)]),
        ("place", [T(0, 0.12f, 220, 160, Waveform.Sine, 0.7f)]),
        ("stack", [T(0, 0.08f, 500, 500, Waveform.Triangle, 0.5f), T(0.09f, 0.1f, 750, 750, Waveform.Triangle, 0.5f)]),
        ("swap", [T(0, 0.12f, 800, 400, Waveform.Triangle, 0.5f), T(0.12f, 0.12f, 400, 800, Waveform.Triangle, 0.5f)]),
        ("triggeron", [T(0, 0.08f, 600, 600, Waveform.Square, 0.35f), T(0.08f, 0.1f, 900, 900, Waveform.Square, 0.35f)]),
        ("trigger", [T(0, 0.08f, 900, 900, Waveform.Square, 0.35f), T(0.08f, 0.1f, 600, 600, Waveform.Square, 0.35f)]),
        ("undo", [T(0, 0.2f, 900, 300, Waveform.Sine, 0.5f)]),
        ("broken", [T(0, 0.25f, 1800, 1800, Waveform.Noise, 0.5f), T(0, 0.15f, 120, 70, Waveform.Sine, 0.5f)]),
    ];

    /// <summary>
    /// Kept out of the table so that Match can still report an unknown name as null.
    /// </summary>
    static readonly Tone[] Fallback = [T(0, 0.08f, 700, 700, Waveform.Sine, 0.5f)];

    /// <summary>The word a clip name was matched by, or null when it falls back to the neutral blip.</summary>
    public static string? Match(string clip)
    {
        // Dropping separators and case lets "Trigger_On 2" become "triggeron2", so words in the
        // table must be lower-case letters or digits to be found at all.
        var key = new string(clip.Where(char.IsLetterOrDigit).ToArray()).ToLowerInvariant();
        // Table order decides: "triggeron2" also contains "trigger", but "triggeron" stands
        // earlier and wins.
        foreach (var (word, _) in Book) if (key.Contains(word, StringComparison.Ordinal)) return word;
        return null;
    }

    /// <summary>
    /// Hands out the table's own array, not a copy, so callers share it and must leave it
    /// unchanged.
    /// </summary>
    public static IReadOnlyList<Tone> For(string clip)
    {
        var word = Match(clip);
        // First always finds an entry, since the word came from the same table; a repeated word
        // would only ever give its earliest entry's tones.
        return word is null ? Fallback : Book.First(e => e.word == word).tones;
    }
}
