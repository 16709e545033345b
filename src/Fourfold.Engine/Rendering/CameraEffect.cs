using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Rendering;

/// <summary>
/// An image effect on a camera's object: each frame the camera draws, the host first calls
/// <see cref="OnRenderImage"/> (the place to set the material's values for this frame), then passes
/// the drawn picture through <see cref="Material"/>. The host knows effects by the material's shader
/// name ("Glitch" reads "_Intensity", "displace" and "scale", the material's texture, when set,
/// being the displacement map; "Bloom" or "Glow" reads "_Intensity" and "_Threshold"). Several
/// effects on one camera apply in the order they were added. Interface canvases are drawn
/// afterwards and are not affected.
/// </summary>
public abstract class CameraEffect : Component
{
    public Material Material { get; set; } = new("Effect") { Shader = "Glitch" };

    /// <summary>Called once for every frame the camera renders, just before the effect is applied.</summary>
    public virtual void OnRenderImage() { }
}
