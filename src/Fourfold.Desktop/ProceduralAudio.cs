using Fourfold.Engine.Audio;
using Fourfold.Engine.Core;
using Raylib_cs;

namespace Fourfold.Desktop;

/// <summary>
/// Sound from the audio device, made of generated clips (see <see cref="ClipBook"/>): each clip
/// is made once, on first use, with a few voices so that quick repeats overlap instead of cutting
/// each other off. The looping source is the background music, played into a device stream as it
/// goes (see <see cref="MusicStream"/>).
/// </summary>
public sealed unsafe class ProceduralAudio : IAudio, IDisposable
{
    const int Voices = 4;

    readonly Dictionary<string, (Sound main, Sound[] voices)> clips = new();
    readonly Dictionary<string, int> nextVoice = new();
    readonly List<MusicStream> loops = new();
    MusicRenderer? music;
    bool closed;

    ProceduralAudio() { }

    /// <summary>Opens the audio device; null when there is none, and the game plays silently.</summary>
    public static ProceduralAudio? TryOpen()
    {
        // Without a device the system sound libraries print pages of their own errors, and the
        // graphics library a warning: the one line below says all the player needs to know.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        bool ready = QuietStandardError.Run(() =>
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!ready)
        {
            Log.Warning("No audio device; the game plays without sound.");
            return null;
        }
        return new ProceduralAudio();
    }

    public void PlayOneShot(string clip, float volume = 1f)
    {
        if (closed || !Raylib.IsAudioDeviceReady()) return;
        var key = ClipBook.Match(clip) ?? "";
        if (!clips.TryGetValue(key, out var entry))
        {
            var main = Make(SoundSynth.Render(ClipBook.For(clip)));
            var voices = new Sound[Voices];
            voices[0] = main;
            for (int i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(main);
            clips[key] = entry = (main, voices);
        }
        int v = nextVoice.GetValueOrDefault(key);
        nextVoice[key] = (v + 1) % Voices;
        var voice = entry.voices[v];
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice);
    }

    public IAudioSource CreateLoop(string clip)
    {
        music ??= new MusicRenderer(MusicScore.Compose());
        var source = new MusicStream(clip, music, withDevice: !closed && Raylib.IsAudioDeviceReady());
        loops.Add(source);
        return source;
    }

    /// <summary>Keeps the music's stream fed; called once a frame.</summary>
    public void Update()
    {
        foreach (var loop in loops) loop.Feed();
    }

    static Sound Make(float[] samples)
    {
        var pcm = SoundSynth.ToPcm16(samples);
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            // The sound keeps its own copy of the samples.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        foreach (var loop in loops) loop.Release();
        foreach (var (main, voices) in clips.Values)
        {
            for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(main);
        }
        clips.Clear();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
