namespace Fourfold.Desktop;

/// <summary>The sounds the background piece is played on; each has its own tone colour and envelope (see <see cref="MusicRenderer"/>).</summary>
public enum Instrument { Pad, Bell, Pluck, Bass }

/// <summary>One note of the piece: when it starts and how long it sounds (seconds, echo tails included), pitch, loudness and place between the speakers (−1 left … 1 right).</summary>
public readonly record struct Note(double Start, double Duration, float Hz, Instrument Instrument, float Gain, float Pan);

/// <summary>One part of the piece: its name, first bar and number of bars.</summary>
public readonly record struct Section(string Name, int FirstBar, int Bars);

/// <summary>
/// The background piece, written out once as a list of notes (a few thousand, a few hundred
/// kilobytes at most): eight sections of eight bars in A minor at a slow walking pace, each with its
/// own chords, accompaniment and melody, the last leading back into the first. Notes that ring past
/// the end are continued from the start, so the piece loops without a seam.
/// </summary>
public sealed class MusicScore
{
    public const float Tempo = 80f;
    public const int BeatsPerBar = 4;
    public static double BeatSeconds => 60.0 / Tempo;
    public static double BarSeconds => BeatsPerBar * BeatSeconds;

    /// <summary>Seconds before the piece comes round again.</summary>
    public double Length { get; }
    public IReadOnlyList<Section> Sections { get; }
    /// <summary>The notes sorted by start, including the tails of notes ringing past the end, moved before the start.</summary>
    public IReadOnlyList<Note> Notes { get; }
    /// <summary>Longest note, so a player knows how far back a sounding note can have started.</summary>
    public double LongestNote { get; }

    MusicScore(double length, IReadOnlyList<Section> sections, List<Note> written)
    {
        this.Length = length;
        this.Sections = sections;
        var all = new List<Note>(written.Count + 64);
        foreach (var n in written)
        {
            all.Add(n);
            // Rings past the end: heard again at the start of the next time round.
            if (n.Start + n.Duration > length) all.Add(n with { Start = n.Start - length });
        }
        all.Sort((a, b) => a.Start.CompareTo(b.Start));
        Notes = all;
        LongestNote = all.Count == 0 ? 0 : all.Max(n => n.Duration);
    }

    // A natural minor: semitones of the scale's degrees above A.
    static readonly int[] Scale = [0, 2, 3, 5, 7, 8, 10];

    /// <summary>Frequency of a scale degree (0 = A3 = 220 Hz; 7 = A4), any integer.</summary>
    public static float Degree(int degree)
    {
        int octave = (int)Math.Floor(degree / 7.0);
        int step = degree - octave * 7;
        return (float)(220.0 * Math.Pow(2, octave + Scale[step] / 12.0));
    }

    // The chords of each section, one per bar, as the scale degree of their root (0 Am, 2 C, 3 Dm, 4 Em, 5 F, 6 G).
    static readonly (string name, int[] chords)[] Plan =
    [
        ("dawn", [0, 5, 2, 6, 0, 5, 2, 4]),
        ("theme", [0, 5, 2, 6, 0, 5, 6, 4]),
        ("theme again", [0, 3, 5, 6, 4, 5, 3, 6]),
        ("lift", [5, 6, 4, 0, 3, 6, 2, 2]),
        ("still", [3, 0, 4, 5, 3, 0, 5, 4]),
        ("theme returns", [0, 5, 2, 4, 5, 3, 6, 4]),
        ("lift again", [5, 6, 0, 4, 3, 4, 5, 6]),
        ("dusk", [0, 5, 3, 0, 5, 2, 6, 4]),
    ];

    // Melody shapes: (beat in the bar, beats held, scale step above the chord's root).
    static readonly (double beat, double hold, int step)[][] Shapes =
    [
        [(0, 1.5, 4), (1.5, 0.5, 2), (2, 2, 0)],
        [(0, 1, 2), (1, 1, 4), (2, 1.5, 5), (3.5, 0.5, 4)],
        [(0, 2, 7), (2, 1, 6), (3, 1, 4)],
        [(0, 0.5, 4), (0.5, 0.5, 5), (1, 1, 4), (2, 1, 2), (3, 1, 1)],
        [(0, 3, 2), (3, 1, 4)],
        [(1, 1, 4), (2, 1, 7), (3, 1, 6)],
        [(0, 1, 0), (1, 0.5, 2), (1.5, 0.5, 4), (2, 2, 7)],
        [(0, 1.5, 5), (1.5, 0.5, 4), (2, 1, 2), (3, 1, 4)],
    ];

    // Arpeggio orders over the chord's tones (0 root, 1 third, 2 fifth, 3 octave), one per eighth.
    static readonly int[][] Arpeggios =
    [
        [0, 1, 2, 3, 2, 1, 2, 3],
        [0, 2, 3, 2, 1, 2, 3, 2],
        [3, 2, 1, 2, 0, 2, 1, 2],
    ];

