namespace Fourfold.Desktop;

public enum Waveform { Sine, Triangle, Square, Noise }

/// <summary>One note of a generated clip: when it starts, how long it rings, a pitch glide and a loudness.</summary>
public readonly record struct Tone(float Start, float Duration, float FromHz, float ToHz, Waveform Wave, float Gain, float Attack = 0.005f);

/// <summary>
/// Makes sound from notes: each note rises over its attack and dies away to silence by its end,
/// so clips start and stop without a click. Noise is seeded, so a clip sounds the same every run.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;
    /// <summary>Loudest sample a clip may reach, leaving headroom when clips overlap.</summary>
    public const float Peak = 0.8f;

    /// <summary>Mono samples in −1..1, as long as the last note (or <paramref name="seconds"/> when given; notes past it are cut).</summary>
    public static float[] Render(IReadOnlyList<Tone> tones, int sampleRate = SampleRate, float? seconds = null)
    {
        float length = seconds ?? (tones.Count == 0 ? 0f : tones.Max(t => t.Start + t.Duration));
        var samples = new float[Math.Max(1, (int)MathF.Ceiling(length * sampleRate))];
        for (int n = 0; n < tones.Count; n++)
        {
            var tone = tones[n];
            var noise = new Random(1000 + n);
            int first = (int)(tone.Start * sampleRate);
            int count = (int)(tone.Duration * sampleRate);
            double phase = 0;
            float held = 0f;
            for (int i = 0; i < count; i++)
            {
                int at = first + i;
                if (at < 0) continue;
                if (at >= samples.Length) break;
                float t = (float)i / sampleRate;
                float progress = (float)i / Math.Max(1, count - 1);
                float hz = tone.FromHz + (tone.ToHz - tone.FromHz) * progress;
                phase += 2 * Math.PI * hz / sampleRate;
                float cycle = (float)(phase / (2 * Math.PI) % 1.0);
                float value = tone.Wave switch
                {
                    Waveform.Sine => MathF.Sin((float)phase),
                    Waveform.Triangle => 4f * MathF.Abs(cycle - 0.5f) - 1f,
                    Waveform.Square => cycle < 0.5f ? 0.6f : -0.6f,
                    // Noise held for a stretch set by the pitch: low pitches give a rumble, high ones a hiss.
                    _ => held = (i % Math.Max(1, (int)(sampleRate / Math.Max(hz, 1f))) == 0) ? (float)(noise.NextDouble() * 2 - 1) : held,
                };
                samples[at] += value * tone.Gain * Envelope(t, tone.Duration, tone.Attack);
            }
        }
        float peak = samples.Max(MathF.Abs);
        if (peak > Peak) for (int i = 0; i < samples.Length; i++) samples[i] *= Peak / peak;
        return samples;
    }

    /// <summary>Rises linearly over the attack, then falls along a curve to exactly zero at the end.</summary>
    public static float Envelope(float t, float duration, float attack)
    {
        if (t < 0f || t >= duration) return 0f;
        attack = Math.Clamp(attack, 1e-4f, duration * 0.5f);
        if (t < attack) return t / attack;
        float rest = 1f - (t - attack) / (duration - attack);
        return rest * rest;
    }

    public static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
        return pcm;
    }
}
