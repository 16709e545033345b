namespace Fourfold.Engine.Core;

/// <summary>The frame clock of one world.</summary>
public sealed class Time
{
    /// <summary>Seconds since the world's first frame.</summary>
    public float Elapsed { get; internal set; }
    /// <summary>Length of the current frame in seconds.</summary>
    public float DeltaTime { get; internal set; }
    public long FrameCount { get; internal set; }
    /// <summary>Frames per second the host aims at; the game lowers it in power saving.</summary>
    public int TargetFrameRate { get; set; } = 60;
}
