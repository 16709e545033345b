namespace Fourfold.Engine.Audio;

/// <summary>Audio that plays nothing but remembers what it was asked to play (headless runs, tests, no device).</summary>
public sealed class SilentAudio : IAudio
{
    readonly List<(string clip, float volume)> played = new();

    public IReadOnlyList<(string clip, float volume)> Played => played;

    public void PlayOneShot(string clip, float volume = 1f) => played.Add((clip, volume));

    public IAudioSource CreateLoop(string clip) => new Source(clip);

    sealed class Source(string clip) : IAudioSource
    {
        public string Clip { get; } = clip;
        public float Volume { get; set; } = 1f;
        public bool IsPlaying { get; private set; }
        public void Play() => IsPlaying = true;
        public void Stop() => IsPlaying = false;
    }
}
