using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Tweening;

namespace Fourfold.Engine.Rendering;

/// <summary>Colour tweens of sprites, text meshes and trails; each has the renderer as its target.</summary>
public static class RendererTweens
{
    public static Tweener ColorTo(this SpriteRenderer sprite, Color end, float duration) =>
        Tweens.To(() => sprite.Color, c => sprite.Color = c, end, duration).On(sprite);

    public static Tweener FadeTo(this SpriteRenderer sprite, float alpha, float duration) =>
        Tweens.To(() => sprite.Color.A, a => sprite.Color = sprite.Color.WithAlpha(a), alpha, duration).On(sprite);

    /// <summary>Targets the component and runs the tween in the world that owns it, whichever world was made current last.</summary>
    static Tweener On(this Tweener t, Scene.Component owner) => t.RunIn(owner.GameObject, owner);
}
