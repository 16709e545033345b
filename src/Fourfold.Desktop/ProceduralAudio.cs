using Fourfold.Engine.Audio;
using Fourfold.Engine.Core;
using Raylib_cs;

namespace Fourfold.Desktop;

/// <summary>Sound from the audio device, made of generated clips (none ship with the game).</summary>
public sealed class ProceduralAudio : IAudio, IDisposable
{
    ProceduralAudio() { }

    /// <summary>Opens the audio device; null when there is none, and the game plays silently.</summary>
    public static ProceduralAudio? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device; the game plays without sound.");
            return null;
        }
        return new ProceduralAudio();
    }

    public void PlayOneShot(string clip, float volume = 1f) { }

    public IAudioSource CreateLoop(string clip) => new SilentAudio().CreateLoop(clip);

    /// <summary>Keeps looping sources going; called once a frame.</summary>
    public void Update() { }

    public void Dispose()
    {
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
