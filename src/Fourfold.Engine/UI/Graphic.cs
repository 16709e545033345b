using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.UI;

/// <summary>
/// Something drawn in a UI object's rectangle. The colour drawn is <see cref="color"/> times the
/// button transition <see cref="tint"/>, with the alpha also multiplied by every enclosing
/// <see cref="CanvasGroup"/>. A graphic with <see cref="raycastTarget"/> catches touches, even when
/// fully transparent; a canvas group that does not block raycasts lets them through.
/// </summary>
public abstract class Graphic : Component
{
    public Color color { get; set; } = Color.white;
    public bool raycastTarget { get; set; } = true;
    /// <summary>Colour multiplier owned by button transitions, kept apart so colour tweens and transitions never fight.</summary>
    public Color tint { get; set; } = Color.white;
    public Material? material { get; set; }

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
    public Canvas? canvas => rectTransform.canvas;

    protected internal override void Awake()
    {
        if (gameObject.GetComponent<RectTransform>() is null) gameObject.AddComponent<RectTransform>();
    }
}

public enum ImageType { Simple, Sliced, Tiled, Filled }
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>A picture (or a plain rectangle when there is no sprite) stretched over the rectangle.</summary>
public sealed class Image : Graphic
{
    /// <summary>Resource name of the picture ("Images/F"); null draws a plain rectangle.</summary>
    public string? sprite { get; set; }
    public ImageType type { get; set; } = ImageType.Simple;
    /// <summary>For filled images: the part shown, 0..1.</summary>
    public float fillAmount { get => fill; set => fill = Math.Clamp(value, 0f, 1f); }
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>Which edge or corner the fill grows from (0 = left / bottom / the first corner).</summary>
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;
    public bool preserveAspect { get; set; }
    float fill = 1f;
}

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>Text laid out in the rectangle; sizes are canvas units (the backend multiplies by the canvas scale).</summary>
public sealed class Text : Graphic
{
    public string text { get; set; } = "";
    public string? font { get; set; }
    public int fontSize { get; set; } = 14;
    public FontStyle fontStyle { get; set; } = FontStyle.Normal;
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public float lineSpacing { get; set; } = 1f;
    /// <summary>Shrink (never grow beyond <see cref="resizeTextMaxSize"/>) so the text fits the rectangle.</summary>
    public bool resizeTextForBestFit { get; set; }
    public int resizeTextMinSize { get; set; } = 10;
    public int resizeTextMaxSize { get; set; } = 40;
    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Truncate;
    public bool supportRichText { get; set; }

    /// <summary>Short name of <see cref="resizeTextForBestFit"/>.</summary>
    public bool bestFit { get => resizeTextForBestFit; set => resizeTextForBestFit = value; }
}

/// <summary>
/// Fades and gates everything below it: alpha multiplies down the tree; with
/// <see cref="interactable"/> false no button below takes clicks; with <see cref="blocksRaycasts"/>
/// false touches pass through its graphics to whatever lies underneath.
/// </summary>
public sealed class CanvasGroup : Component
{
    float alphaValue = 1f;
    public float alpha { get => alphaValue; set => alphaValue = Math.Clamp(value, 0f, 1f); }
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    /// <summary>Groups above this one no longer count below it.</summary>
    public bool ignoreParentGroups { get; set; }
}

/// <summary>Clips what its children draw, and the touches they take, to its own rectangle.</summary>
public sealed class RectMask2D : Component
{
}

/// <summary>Clips children to the rectangle, like <see cref="RectMask2D"/>; the object's own graphic may be hidden.</summary>
public sealed class Mask : Component
{
    public bool showMaskGraphic { get; set; } = true;
}
