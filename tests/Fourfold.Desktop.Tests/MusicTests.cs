using Fourfold.Desktop;

namespace Fourfold.Desktop.Tests;

/// <summary>The whole piece rendered once, mono, at a low rate: enough to judge its shape and loudness quickly.</summary>
public sealed class RenderedPiece
{
    public const int Rate = 6000;
    public MusicScore Score { get; } = MusicScore.Compose();
    public float[] Mono { get; }

    public RenderedPiece()
    {
        var renderer = new MusicRenderer(Score, Rate);
        var stereo = new float[renderer.LoopFrames * 2];
        renderer.Render(0, stereo);
        Mono = new float[renderer.LoopFrames];
        for (int i = 0; i < Mono.Length; i++) Mono[i] = (stereo[2 * i] + stereo[2 * i + 1]) * 0.5f;
    }

    public ReadOnlySpan<float> Seconds(double from, double to) => Mono.AsSpan((int)(from * Rate), (int)((to - from) * Rate));
}

public class MusicTests(RenderedPiece piece) : IClassFixture<RenderedPiece>
{
    static double Energy(ReadOnlySpan<float> x)
    {
        double e = 0;
        foreach (var v in x) e += v * v;
        return e;
    }

    static double Db(double rms) => 20 * Math.Log10(rms);

    [Fact]
    public void The_piece_plays_three_minutes_before_anything_repeats()
    {
        Assert.True(piece.Score.Length >= 180, $"the piece comes round after {piece.Score.Length:F1} s");
        // Shifted by any whole number of beats short of the full length, the piece is not itself again:
        // a shorter loop inside it would show as a near-zero difference at its period.
        var x = piece.Mono;
        int beat = (int)Math.Round(MusicScore.BeatSeconds * RenderedPiece.Rate);
        double total = Energy(x);
        double closest = double.MaxValue;
        int closestLag = 0;
        for (int lag = beat; lag < x.Length - beat / 2; lag += beat)
        {
            double diff = 0;
            for (int i = 0; i < x.Length; i++)
            {
                float d = x[i] - x[(i + lag) % x.Length];
                diff += d * d;
            }
            if (diff / total < closest) { closest = diff / total; closestLag = lag; }
        }
        Assert.True(closest > 0.5, $"shifted by {closestLag / (double)RenderedPiece.Rate:F1} s the piece nearly repeats itself (difference {closest:F2} of its energy)");
    }

    [Fact]
    public void The_loop_point_joins_without_a_click_or_a_gap()
    {
        var renderer = new MusicRenderer(piece.Score);
        long end = renderer.LoopFrames;
        int half = renderer.SampleRate / 10;
        var around = new float[half * 4];
        renderer.Render(end - half, around);

        // Past the end the piece is its own beginning, sample for sample.
        var start = new float[half * 2];
        renderer.Render(0, start);
        Assert.Equal(start, around.AsSpan(half * 2).ToArray());

        // The step from the last sample to the first is no bigger than the steps the music itself takes nearby.
        for (int channel = 0; channel < 2; channel++)
        {
            float largest = 0;
            for (int i = channel; i + 2 < around.Length; i += 2)
                if (i != (half - 1) * 2 + channel) largest = MathF.Max(largest, MathF.Abs(around[i + 2] - around[i]));
            float wrap = MathF.Abs(around[half * 2 + channel] - around[(half - 1) * 2 + channel]);
            Assert.True(wrap <= largest, $"channel {channel}: the loop point steps {wrap:F4}, the music nearby at most {largest:F4}");
        }

        // The closing chord rings on into the start: no silent hole at the loop point.
        double rms = Math.Sqrt(Energy(start.AsSpan(0, renderer.SampleRate / 20)) / (renderer.SampleRate / 10));
        Assert.True(Db(rms) > -45, $"the first 50 ms after the loop point are at {Db(rms):F1} dBFS");
    }

    [Theory]
    [InlineData(0L, 1000, 3000)]
    [InlineData(123_457L, 8192, 8192)]
    [InlineData(-2500L, 2000, 1000)]   // before the start is the end
    public void Stretches_rendered_one_after_another_join_exactly(long first, int a, int b)
    {
        var renderer = new MusicRenderer(piece.Score);
        // Straddle the loop point too.
        foreach (long at in new[] { first, renderer.LoopFrames - a / 2 })
        {
            var whole = new float[(a + b) * 2];
            renderer.Render(at, whole);
            var pieces = new float[(a + b) * 2];
            renderer.Render(at, pieces.AsSpan(0, a * 2));
            renderer.Render(at + a, pieces.AsSpan(a * 2));
            Assert.Equal(whole, pieces);
        }
    }

    [Fact]
    public void Stretches_for_the_device_worked_out_bit_by_bit_are_the_piece_itself()
    {
        // Stretches of 1000 frames, taken after uneven amounts of
        // work (none, part, all, more than all), run on through the loop point.
        var renderer = new MusicRenderer(piece.Score, RenderedPiece.Rate);
        const int Frames = 1000;
        var chunks = new MusicChunks(renderer, Frames);
        int count = (int)(renderer.LoopFrames / Frames) + 3;
        var played = new List<float>();
        int[] work = [0, 300, 1000, 2500, 999, 1];
        for (int i = 0; i < count; i++)
        {
            chunks.Advance(work[i % work.Length]);
            chunks.Advance(work[(i + 1) % work.Length]);
            played.AddRange(chunks.Take());
        }
        var whole = new float[count * Frames * 2];
        renderer.Render(0, whole);
        Assert.Equal(whole, played.ToArray());
    }

