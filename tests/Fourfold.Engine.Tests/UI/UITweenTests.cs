/*
 * Runs the UI tween helpers (FadeTo, ColorTo, AnchorPosTo) on real widgets by advancing a
 * UiFixture's host, and checks their values midway, at the end, after the widget is destroyed and
 * with a second world present.
 */
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;

namespace Fourfold.Engine.Tests.UI;

public class UITweenTests
{
    [Fact]
    public void Fades_and_moves_reach_their_ends_over_their_durations()
    {
        var ui = new UiFixture();
        var image = ui.Image("img", Vector2.Zero, new Vector2(10, 10));
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var group = image.GameObject.AddComponent<CanvasGroup>();
        group.FadeTo(0f, 0.5f).SetEase(Ease.Linear);
        image.FadeTo(0.5f, 0.5f).SetEase(Ease.Linear);
        image.RectTransform.AnchorPosTo(new Vector2(100, -40), 0.5f).SetEase(Ease.Linear);

        ui.Host.Advance(0.25f);
        // Halfway through a linear tween the exact values are 0.5 and 50; the ranges leave room
        // for time advancing in whole frames. The later checks are exact, because 0.6 s is past
        // the end.
        Assert.InRange(group.Alpha, 0.4f, 0.6f);
        Assert.InRange(image.RectTransform.AnchoredPosition.X, 40f, 60f);
        ui.Host.Advance(0.35f);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), image.Color);
        Assert.Equal(new Vector2(100, -40), image.RectTransform.AnchoredPosition);
        Assert.Equal(100f, image.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Destroying_the_widget_kills_its_tweens()
    {
        var ui = new UiFixture();
        var image = ui.Image("img", Vector2.Zero, new Vector2(10, 10));
        var writes = 0;
        image.ColorTo(Color.Red, 1f).OnUpdate(() => writes++);
        ui.Host.Advance(0.2f);
        Assert.True(writes > 0);
        GameObject.Destroy(image.GameObject);
        // At this point 0.8 s of the tween remain, so a surviving tween would keep raising the
        // count during the next 0.5 s.
        var before = writes;
        ui.Host.Advance(0.5f);
        Assert.Equal(before, writes);
    }

    [Fact]
    public void A_widget_tween_runs_in_the_widgets_own_world()
    {
        var ui = new UiFixture();
        var group = ui.Image("img", Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<CanvasGroup>();
        // Another world made later is current now; the tween must still follow the widget's frames.
        _ = new Core.GameWorld();
        group.FadeTo(0f, 0.2f);
        // Only the widget's host is advanced, so a tween tied to the other world would leave Alpha
        // unchanged.
        ui.Host.Advance(0.3f);
        Assert.Equal(0f, group.Alpha);
    }
}
