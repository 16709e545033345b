using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Rendering;

public enum LightType { Directional, Point, Spot }

/// <summary>A light the backend may use; directional lights shine along the object's forward (+Z).</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
}
