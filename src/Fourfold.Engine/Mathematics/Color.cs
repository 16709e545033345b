/*
 * An immutable colour value whose helpers return new colours and leave their inputs alone; nothing
 * here clamps channels to 0..1.
 */
using System.Globalization;

namespace Fourfold.Engine.Mathematics;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    /// <summary>
    /// Black at zero alpha, so blending halfway to White gives half-transparent grey (0.5 in all
    /// four channels).
    /// </summary>
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>
    /// t is not clamped: 1.5 from Black to White gives 1.5 in R, G and B.
    /// </summary>
    public static Color Lerp(Color from, Color to, float t) => new(
        from.R + (to.R - from.R) * t,
        from.G + (to.G - from.G) * t,
        from.B + (to.B - from.B) * t,
        from.A + (to.A - from.A) * t);

    /// <summary>
    /// Invariant culture keeps the decimal point a dot on every system.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
