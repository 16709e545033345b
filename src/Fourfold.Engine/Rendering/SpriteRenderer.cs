using System.Numerics;
using Fourfold.Engine.Mathematics;

namespace Fourfold.Engine.Rendering;

/// <summary>A flat picture in the object's local XY plane, centred on the object, <see cref="size"/> units across.</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>Resource name of the picture ("Images/F"); null draws a plain rectangle of <see cref="color"/>.</summary>
    public string? sprite { get; set; }
    public Color color { get; set; } = Color.white;
    public Vector2 size { get; set; } = Vector2.One;
    public bool flipX { get; set; }
    public bool flipY { get; set; }
    /// <summary>Later orders are drawn over earlier ones among sprites.</summary>
    public int sortingOrder { get; set; }

    public override Vector3 localSize => new(size.X, size.Y, 0f);
}