    [Fact]
    public void Sections_are_different_music_and_differ_in_loudness()
    {
        var sections = piece.Score.Sections;
        Assert.True(sections.Count >= 4, $"only {sections.Count} sections");
        Assert.Equal(piece.Score.Length, sections.Sum(s => s.Bars) * MusicScore.BarSeconds, 6);
        var loudness = new List<double>();
        for (int i = 0; i < sections.Count; i++)
        {
            var a = Section(sections[i]);
            loudness.Add(Db(Math.Sqrt(Energy(a) / a.Length)));
            for (int j = i + 1; j < sections.Count; j++)
            {
                var b = Section(sections[j]);
                int n = Math.Min(a.Length, b.Length);
                double diff = 0;
                for (int k = 0; k < n; k++) diff += (a[k] - b[k]) * (a[k] - b[k]);
                double apart = diff / (Energy(a[..n]) + Energy(b[..n]));
                // The same music gives 0, unrelated music about 1; a theme coming back over new parts about a half.
                Assert.True(apart > 0.4, $"sections '{sections[i].Name}' and '{sections[j].Name}' sound alike ({apart:F2})");
            }
        }
        // Quiet parts and fuller parts, not one level throughout.
        Assert.True(loudness.Max() - loudness.Min() >= 2, $"section loudness spans only {loudness.Max() - loudness.Min():F1} dB");
    }

    ReadOnlySpan<float> Section(Section s) => piece.Seconds(s.FirstBar * MusicScore.BarSeconds, (s.FirstBar + s.Bars) * MusicScore.BarSeconds);

    [Fact]
    public void The_music_stays_soft_under_the_effects_and_never_falls_silent()
    {
        var x = piece.Mono;
        float peak = x.Max(MathF.Abs);
        Assert.True(peak <= 0.4f, $"peak {peak:F3}");
        double rms = Db(Math.Sqrt(Energy(x) / x.Length));
        Assert.InRange(rms, -34, -20);
        // Every second is heard, none jumps out.
        for (int s = 0; s + 1 <= piece.Score.Length; s++)
        {
            double second = Db(Math.Sqrt(Energy(piece.Seconds(s, s + 1)) / RenderedPiece.Rate));
            Assert.True(second is > -42 and < -16, $"second {s} is at {second:F1} dBFS");
        }
        // Quieter than the loudest effects at their volumes, so a click is heard over it.
        var tap = SoundSynth.Render(ClipBook.For("buttonTapSound"));
        Assert.True(peak < tap.Max(MathF.Abs) * 0.4f * 1.5f, $"music peak {peak:F3} against the tap's {tap.Max(MathF.Abs) * 0.4f:F3}");
    }

    [Fact]
    public void The_music_leaves_the_clicks_register_free()
    {
        // High-pass the full-rate music at 1.2 kHz: what is left is the share of its energy up where the taps and path blips sound.
        var renderer = new MusicRenderer(piece.Score);
        var stretch = new float[renderer.SampleRate * 2];
        double high = 0, all = 0;
        for (int s = 5; s < piece.Score.Length; s += 20)
        {
            renderer.Render((long)s * renderer.SampleRate, stretch);
            // Two in a row, for a steep edge.
            HighPass first = new(1200, renderer.SampleRate), second = new(1200, renderer.SampleRate);
            for (int i = 0; i < stretch.Length; i += 2)
            {
                double v = stretch[i];
                double h = second.Step(first.Step(v));
                if (i > 2000) { high += h * h; all += v * v; }
            }
        }
        Assert.True(high / all < 0.05, $"{100 * high / all:F1}% of the music's energy is above 1.2 kHz");
    }

    [Theory]
    [InlineData(Instrument.Pad, 220f, 3.9)]
    [InlineData(Instrument.Bell, 660f, 2.4)]
    [InlineData(Instrument.Pluck, 392f, 0.9)]
    [InlineData(Instrument.Bass, 110f, 2.7)]
    public void Every_note_starts_and_ends_at_silence(Instrument instrument, float hz, double duration)
    {
        double step = 1.0 / SoundSynth.SampleRate;
        Assert.Equal(0f, MusicRenderer.Voice(instrument, hz, 0, duration));
        Assert.InRange(MathF.Abs(MusicRenderer.Voice(instrument, hz, step, duration)), 0f, 0.01f);
        Assert.InRange(MathF.Abs(MusicRenderer.Voice(instrument, hz, duration - step, duration)), 0f, 0.01f);
        Assert.Equal(0f, MusicRenderer.Voice(instrument, hz, duration, duration));
        // And is heard in between.
        double loudest = 0;
        for (double t = 0; t < duration; t += 0.001) loudest = Math.Max(loudest, Math.Abs(MusicRenderer.Voice(instrument, hz, t, duration)));
        Assert.True(loudest > 0.3, $"{instrument} never rises above {loudest:F2}");
    }

    /// <summary>A second-order high-pass (the usual audio biquad).</summary>
    sealed class HighPass
    {
        readonly double b0, b1, b2, a1, a2;
        double x1, x2, y1, y2;

        public HighPass(double hz, double rate)
        {
            double w = 2 * Math.PI * hz / rate, alpha = Math.Sin(w) / (2 * Math.Sqrt(0.5)), cos = Math.Cos(w), a0 = 1 + alpha;
            b0 = (1 + cos) / 2 / a0; b1 = -(1 + cos) / a0; b2 = b0; a1 = -2 * cos / a0; a2 = (1 - alpha) / a0;
        }

        public double Step(double x)
        {
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }
}
