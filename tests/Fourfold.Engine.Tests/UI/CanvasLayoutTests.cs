/*
 * Checks how canvas units become window pixels, and how widgets are placed, hit-tested and ordered
 * for drawing. The layout tests build a world through Window, place RectTransforms under its
 * canvas and compare screen rectangles worked out by hand; they step no frame, so values must be
 * right when read. The drawing tests use UiFixture and inspect the list that UIDrawList.Collect
 * returns. Screen Y grows upwards, so a widget near the top has a large Y.
 */
using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Scene;
using Fourfold.Engine.UI;

namespace Fourfold.Engine.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// The expected numbers rely on the canvas's default reference size of 1080 × 1920, which is
    /// not set here.
    /// </summary>
    static (GameWorld world, Canvas canvas) Window(int width, int height, float match = 0.5f)
    {
        var world = new GameWorld();
        _ = new HeadlessHost(world);
        world.Screen.Width = width;
        world.Screen.Height = height;
        var canvas = new GameObject("Canvas", world).AddComponent<Canvas>();
        canvas.MatchWidthOrHeight = match;
        return (world, canvas);
    }

    /// <summary>
    /// The scale is (w / 1080)^(1 - match) × (h / 1920)^match, so match 0 follows the width alone
    /// and match 1 the height alone. The canvas size is the window divided by that scale: 1920 /
    /// 0.5625 gives the 3413.33 in the last row.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f, 1080f, 1920f)]
    [InlineData(540, 960, 0.5f, 0.5f, 1080f, 1920f)]
    // A landscape window: the width ratio 16/9 and height ratio 9/16 cancel out at match 0.5.
    [InlineData(1920, 1080, 0.5f, 1f, 1920f, 1080f)]
    [InlineData(1920, 1080, 0f, 1.7777778f, 1080f, 607.5f)]
    [InlineData(1920, 1080, 1f, 0.5625f, 3413.3333f, 1920f)]
    public void Canvas_scale_blends_width_and_height_ratios(int w, int h, float match, float scale, float cw, float ch)
    {
        var (_, canvas) = Window(w, h, match);
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(cw, canvas.Size.X, 2);
        Assert.Equal(ch, canvas.Size.Y, 2);
        Assert.Equal(canvas.Size, canvas.RectTransform.Rect.Size);
    }

    [Theory]
    // Window 540 × 960 (scale 0.5, canvas 1080 × 1920): the corner widget sits 20, 30 units in from the top-right.
    [InlineData(540, 960, 430f, 895f, 100f, 50f, 25f, 25f, 490f, 910f)]
    // Window 1080 × 1080 (scale 0.75, canvas 1440 × 1440).
    [InlineData(1080, 1080, 915f, 982.5f, 150f, 75f, 37.5f, 37.5f, 1005f, 1005f)]
    public void Anchored_widgets_follow_the_window(int w, int h,
        float cornerX, float cornerY, float cornerW, float cornerH,
        float fillX, float fillY, float fillW, float fillH)
    {
        var (_, canvas) = Window(w, h);
        var corner = RectTransform.Create("corner", canvas.Transform, new Vector2(200, 100));
        // Anchors and pivot at the top right make the position an offset of the widget's own
        // top-right corner. In the first row that corner is at (1080 - 20) × 0.5 = 530 pixels, and
        // taking off the width of 100 gives the left edge, 430.
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        corner.AnchoredPosition = new Vector2(-20, -30);
        var fill = RectTransform.Create("fill", canvas.Transform);
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        // With stretched anchors SizeDelta is added to the parent's size, so -100 leaves a margin
        // of 50 units on each side, or 25 pixels at scale 0.5.
        fill.SizeDelta = new Vector2(-100, -100);

        var c = corner.GetScreenRect();
        Assert.Equal(new[] { cornerX, cornerY, cornerW, cornerH }, new[] { c.X, c.Y, c.Width, c.Height }, new Near(0.01f));
        var f = fill.GetScreenRect();
        Assert.Equal(new[] { fillX, fillY, fillW, fillH }, new[] { f.X, f.Y, f.Width, f.Height }, new Near(0.01f));
        Assert.Equal(canvas.Size - new Vector2(100, 100), fill.Rect.Size);
    }

    [Fact]
    public void Local_position_and_anchored_position_stay_in_step()
    {
        var (world, canvas) = Window(1080, 1920);
        var panel = RectTransform.Create("panel", canvas.Transform, new Vector2(400, 400));
        var child = RectTransform.Create("child", panel.Transform, new Vector2(50, 50));
        child.AnchorMin = child.AnchorMax = new Vector2(0.5f, 1f);
        child.AnchoredPosition = new Vector2(0, -50);
        // The panel's top edge is 200 above its centre, and 50 down from there is 150.
        Assert.Equal(150f, child.Transform.LocalPosition.Y, 3);

        // The parent grows: the child keeps its distance from the top edge.
        panel.SizeDelta = new Vector2(400, 600);
        // The resize is pushed to the child by hand, as no frame runs before the check.
        panel.ForceUpdateRectTransforms();
        Assert.Equal(250f, child.Transform.LocalPosition.Y, 3);
        Assert.Equal(new Vector2(0, -50), child.AnchoredPosition);

        // Moving the transform (as a local-position tween does) moves the anchored position.
        child.Transform.LocalPosition = new Vector3(10, 100, 0);
        // The top edge is now at 300, so a local Y of 100 reads as -200 from the anchor.
        Assert.Equal(new Vector2(10, -200), child.AnchoredPosition);
        Assert.Equal(new Vector2(540 + 10, 960 + 100), child.GetScreenRect().Center);
    }

    [Fact]
    public void Rotated_and_scaled_widgets_are_hit_where_they_are_drawn()
    {
        var (_, canvas) = Window(1080, 1920);
        var rt = RectTransform.Create("bar", canvas.Transform, new Vector2(200, 20));
        rt.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var centre = new Vector2(540, 960);
        // Turned upright: tall and thin.
        Assert.True(rt.ContainsScreenPoint(centre + new Vector2(0, 90)));
        Assert.False(rt.ContainsScreenPoint(centre + new Vector2(90, 0)));
        var box = rt.GetScreenRect();
        Assert.Equal(20f, box.Width, 3);
        Assert.Equal(200f, box.Height, 3);

        rt.Transform.LocalScale = new Vector3(2, 2, 1);
        // Doubling the scale stretches the half-length from 100 to 200, so 190 is now a hit.
        Assert.True(rt.ContainsScreenPoint(centre + new Vector2(0, 190)));
        rt.Transform.LocalScale = Vector3.Zero;
        // A widget scaled to zero has no area, so even its centre must not count as a hit.
        Assert.False(rt.ContainsScreenPoint(centre));
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_later_children_draw_on_top()
    {
        var ui = new UiFixture();
        var outer = ui.Image("outer", Vector2.Zero, new Vector2(500, 500));
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = ui.Image("inner", Vector2.Zero, new Vector2(100, 100), outer.Transform);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        inner.Color = new Mathematics.Color(1, 0, 0, 0.8f);
        var hidden = ui.Image("hidden", Vector2.Zero, new Vector2(100, 100), outer.Transform);
        hidden.GameObject.SetActive(false);
        var last = ui.Image("last", Vector2.Zero, new Vector2(10, 10));

        // The list is in drawing order, parents before children, and the inactive object is left
        // out.
        var items = UIDrawList.Collect(ui.World);
        Assert.Equal(new[] { "outer", "inner", "last" }, items.Select(i => i.Graphic.Name));
        Assert.Equal(0.5f, items[0].Color.A, 4);
        // Both groups and the image's own alpha multiply: 0.5 × 0.5 × 0.8 = 0.2.
        Assert.Equal(0.2f, items[1].Color.A, 4);
        Assert.Equal(1f, items[2].Color.A, 4);
    }

    [Fact]
    public void Canvases_draw_by_sort_order()
    {
        var ui = new UiFixture();
        ui.Canvas.SortOrder = 5;
        ui.Image("high", Vector2.Zero, new Vector2(10, 10));
        var low = new GameObject("Low", ui.World).AddComponent<Canvas>();
        low.SortOrder = -1;
        ui.Image("low", Vector2.Zero, new Vector2(10, 10), low.Transform);
        Assert.Equal(new[] { "low", "high" }, UIDrawList.Collect(ui.World).Select(i => i.Graphic.Name));
    }

    sealed class Near(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Floats within the tolerance count as equal, so they must share a hash.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
