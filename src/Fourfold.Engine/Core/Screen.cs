namespace Fourfold.Engine.Core;

/// <summary>The drawable area in pixels; hosts keep it current.</summary>
public sealed class Screen
{
    public int width { get; set; } = 1280;
    public int height { get; set; } = 720;
    public float dpi { get; set; } = 96f;
}
