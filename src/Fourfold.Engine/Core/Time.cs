namespace Fourfold.Engine.Core;

/// <summary>The frame clock of one world.</summary>
public sealed class Time
{
    /// <summary>Seconds since the world's first frame.</summary>
    public float time { get; internal set; }
    /// <summary>Length of the current frame in seconds.</summary>
    public float deltaTime { get; internal set; }
    public long frameCount { get; internal set; }
    /// <summary>Frames per second the host aims at; the game lowers it in power saving.</summary>
    public int targetFrameRate { get; set; } = 60;
}