    /// <summary>The game's piece. Deterministic: the same notes every run.</summary>
    public static MusicScore Compose()
    {
        var notes = new List<Note>(4096);
        var sections = new List<Section>();
        double bar = BarSeconds, beat = BeatSeconds;
        int barIndex = 0;
        for (int s = 0; s < Plan.Length; s++)
        {
            var (name, chords) = Plan[s];
            sections.Add(new Section(name, barIndex, chords.Length));
            // Each section draws its melody variations from its own seed: no two are alike.
            var pick = new Random(7919 * (s + 1));
            for (int b = 0; b < chords.Length; b++, barIndex++)
            {
                double at = barIndex * bar;
                int root = chords[b];
                int[] tones = [root, root + 2, root + 4, root + 7, root + 9];
                bool lastOfSection = b == chords.Length - 1;

                // Pad: the chord held soft and wide, overlapping the next bar a little so changes blend.
                float padGain = s switch { 0 => 0.05f, 4 => 0.055f, 7 => 0.045f, _ => 0.04f };
                // The varied sections lay the chord out from its third or fifth, for another colour.
                int inversion = s switch { 2 or 5 => 1, 6 => 2, _ => 0 };
                for (int v = 0; v < 3; v++)
                    notes.Add(new Note(at, bar + 0.9, Degree(tones[v + inversion]), Instrument.Pad, padGain, (v - 1) * 0.45f));

                // Bass: the root an octave down, once a bar, twice where the section moves.
                if (s == 5)
                {
                    // The return walks: root, then the fifth below the next bar.
                    notes.Add(new Note(at, 2 * beat, Degree(root - 7), Instrument.Bass, 0.1f, 0f));
                    notes.Add(new Note(at + 2 * beat, 2 * beat, Degree(root - 10), Instrument.Bass, 0.085f, 0f));
                }
                else if (s is not 0 and not 4)
                {
                    notes.Add(new Note(at, bar * 0.9, Degree(root - 7), Instrument.Bass, 0.1f, 0f));
                    if (s is 3 or 6 && b % 2 == 1) notes.Add(new Note(at + 2.5 * beat, bar * 0.45, Degree(root - 3), Instrument.Bass, 0.075f, 0f));
                }
                else if (s == 4 && b % 2 == 0)
                    notes.Add(new Note(at, bar * 1.8, Degree(root - 7), Instrument.Bass, 0.1f, 0f));

                // Arpeggio in eighths, the order changing from section to section, thinning at the ends.
                if (s is 1 or 2 or 3 or 5 or 6)
                {
                    var order = Arpeggios[(s + (s == 6 ? b / 4 : 0)) % Arpeggios.Length];
                    for (int e = 0; e < 8; e++)
                    {
                        if (s == 1 && b < 2 && e % 2 == 1) continue; // comes in gently
                        float hz = Degree(tones[order[e]]);
                        float gain = (e % 2 == 0 ? 0.055f : 0.04f) * (s == 3 || s == 6 ? 1.1f : 1f);
                        float pan = e % 2 == 0 ? -0.35f : 0.35f;
                        AddEchoed(notes, new Note(at + e * beat / 2, 0.9, hz, Instrument.Pluck, gain, pan), 0.75 * beat);
                    }
                }
                else if (s == 7 && b < 6)
                {
                    // The closing section keeps only a slow broken chord.
                    for (int q = 0; q < 4; q++)
                        AddEchoed(notes, new Note(at + q * beat, 1.4, Degree(tones[q]), Instrument.Pluck, 0.045f, q % 2 == 0 ? -0.3f : 0.3f), 0.75 * beat);
                }

                // Melody.
                var shape = MelodyShape(s, b, pick);
                if (shape is null) continue;
                int lift = s is 2 or 5 or 6 ? 7 : 0; // these sections sing an octave higher
                foreach (var (beatAt, hold, step) in shape)
                {
                    int degree = root + step + 7 + lift;
                    // Keep the tune in a comfortable range.
                    while (Degree(degree) > 900f) degree -= 7;
                    double ring = hold * beat + (lastOfSection ? 2.0 : 1.2);
                    float gain = s == 4 ? 0.075f : 0.09f;
                    AddEchoed(notes, new Note(at + beatAt * beat, ring, Degree(degree), Instrument.Bell, gain, 0.15f), 0.75 * beat);
                }
            }
        }
        return new MusicScore(barIndex * bar, sections, notes);
    }

    static (double beat, double hold, int step)[]? MelodyShape(int section, int bar, Random pick)
    {
        switch (section)
        {
            case 0:
                // Dawn: a lone bell every other bar.
                return bar % 2 == 1 ? [(0, 2, 4)] : null;
            case 4:
                // Still: long notes, and room between them.
                return bar % 2 == 0 ? [(0, 3, 2)] : [(2, 2, pick.Next(2) == 0 ? 4 : 1)];
            case 7:
                // Dusk: the theme's opening, fading, then quiet bars that breathe into the return.
                return bar switch { 0 => Shapes[0], 2 => Shapes[4], 4 => [(0, 3, 4)], _ => null };
            default:
                // The theme sections share their first two bars (the motif); the rest vary.
                if (section is 1 or 2 or 5 && bar % 4 < 2) return Shapes[bar % 4 == 0 ? 0 : 1];
                var shape = Shapes[pick.Next(Shapes.Length)];
                // An occasional rest keeps the tune from running on.
                return pick.Next(6) == 0 ? shape.Take(1).ToArray() : shape;
        }
    }

    /// <summary>A note and a softer echo on the other side, which gives the piece its sense of space.</summary>
    static void AddEchoed(List<Note> notes, Note note, double delay)
    {
        notes.Add(note);
        notes.Add(note with { Start = note.Start + delay, Gain = note.Gain * 0.3f, Pan = -note.Pan * 0.8f - 0.1f });
    }
}
