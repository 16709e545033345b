using Raylib_cs;

namespace Fourfold.Desktop;

/// <summary>
/// How see-through drawing mixes with what lies under it. On a picture of its own, colours mix as
/// usual. Drawn as a layer that is later laid over a backdrop kept apart (see <see cref="BackdropImage"/>),
/// the layer keeps its colour premultiplied and its alpha as the share of the backdrop it hides:
/// laying it over the backdrop then gives what drawing it straight onto the backdrop would have.
/// </summary>
public static class LayerBlending
{
    const int Zero = 0, One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, Add = 0x8006;

    /// <summary>Whether drawing goes into a layer over a kept backdrop.</summary>
    public static bool IntoLayer { get; set; }

    /// <summary>Sets the blending for the next draws: light added (glows, motes) or colour laid over.</summary>
    public static void Set(bool additive)
    {
        if (!IntoLayer)
        {
            Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            return;
        }
        // Added light leaves the backdrop showing as much as it did; laid-over colour hides its share of it.
        if (additive) Rlgl.SetBlendFactorsSeparate(SrcAlpha, One, Zero, One, Add, Add);
        else Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, Add, Add);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }
}
