using Fourfold.Engine.Core;
using Fourfold.Engine.UI;
using Raylib_cs;

namespace Fourfold.Desktop;

/// <summary>The keyboard's focus ring: a rounded white frame, edged in dark so it reads on light and dark screens alike, round the focused button.</summary>
public static class FocusRing
{
    /// <summary>How far the ring stands off the button, and how thick it is, in pixels at a 720-pixel-high window.</summary>
    const float Gap = 8f, Thickness = 4f;

    public static void Draw(GameWorld world, int height)
    {
        if (!UIFocus.Of(world).TryGetRing(out var r)) return;
        float scale = MathF.Max(0.5f, height / 720f);
        float gap = Gap * scale, thick = Thickness * scale;
        // The engine's rectangle is bottom-left based; the window's top-left.
        var outer = new Rectangle(r.X - gap, height - r.YMax - gap, r.Width + 2f * gap, r.Height + 2f * gap);
        float roundness = 0.35f;
        Raylib.DrawRectangleRoundedLinesEx(Grow(outer, thick), roundness, 12, thick, new Color(20, 20, 30, 200));
        Raylib.DrawRectangleRoundedLinesEx(outer, roundness, 12, thick, new Color(255, 255, 255, 240));
    }

    static Rectangle Grow(Rectangle r, float by) => new(r.X - by * 0.5f, r.Y - by * 0.5f, r.Width + by, r.Height + by);
}
