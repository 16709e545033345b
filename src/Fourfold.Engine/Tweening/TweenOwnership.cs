using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Tweening;

internal static class TweenOwnership
{
    /// <summary>
    /// Moves the tween into the world that owns <paramref name="owner"/>, whichever world was made
    /// current last, and gives it <paramref name="target"/>, so destroying the object kills it.
    /// </summary>
    internal static Tweener RunIn(this Tweener t, GameObject owner, object target)
    {
        var own = owner.World.Tweens;
        if (t.manager != own)
        {
            t.manager?.Remove(t);
            own.Add(t);
        }
        return t.SetTarget(target);
    }
}
