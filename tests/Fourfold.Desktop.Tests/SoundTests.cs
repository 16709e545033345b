/*
 * Checks the way from a clip's name to playable samples. ClipBook.Match reduces the name to a
 * known word or null, ClipBook.For supplies something to render even for unknown names,
 * SoundSynth.Render turns that into float samples, and ToPcm16 converts floats to 16-bit values.
 */
using Fourfold.Desktop;

namespace Fourfold.Desktop.Tests;

public class SoundTests
{
    /// <summary>
    /// Longer words must win over shorter ones they contain: triggerOnSound gives triggeron, not
    /// trigger. The row "Sounds/Trigger On" shows that folder, letter case and spaces do not
    /// matter.
    /// </summary>
    [Theory]
    [InlineData("buttonTapSound", "tap")]
    [InlineData("buttonOffSound", "buttonoff")]
    [InlineData("endPortalSound", "portal")]
    [InlineData("flipSound", "flip")]
    [InlineData("godSound", "god")]
    [InlineData("interChangeSound", "interchange")]
    [InlineData("jumpSound", "jump")]
    [InlineData("pathShowSound", "path")]
    [InlineData("pillarSound", "pillar")]
    [InlineData("playerMovementSound", "movement")]
    [InlineData("playerSelectSound", "select")]
    [InlineData("playerPlaceSound", "place")]
    [InlineData("levelSelectionSound", "levelselection")]
    [InlineData("stackSound", "stack")]
    [InlineData("swapSound", "swap")]
    [InlineData("triggerSound", "trigger")]
    [InlineData("triggerOnSound", "triggeron")]
    [InlineData("undoSound", "undo")]
    [InlineData("onePlayerInPillar", "oneplayerinpillar")]
    [InlineData("brokenTileSound", "broken")]
    [InlineData("splaceAudioGlitch", "glitch")]
    [InlineData("Sounds/Trigger On", "triggeron")]
    [InlineData("something else", null)]
    [InlineData("", null)]
    public void Every_clip_the_game_names_finds_its_own_sound(string clip, string? word)
    {
        Assert.Equal(word, ClipBook.Match(clip));
        // Holds for the null rows too: a name without a match still gets a sound.
        Assert.NotEmpty(ClipBook.For(clip));
    }

    /// <summary>
    /// The last name matches no word, so the fallback sound has to pass the same checks.
    /// </summary>
    public static TheoryData<string> Clips => new(
        "buttonTapSound", "buttonOffSound", "endPortalSound", "flipSound", "godSound", "interChangeSound", "jumpSound",
        "pathShowSound", "pillarSound", "playerMovementSound", "playerSelectSound", "playerPlaceSound", "levelSelectionSound",
        "stackSound", "swapSound", "triggerSound", "triggerOnSound", "undoSound", "onePlayerInPillar", "brokenTileSound",
        "splaceAudioGlitch", "unknown");

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clips_are_short_audible_within_range_and_start_and_end_in_silence(string clip)
    {
        var samples = SoundSynth.Render(ClipBook.For(clip));
        // Lengths are counted in samples: from a fiftieth of a second (20 ms) up to two seconds.
        Assert.InRange(samples.Length, SoundSynth.SampleRate / 50, SoundSynth.SampleRate * 2);
        Assert.All(samples, s => Assert.InRange(s, -SoundSynth.Peak - 1e-4f, SoundSynth.Peak + 1e-4f));
        // The mean of the squares: the limit of 1e-4 below equals a root mean square level of
        // 0.01.
        float energy = samples.Sum(s => s * s) / samples.Length;
        Assert.True(energy > 1e-4f, $"{clip} is (nearly) silent: {energy}");
        // No click at either end.
        Assert.InRange(MathF.Abs(samples[0]), 0f, 0.01f);
        Assert.InRange(MathF.Abs(samples[^1]), 0f, 0.01f);
        // The same clip sounds the same every time.
        Assert.Equal(samples, SoundSynth.Render(ClipBook.For(clip)));
    }

    [Fact]
    public void Different_events_sound_different()
    {
        var tap = SoundSynth.Render(ClipBook.For("buttonTapSound"));
        var off = SoundSynth.Render(ClipBook.For("buttonOffSound"));
        var on = SoundSynth.Render(ClipBook.For("triggerOnSound"));
        var trig = SoundSynth.Render(ClipBook.For("triggerSound"));
        // Arrays are compared element by element, so one differing sample or another length is
        // enough.
        Assert.NotEqual(tap, off);
        Assert.NotEqual(on, trig);
    }

    [Theory]
    [InlineData(-0.1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.005f, 1f)]    // the end of the attack is full loudness
    [InlineData(0.0025f, 0.5f)]
    [InlineData(0.5f, 0f)]      // at the end: silent
    [InlineData(0.7f, 0f)]
    public void The_envelope_rises_then_dies_to_nothing(float t, float expected)
    {
        // The sound lasts 0.5 s with an attack of 0.005 s, so at 0.0025 s the rise is halfway, at
        // 0.5. The final 3 is the number of decimals compared.
        Assert.Equal(expected, SoundSynth.Envelope(t, 0.5f, 0.005f), 3);
    }

    [Fact]
    public void Samples_become_sixteen_bit_without_wrapping_around()
    {
        var pcm = SoundSynth.ToPcm16([0f, 1f, -1f, 2f, -2f, 0.5f]);
        // The scale is 32767, so -1 gives -32767, and 0.5 gives 16383.5, rounded to 16384. Inputs
        // of 2 and -2 stop at the limits of a short, which is why -2 alone reaches -32768.
        Assert.Equal(new short[] { 0, short.MaxValue, -short.MaxValue, short.MaxValue, short.MinValue, 16384 }, pcm);
    }
}
