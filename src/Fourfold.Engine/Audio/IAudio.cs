namespace Fourfold.Engine.Audio;

/// <summary>Sound output. Clips are named; the backend decides how a name becomes sound.</summary>
public interface IAudio
{
    void PlayOneShot(string clip, float volume = 1f);
    IAudioSource CreateLoop(string clip);
}
