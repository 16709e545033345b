using System.Numerics;
using Fourfold.Engine.Mathematics;

namespace Fourfold.Engine.Rendering;

/// <summary>
/// Text drawn in the world, in the object's local XY plane: it reads along local +X with local +Y
/// up and is seen from the -Z side (a camera looking along +Z sees it the right way round).
/// One line is <see cref="LineHeight"/> world units tall before the transform's scale.
/// The object's origin is the <see cref="Anchor"/> point of the text block.
/// </summary>
public sealed class TextMesh : Renderer
{
    public const int DefaultFontSize = 13;

    public string Text { get; set; } = "";
    /// <summary>World size of one font point, tenths of a unit: with size 1 a font of 10 points is one unit tall.</summary>
    public float CharacterSize { get; set; } = 1f;
    /// <summary>0 means the font's default size (<see cref="DefaultFontSize"/>).</summary>
    public int FontSize { get; set; }
    public string? Font { get; set; }
    public Color Color { get; set; } = Color.White;
    public TextAnchor Anchor { get; set; } = TextAnchor.UpperLeft;
    public TextAlignment Alignment { get; set; } = TextAlignment.Left;
    public float LineSpacing { get; set; } = 1f;
    public float OffsetZ { get; set; }

    /// <summary>Height of one line in local units.</summary>
    public float LineHeight => CharacterSize * (FontSize > 0 ? FontSize : DefaultFontSize) * 0.1f;

    /// <summary>Rough box of the text (glyphs taken as 0.6 of the line height wide), for bounds only.</summary>
    public override Vector3 LocalSize
    {
        get
        {
            var lines = Text.Split('\n');
            int longest = lines.Max(l => l.Length);
            return new Vector3(longest * LineHeight * 0.6f, lines.Length * LineHeight * LineSpacing, 0f);
        }
    }
}
