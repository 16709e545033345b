namespace Fourfold.Desktop;

/// <summary>
/// Plays a <see cref="MusicScore"/> into stereo samples a stretch at a time, from any point of the
/// piece: every sample is worked out from the notes sounding at that moment, with no memory of
/// earlier stretches, so the piece never needs to be held whole and the loop joins itself exactly
/// (a sample just past the end is the sample at the start).
/// </summary>
public sealed class MusicRenderer
{
    readonly MusicScore score;
    public int SampleRate { get; }
    /// <summary>Frames (one left and one right sample) before the piece comes round.</summary>
    public long LoopFrames { get; }

    public MusicRenderer(MusicScore score, int sampleRate = SoundSynth.SampleRate)
    {
        this.score = score;
        this.SampleRate = sampleRate;
        LoopFrames = (long)Math.Round(score.Length * sampleRate);
    }

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, …) with the frames from <paramref name="firstFrame"/> on, wrapping at the loop.</summary>
    public void Render(long firstFrame, Span<float> stereo)
    {
        stereo.Clear();
        long at = ((firstFrame % LoopFrames) + LoopFrames) % LoopFrames;
        int done = 0, frames = stereo.Length / 2;
        while (done < frames)
        {
            int count = (int)Math.Min(frames - done, LoopFrames - at);
            RenderStretch(at, stereo.Slice(done * 2, count * 2));
            done += count;
            at = (at + count) % LoopFrames;
        }
    }

    void RenderStretch(long first, Span<float> stereo)
    {
        int frames = stereo.Length / 2;
        double rate = SampleRate;
        double from = first / rate, to = (first + frames) / rate;
        var notes = score.Notes;
        for (int i = FirstThatMaySound(from); i < notes.Count && notes[i].Start < to; i++)
        {
            var note = notes[i];
            if (note.Start + note.Duration <= from) continue;
            long begin = Math.Max(first, (long)Math.Ceiling(note.Start * rate));
            long end = Math.Min(first + frames, (long)Math.Ceiling((note.Start + note.Duration) * rate));
            // Constant-power placement between the speakers.
            double angle = (note.Pan + 1) * Math.PI / 4;
            float left = (float)Math.Cos(angle) * note.Gain, right = (float)Math.Sin(angle) * note.Gain;
            for (long f = begin; f < end; f++)
            {
                float v = Voice(note.Instrument, note.Hz, f / rate - note.Start, note.Duration);
                int k = (int)(f - first) * 2;
                stereo[k] += v * left;
                stereo[k + 1] += v * right;
            }
        }
    }

    int FirstThatMaySound(double from)
    {
        var notes = score.Notes;
        double earliest = from - score.LongestNote;
        int lo = 0, hi = notes.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (notes[mid].Start < earliest) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    /// <summary>One instrument's sound <paramref name="t"/> seconds into a note; zero at its start and its end.</summary>
    public static float Voice(Instrument instrument, float hz, double t, double duration)
    {
        if (t < 0 || t >= duration) return 0f;
        double w = 2 * Math.PI * hz * t;
        double value = instrument switch
        {
            // Two slightly detuned partials beat slowly against each other: a soft, moving chord.
            Instrument.Pad => Rise(t, 0.9) * Fall(duration - t, 0.9) * (0.6 * Math.Sin(w) + 0.4 * Math.Sin(w * 1.004) + 0.12 * Math.Sin(2 * w)),
            // A bell: quick strike, long ring, an off-key third partial for shimmer.
            Instrument.Bell => Rise(t, 0.006) * Fall(duration - t, 0.08)
                * (Math.Exp(-1.6 * t) * Math.Sin(w) + 0.35 * Math.Exp(-4 * t) * Math.Sin(2 * w) + 0.12 * Math.Exp(-7 * t) * Math.Sin(3.01 * w)),
            Instrument.Pluck => Rise(t, 0.004) * Fall(duration - t, 0.06) * Math.Exp(-5 * t) * (Math.Sin(w) + 0.2 * Math.Sin(2 * w) + 0.08 * Math.Sin(3 * w)),
            Instrument.Bass => Rise(t, 0.03) * Fall(duration - t, 0.15) * Math.Exp(-0.9 * t) * (Math.Sin(w) + 0.25 * Math.Sin(2 * w)),
            _ => 0,
        };
        return (float)value;
    }

    // Smooth ramps (no corner, hence no click) over the given seconds.
    static double Rise(double t, double over) => t >= over ? 1 : Smooth(t / over);
    static double Fall(double left, double over) => left >= over ? 1 : Smooth(left / over);
    static double Smooth(double x) => x * x * (3 - 2 * x);
}
