namespace Fourfold.Engine.Core;

/// <summary>The drawable area in pixels; hosts keep it current.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public float Dpi { get; set; } = 96f;
}
