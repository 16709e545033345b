using Fourfold.Engine.Core;

namespace Fourfold.Engine.Physics;

/// <summary>Trigger volumes and ray casts of one world.</summary>
public sealed partial class PhysicsWorld
{
    readonly GameWorld world;

    internal PhysicsWorld(GameWorld world) { this.world = world; }

    /// <summary>Finds trigger enters and exits since the last step; called after the frame's updates.</summary>
    internal void Step() { }
}
