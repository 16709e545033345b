namespace Fourfold.Engine.Audio;

/// <summary>A looping sound (the music) whose volume the game fades.</summary>
public interface IAudioSource
{
    string clip { get; }
    float volume { get; set; }
    bool isPlaying { get; }
    void Play();
    void Stop();
}
