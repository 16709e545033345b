using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.UI;

/// <summary>
/// Something drawn in a UI object's rectangle. The colour drawn is <see cref="Color"/> times the
/// button transition <see cref="Tint"/>, with the alpha also multiplied by every enclosing
/// <see cref="CanvasGroup"/>. A graphic with <see cref="RaycastTarget"/> catches touches, even when
/// fully transparent; a canvas group that does not block raycasts lets them through.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Colour multiplier owned by button transitions, kept apart so colour tweens and transitions never fight.</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected internal override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }
}

public enum ImageType { Simple, Sliced, Tiled, Filled }
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>A picture (or a plain rectangle when there is no sprite) stretched over the rectangle.</summary>
public sealed class Image : Graphic
{
    /// <summary>Resource name of the picture ("Images/F"); null draws a plain rectangle.</summary>
    public string? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    /// <summary>For filled images: the part shown, 0..1.</summary>
    public float FillAmount { get => fill; set => fill = Math.Clamp(value, 0f, 1f); }
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>Which edge or corner the fill grows from (0 = left / bottom / the first corner).</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }
    float fill = 1f;
}

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>Text laid out in the rectangle; sizes are canvas units (the backend multiplies by the canvas scale).</summary>
public sealed class Text : Graphic
{
    public string Content { get; set; } = "";
    public int FontSize { get; set; } = 14;
    public FontStyle FontStyle { get; set; } = FontStyle.Normal;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Shrink (never grow beyond <see cref="ResizeTextMaxSize"/>) so the text fits the rectangle.</summary>
    public bool ResizeTextForBestFit { get; set; }
    public int ResizeTextMinSize { get; set; } = 10;
    public int ResizeTextMaxSize { get; set; } = 40;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;
    public bool SupportRichText { get; set; }

    /// <summary>Short name of <see cref="ResizeTextForBestFit"/>.</summary>
    public bool BestFit { get => ResizeTextForBestFit; set => ResizeTextForBestFit = value; }
}

/// <summary>
/// Fades and gates everything below it: alpha multiplies down the tree; with
/// <see cref="Interactable"/> false no button below takes clicks; with <see cref="BlocksRaycasts"/>
/// false touches pass through its graphics to whatever lies underneath.
/// </summary>
public sealed class CanvasGroup : Component
{
    float alphaValue = 1f;
    public float Alpha { get => alphaValue; set => alphaValue = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Groups above this one no longer count below it.</summary>
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>Clips what its children draw, and the touches they take, to its own rectangle.</summary>
public sealed class RectMask2D : Component
{
}

/// <summary>Clips children to the rectangle, like <see cref="RectMask2D"/>; the object's own graphic may be hidden.</summary>
public sealed class Mask : Component
{
    public bool ShowMaskGraphic { get; set; } = true;
}
