using System.Numerics;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Physics;

/// <summary>
/// A volume the physics world tracks. Trigger colliders report the colliders that come into and go
/// out of them (<see cref="ITriggerListener"/>); every enabled collider of an active object can be hit
/// by ray casts, triggers included.
/// </summary>
public abstract class Collider : Component
{
    bool isTriggerValue;

    // Bookkeeping of the physics world; kept here so a step needs no lookups.
    internal int serial = -1;
    internal bool hasPose;
    internal bool changed;
    internal bool moved;
    internal bool teleported;
    internal float motion;
    // How far the box reaches from its position at either end of this step (the broad phase's bound).
    internal float reach;
    internal ColliderPose previousPose;
    internal ColliderPose currentPose;
    // Room made with the collider: a set's first entry would otherwise allocate in the middle of a piece's travel.
    internal readonly HashSet<Collider> overlapping = new(4);

    /// <summary>A trigger reports what passes through it instead of being solid.</summary>
    public bool IsTrigger
    {
        get => isTriggerValue;
        set { if (isTriggerValue != value) { isTriggerValue = value; changed = true; } }
    }

    /// <summary>The box in the collider's own space: centre and full size before the object's scale.</summary>
    internal abstract void GetLocalBox(out Vector3 center, out Vector3 size);

    /// <summary>The axis-aligned world box around the collider as it stands now.</summary>
    public Rendering.Bounds Bounds
    {
        get
        {
            var box = PhysicsWorld.CurrentPoseOf(this).ToBox();
            var e = box.AxisX * box.Half.X;
            var f = box.AxisY * box.Half.Y;
            var g = box.AxisZ * box.Half.Z;
            var reach = Vector3.Abs(e) + Vector3.Abs(f) + Vector3.Abs(g);
            return new Rendering.Bounds(box.Center, reach * 2f);
        }
    }

    protected internal sealed override void Awake() => World.Physics.Register(this);
    protected internal sealed override void OnEnable() => World.Physics.Reset(this);
    protected internal sealed override void OnDisable() => World.Physics.Reset(this);
    protected internal sealed override void OnDestroy() => World.Physics.Unregister(this);
}

/// <summary>A box collider: <see cref="Center"/> and <see cref="Size"/> in local space, turned with the object and scaled by its world scale.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 centerValue;
    Vector3 sizeValue = Vector3.One;

    public Vector3 Center
    {
        get => centerValue;
        set { if (centerValue != value) { centerValue = value; changed = true; } }
    }

    public Vector3 Size
    {
        get => sizeValue;
        set { if (sizeValue != value) { sizeValue = value; changed = true; } }
    }

    internal override void GetLocalBox(out Vector3 c, out Vector3 s) { c = centerValue; s = sizeValue; }
}

/// <summary>Implemented by components on a collider's object to hear of colliders entering and leaving it.</summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}

/// <summary>What a ray cast met.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Transform Transform;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
}
