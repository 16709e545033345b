using Fourfold.Engine.Audio;
using Raylib_cs;

namespace Fourfold.Desktop;

/// <summary>
/// The background music as a looping source: the piece is played into a small device stream a
/// stretch at a time, once a frame, so only a fraction of a second of it is ever in memory. Its
/// volume is the device's, so fades take effect at once whatever is already queued.
/// </summary>
internal sealed unsafe class MusicStream : IAudioSource
{
    /// <summary>Frames per half of the device's double buffer: about 0.19 s, so a frame as slow as that does not starve it.</summary>
    public const int ChunkFrames = 8192;

    /// <summary>Frames worked out ahead each frame: at 30 frames a second still faster than the music plays.</summary>
    public const int StepFrames = 2048;

    readonly MusicChunks chunks;
    AudioStream? stream;
    float volumeValue = 1f;

    public MusicStream(string clip, MusicRenderer renderer, bool withDevice)
    {
        this.Clip = clip;
        chunks = new MusicChunks(renderer, ChunkFrames);
        if (!withDevice) return;
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        var s = Raylib.LoadAudioStream((uint)renderer.SampleRate, 32, 2);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (Raylib.IsAudioStreamValid(s)) stream = s;
    }

    public string Clip { get; }
    public bool IsPlaying { get; private set; }

    public float Volume
    {
        get => volumeValue;
        set
        {
            volumeValue = Math.Clamp(value, 0f, 1f);
            if (stream is { } s) Raylib.SetAudioStreamVolume(s, volumeValue);
        }
    }

    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        if (stream is not { } s) return;
        Raylib.SetAudioStreamVolume(s, volumeValue);
        // Both halves filled before it starts, so it never begins with a gap.
        Feed();
        Raylib.PlayAudioStream(s);
    }

    public void Stop()
    {
        IsPlaying = false;
        if (stream is { } s) Raylib.StopAudioStream(s);
    }

    /// <summary>
    /// Tops up the device's buffer with the next stretches of the piece; called once a frame. The
    /// next stretch is worked out a little each frame, so no single frame pays for a whole one.
    /// </summary>
    internal void Feed()
    {
        if (!IsPlaying || stream is not { } s) return;
        // At most the two halves of the buffer can be free.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(s); i++)
        {
            var full = chunks.Take();
            fixed (float* data = full) Raylib.UpdateAudioStream(s, data, ChunkFrames);
        }
        chunks.Advance(StepFrames);
    }

    internal void Release()
    {
        if (stream is { } s) Raylib.UnloadAudioStream(s);
        stream = null;
        IsPlaying = false;
    }
}

/// <summary>
/// The piece cut into equal stretches for the device, each worked out in as many small steps as
/// the caller likes before it is taken; stretches follow one another without a gap or overlap.
/// </summary>
internal sealed class MusicChunks(MusicRenderer renderer, int frames)
{
    readonly float[] chunk = new float[frames * 2];
    long position;
    int ready;

    /// <summary>Works out up to <paramref name="most"/> more frames of the next stretch.</summary>
    public void Advance(int most)
    {
        int count = Math.Min(most, frames - ready);
        if (count <= 0) return;
        renderer.Render(position + ready, chunk.AsSpan(ready * 2, count * 2));
        ready += count;
    }

    /// <summary>The next stretch, finished now if it is not yet; valid until the next call.</summary>
    public float[] Take()
    {
        Advance(frames);
        position = (position + frames) % renderer.LoopFrames;
        ready = 0;
        return chunk;
    }
}
