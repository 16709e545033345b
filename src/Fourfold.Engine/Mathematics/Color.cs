using System.Globalization;

namespace Fourfold.Engine.Mathematics;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color Lerp(Color from, Color to, float t) => new(
        from.R + (to.R - from.R) * t,
        from.G + (to.G - from.G) * t,
        from.B + (to.B - from.B) * t,
        from.A + (to.A - from.A) * t);

    /// <summary>Parses "RRGGBB" or "RRGGBBAA" (an optional leading '#'); null when the text is not such a colour.</summary>
    public static Color? TryParseHex(string? text)
    {
        if (text is null) return null;
        var s = text.StartsWith('#') ? text[1..] : text;
        if (s.Length != 6 && s.Length != 8) return null;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return null;
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
