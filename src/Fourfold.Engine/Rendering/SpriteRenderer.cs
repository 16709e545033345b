using System.Numerics;
using Fourfold.Engine.Mathematics;

namespace Fourfold.Engine.Rendering;

/// <summary>A flat picture in the object's local XY plane, centred on the object, <see cref="Size"/> units across.</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>Resource name of the picture ("Images/F"); null draws a plain rectangle of <see cref="Color"/>.</summary>
    public string? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>Later orders are drawn over earlier ones among sprites.</summary>
    public int SortingOrder { get; set; }

    public override Vector3 LocalSize => new(Size.X, Size.Y, 0f);
}
