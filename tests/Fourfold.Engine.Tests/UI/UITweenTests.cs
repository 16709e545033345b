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
        image.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var group = image.gameObject.AddComponent<CanvasGroup>();
        group.FadeTo(0f, 0.5f).SetEase(Ease.Linear);
        image.FadeTo(0.5f, 0.5f).SetEase(Ease.Linear);
        image.rectTransform.AnchorPosTo(new Vector2(100, -40), 0.5f).SetEase(Ease.Linear);

        ui.host.Advance(0.25f);
        Assert.InRange(group.alpha, 0.4f, 0.6f);
        Assert.InRange(image.rectTransform.anchoredPosition.X, 40f, 60f);
        ui.host.Advance(0.35f);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), image.color);
        Assert.Equal(new Vector2(100, -40), image.rectTransform.anchoredPosition);
        Assert.Equal(100f, image.transform.localPosition.X, 3);
    }

    [Fact]
    public void Destroying_the_widget_kills_its_tweens()
    {
        var ui = new UiFixture();
        var image = ui.Image("img", Vector2.Zero, new Vector2(10, 10));
        var writes = 0;
        image.ColorTo(Color.red, 1f).OnUpdate(() => writes++);
        ui.host.Advance(0.2f);
        Assert.True(writes > 0);
        GameObject.Destroy(image.gameObject);
        var before = writes;
        ui.host.Advance(0.5f);
        Assert.Equal(before, writes);
    }

    [Fact]
    public void A_widget_tween_runs_in_the_widgets_own_world()
    {
        var ui = new UiFixture();
        var group = ui.Image("img", Vector2.Zero, new Vector2(10, 10)).gameObject.AddComponent<CanvasGroup>();
        // Another world made later is current now; the tween must still follow the widget's frames.
        _ = new Core.GameWorld();
        group.FadeTo(0f, 0.2f);
        ui.host.Advance(0.3f);
        Assert.Equal(0f, group.alpha);
    }
}
