using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Rendering;

public enum LightType { Directional, Point, Spot }

/// <summary>A light the backend may use; directional lights shine along the object's forward (+Z).</summary>
public sealed class Light : Component
{
    public LightType type { get; set; } = LightType.Directional;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
    /// <summary>Reach of point and spot lights in world units.</summary>
    public float range { get; set; } = 10f;
    /// <summary>Full cone angle of spot lights in degrees.</summary>
    public float spotAngle { get; set; } = 30f;
}
