using System.Globalization;

namespace Fourfold.Engine.Mathematics;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0, 1);
    public static readonly Color green = new(0, 1, 0, 1);
    public static readonly Color blue = new(0, 0, 1, 1);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color Lerp(Color from, Color to, float t) => new(
        from.r + (to.r - from.r) * t,
        from.g + (to.g - from.g) * t,
        from.b + (to.b - from.b) * t,
        from.a + (to.a - from.a) * t);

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

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
