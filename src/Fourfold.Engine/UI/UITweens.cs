using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Tweening;

namespace Fourfold.Engine.UI;

/// <summary>Tweens of UI widgets; each has the widget as its target, so killing the widget's object kills them.</summary>
public static class UITweens
{
    public static Tweener FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Tweens.To(() => group.Alpha, a => group.Alpha = a, alpha, duration).On(group);

    public static Tweener ColorTo(this Graphic graphic, Color color, float duration) =>
        Tweens.To(() => graphic.Color, c => graphic.Color = c, color, duration).On(graphic);

    /// <summary>Tweens only the alpha of the graphic's colour; the colour channels stay as they are meanwhile.</summary>
    public static Tweener FadeTo(this Graphic graphic, float alpha, float duration) =>
        Tweens.To(() => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), alpha, duration).On(graphic);

    public static Tweener AnchorPosTo(this RectTransform rt, Vector2 position, float duration) =>
        Tweens.To(() => rt.AnchoredPosition, p => rt.AnchoredPosition = p, position, duration).On(rt);

    /// <summary>Targets the component and runs the tween in the world that owns it, whichever world was made current last.</summary>
    static Tweener On(this Tweener t, Scene.Component owner) => t.RunIn(owner.GameObject, owner);
}
