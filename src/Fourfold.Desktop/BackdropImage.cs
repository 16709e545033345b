using System.Numerics;
using Raylib_cs;

namespace Fourfold.Desktop;

/// <summary>
/// The backdrop's picture (the floor and its veil), drawn once at one sample a pixel and kept while
/// nothing it is drawn from changes: the camera, the window's size, and each backdrop pass's place,
/// colour and picture. The multisampled world then only takes the backdrop's depth, so the big
/// flat layers that cover the whole view are not shaded four times over every frame.
/// The floor and its veil are slow gradients (a level or less of change from one pixel to the next),
/// so the picture is kept at half the window's width and height, a quarter of the memory, and read
/// back pixel for pixel at twice its size.
/// </summary>
public sealed class BackdropImage : IDisposable
{
    RenderTexture2D target;
    readonly List<(Matrix4x4 model, Fourfold.Engine.Mathematics.Color color, string? texture, string shader)> drawn = new();
    Matrix4x4 drawnView, drawnProjection;
    Raylib_cs.Color drawnBackground;
    int drawnWidth, drawnHeight;

    public Texture2D Texture => target.Texture;

    /// <summary>How many window pixels, across and down, one pixel of the picture stands for.</summary>
    public const int Reduction = 2;

    /// <summary>The picture's side for a window side of <paramref name="side"/> pixels: every window pixel has one.</summary>
    public static int Reduced(int side) => (side + Reduction - 1) / Reduction;

    /// <summary>
    /// Whether the picture must be drawn again for these passes: true the first time, after a
    /// resize and whenever a pass or the camera moved or changed. Remembers what it was asked with.
    /// </summary>
    public bool Stale(IReadOnlyList<ShapePass> passes, Matrix4x4 view, Matrix4x4 projection, Raylib_cs.Color background, int width, int height)
    {
        bool stale = drawnWidth == 0 || width != drawnWidth || height != drawnHeight
            || view != drawnView || projection != drawnProjection
            || background.R != drawnBackground.R || background.G != drawnBackground.G || background.B != drawnBackground.B
            || passes.Count != drawn.Count;
        for (int i = 0; !stale && i < passes.Count; i++)
        {
            var p = passes[i];
            var d = drawn[i];
            stale = p.Model != d.model || p.Color != d.color || !string.Equals(p.Material.Texture, d.texture, StringComparison.Ordinal)
                || !string.Equals(p.Material.Shader, d.shader, StringComparison.Ordinal);
        }
        if (!stale) return false;
        drawn.Clear();
        foreach (var p in passes) drawn.Add((p.Model, p.Color, p.Material.Texture, p.Material.Shader));
        drawnView = view; drawnProjection = projection; drawnBackground = background;
        drawnWidth = width; drawnHeight = height;
        return true;
    }

    /// <summary>The target to draw the picture into, made or remade at the size last asked for.</summary>
    public RenderTexture2D Target()
    {
        int w = Reduced(drawnWidth), h = Reduced(drawnHeight);
        if (target.Id != 0 && (target.Texture.Width != w || target.Texture.Height != h)) Unload();
        if (target.Id == 0) target = ColorTarget.Load(w, h);
        return target;
    }

    /// <summary>Gives the picture back; the next <see cref="Stale"/> asks for it to be drawn again.</summary>
    public void Release()
    {
        Unload();
        drawn.Clear();
        drawnWidth = drawnHeight = 0;
    }

    void Unload()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }

    public void Dispose() => Release();
}
