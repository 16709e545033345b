namespace Fourfold.Engine.Audio;

/// <summary>A looping sound (the music) whose volume the game fades.</summary>
public interface IAudioSource
{
    string Clip { get; }
    float Volume { get; set; }
    bool IsPlaying { get; }
    void Play();
    void Stop();
}
