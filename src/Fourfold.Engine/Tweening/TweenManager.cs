using Fourfold.Engine.Core;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Tweening;

/// <summary>Advances every live tween of one world once per frame.</summary>
public sealed partial class TweenManager
{
    readonly GameWorld world;

    internal TweenManager(GameWorld world) { this.world = world; }

    /// <summary>Advances all tweens by the frame's time; called by the world after the routines.</summary>
    internal void Step(float deltaTime) { }

    /// <summary>Kills the tweens whose target is this object or one of its components or materials.</summary>
    internal void KillTargetsOf(GameObject obj) { }
}
