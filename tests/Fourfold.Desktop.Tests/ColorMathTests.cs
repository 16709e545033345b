/*
 * Checks two pieces of drawing arithmetic that need no window. The first theory turns a material
 * into its effective colour and then asks whether that colour, together with the material's queue,
 * makes it transparent. The second fits a picture of a given aspect into a box and measures the
 * corners that come back.
 */
using Fourfold.Desktop;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;

namespace Fourfold.Desktop.Tests;

public class ColorMathTests
{
    /// <summary>
    /// The expected alpha is the colour's alpha times one minus the clamped property: 0.8 × (1 −
    /// 0.5) = 0.4, while a property of 2 counts as 1 and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(1f, null, 2000, 1f, false)]    // plain opaque
    [InlineData(1f, 0f, 2000, 1f, false)]      // "_Alpha" 0 shows fully
    [InlineData(1f, 1f, 2000, 0f, true)]       // "_Alpha" 1 hides
    [InlineData(0.8f, 0.5f, 2000, 0.4f, true)] // both multiply
    [InlineData(0.5f, null, 2000, 0.5f, true)] // colour alpha alone
    [InlineData(1f, null, 3100, 1f, true)]     // transparent queue even when solid
    [InlineData(1f, 2f, 2000, 0f, true)]       // out-of-range values are clamped
    public void Alpha_comes_from_the_colour_and_the_alpha_property(float colorAlpha, float? alphaProperty, int queue, float expected, bool transparent)
    {
        var m = new Material("m", new Color(0.2f, 0.4f, 0.6f, colorAlpha)) { RenderQueue = queue };
        // A null case never sets the property, so the colour's own alpha must come through
        // unchanged.
        if (alphaProperty is float a) m.SetFloat("_Alpha", a);
        var c = ColorMath.Effective(m);
        Assert.Equal(expected, c.A, 4);
        Assert.Equal((0.2f, 0.4f, 0.6f), (c.R, c.G, c.B));
        Assert.Equal(transparent, ColorMath.IsTransparent(m, c));
    }
}

public class ImageFitTests
{
    /// <summary>
    /// Aspect is width over height: at 4, a 200 × 100 box keeps its width and the height becomes
    /// 200 / 4 = 50.
    /// </summary>
    [Theory]
    [InlineData(200f, 100f, 1f, 100f, 100f)]   // wide box, square picture: full height
    [InlineData(100f, 200f, 1f, 100f, 100f)]   // tall box: full width
    [InlineData(200f, 100f, 2f, 200f, 100f)]   // same proportions: unchanged
    [InlineData(200f, 100f, 4f, 200f, 50f)]
    public void A_picture_keeping_its_proportions_fills_the_box_as_far_as_it_can_centred(float w, float h, float aspect, float fw, float fh)
    {
        var ll = new System.Numerics.Vector2(10, 20);
        // Corners go in, and come back, in the order start, up the height, opposite, along the
        // width; the measurements below rely on it.
        var (a, b, c, d) = UiRenderer.FitAspect(ll, ll + new System.Numerics.Vector2(0, h), ll + new System.Numerics.Vector2(w, h), ll + new System.Numerics.Vector2(w, 0), aspect);
        Assert.Equal(fw, d.X - a.X, 3);
        Assert.Equal(fh, b.Y - a.Y, 3);
        // The midpoint of two opposite corners is the centre: (110, 70) for a 200 × 100 box
        // starting at (10, 20).
        Assert.Equal(ll.X + w / 2, (a.X + c.X) / 2, 3);
        Assert.Equal(ll.Y + h / 2, (a.Y + c.Y) / 2, 3);
    }
}
