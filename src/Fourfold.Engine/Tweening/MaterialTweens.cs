using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;

namespace Fourfold.Engine.Tweening;

/// <summary>Tweens of a material's colour and float properties; each has the material as its target.</summary>
public static class MaterialTweens
{
    public static Tweener ColorTo(this Material m, Color end, float duration) => m.ColorTo(end, "_Color", duration);

    public static Tweener ColorTo(this Material m, Color end, string property, float duration) =>
        Tweens.To(() => m.GetColor(property), c => m.SetColor(property, c), end, duration).SetTarget(m);

    /// <summary>Tweens only the alpha of the main colour.</summary>
    public static Tweener FadeTo(this Material m, float alpha, float duration) => m.FadeTo(alpha, "_Color", duration);

    public static Tweener FadeTo(this Material m, float alpha, string property, float duration) =>
        Tweens.To(() => m.GetColor(property).A, a => m.SetColor(property, m.GetColor(property).WithAlpha(a)), alpha, duration)
            .SetTarget(m);

    public static Tweener FloatTo(this Material m, float end, string property, float duration) =>
        Tweens.To(() => m.GetFloat(property), v => m.SetFloat(property, v), end, duration).SetTarget(m);
}
