using Fourfold.Engine.Rendering;
using EngineColor = Fourfold.Engine.Mathematics.Color;

namespace Fourfold.Desktop;

/// <summary>How a material's settings become one colour on screen.</summary>
public static class ColorMath
{
    /// <summary>
    /// The material's main colour with its see-through amount: the colour's own alpha, times
    /// (1 − "_Alpha") where the material has that property (0 shows, 1 hides).
    /// </summary>
    public static EngineColor Effective(Material material)
    {
        var c = material.Color;
        float a = c.A;
        if (material.Floats.ContainsKey("_Alpha")) a *= 1f - Math.Clamp(material.GetFloat("_Alpha"), 0f, 1f);
        return c with { A = Math.Clamp(a, 0f, 1f) };
    }

    /// <summary>Drawn after the opaque shapes, far to near, without writing depth.</summary>
    public static bool IsTransparent(Material material, EngineColor effective) =>
        material.RenderQueue > 3000 || effective.A < 0.999f;

    public static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
}
