using System.Numerics;
using Fourfold.Engine.Mathematics;

namespace Fourfold.Engine.Scene;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the ordered list of
/// its children (templates are addressed by child index, so the order is kept exactly).
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vector3 localPositionValue;
    Quaternion localRotationValue = Quaternion.Identity;
    Vector3 localScaleValue = Vector3.One;

    internal Transform(GameObject owner) { GameObject = owner; }

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => children.Count;
    public IReadOnlyList<Transform> Children => children;
    internal List<Transform> ChildList => children;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }

    public Transform GetChild(int index) => children[index];
    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? GameObject.World.Scenes.RootIndexOf(GameObject);

    /// <summary>The direct child with this name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Looked up every frame by some animations: walked over the text in place, so it makes no garbage.
        Transform? current = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            current = current.ChildNamed(part);
            if (current is null || slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    Transform? ChildNamed(ReadOnlySpan<char> name)
    {
        foreach (var c in children)
            if (name.SequenceEqual(c.Name)) return c;
        return null;
    }

    public Vector3 LocalPosition { get => localPositionValue; set { localPositionValue = value; Invalidate(); } }
    public Quaternion LocalRotation { get => localRotationValue; set { localRotationValue = Quaternion.Normalize(value); Invalidate(); } }
    public Vector3 LocalScale { get => localScaleValue; set { localScaleValue = value; Invalidate(); } }

    public Vector3 LocalEulerAngles
    {
        get => global::Fourfold.Engine.Mathematics.Rotation.ToEuler(localRotationValue);
        set { localRotationValue = global::Fourfold.Engine.Mathematics.Rotation.Euler(value); Invalidate(); }
    }

    // The world pose is read far more often than it changes (drawing, colliders, ray casts): it is
    // kept until this transform or one above it changes. A transform marked stale has all its
    // descendants stale too, so marking stops at the first one already stale.
    Matrix4x4 cachedMatrix;
    Quaternion cachedRotation;
    Vector3 cachedScale;
    bool stale = true;

    void Invalidate()
    {
        if (stale) return;
        stale = true;
        foreach (var c in children) c.Invalidate();
    }

    void Refresh()
    {
        var local = Matrix4x4.CreateScale(localScaleValue) * Matrix4x4.CreateFromQuaternion(localRotationValue) * Matrix4x4.CreateTranslation(localPositionValue);
        if (Parent is null)
        {
            cachedMatrix = local;
            cachedRotation = localRotationValue;
            cachedScale = localScaleValue;
        }
        else
        {
            cachedMatrix = local * Parent.LocalToWorldMatrix;
            cachedRotation = Quaternion.Normalize(Parent.Rotation * localRotationValue);
            cachedScale = Parent.WorldScale * localScaleValue;
        }
        stale = false;
        inverseKnown = false;
    }

    // Setting a child's world position goes through its parent's inverse; a moving piece's parent
    // stands still, so the inverse is kept with the matrix it belongs to.
    Matrix4x4 cachedInverse;
    bool inverseKnown;

    public Vector3 EulerAngles
    {
        get => global::Fourfold.Engine.Mathematics.Rotation.ToEuler(Rotation);
        set => Rotation = global::Fourfold.Engine.Mathematics.Rotation.Euler(value);
    }

    /// <summary>Local-to-world matrix (row vectors, as System.Numerics composes them).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (stale) Refresh();
            return cachedMatrix;
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? localPositionValue : Parent.TransformPoint(localPositionValue);
        set { localPositionValue = Parent is null ? value : Parent.InverseTransformPoint(value); Invalidate(); }
    }

    public Quaternion Rotation
    {
        get
        {
            if (stale) Refresh();
            return cachedRotation;
        }
        set { localRotationValue = Parent is null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value); Invalidate(); }
    }

    /// <summary>World scale, ignoring the skew that rotated non-uniform parents would add.</summary>
    public Vector3 WorldScale
    {
        get
        {
            if (stale) Refresh();
            return cachedScale;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var matrix = LocalToWorldMatrix;
        if (!inverseKnown)
        {
            Matrix4x4.Invert(matrix, out cachedInverse);
            inverseKnown = true;
        }
        return Vector3.Transform(world, cachedInverse);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 Forward => TransformDirection(Vector3.UnitZ);
    public Vector3 Up => TransformDirection(Vector3.UnitY);

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (null: to the scene root), appended as
    /// the last child. With <paramref name="worldPositionStays"/> the world pose is kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == Parent) { if (newParent is not null) { newParent.children.Remove(this); newParent.children.Add(this); } return; }
        for (var p = newParent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot become its own descendant.");

        var worldPos = Position; var worldRot = Rotation; var worldScale = WorldScale;
        var wasActive = GameObject.ActiveInHierarchy;
        GameObject.World.activationChanges++;
        if (Parent is null) GameObject.World.Scenes.RemoveRoot(GameObject);
        else Parent.children.Remove(this);
        Parent = newParent;
        GameObject.World.hierarchyChanges++;
        if (Parent is null) GameObject.World.Scenes.AddRoot(GameObject);
        else Parent.children.Add(this);
        stale = false;
        Invalidate();

        if (worldPositionStays)
        {
            Rotation = worldRot;
            var parentScale = Parent?.WorldScale ?? Vector3.One;
            localScaleValue = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
            Invalidate();
            Position = worldPos;
        }
        if (wasActive != GameObject.ActiveInHierarchy) GameObject.PropagateActivation();
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void RemoveChildForDestroy(Transform child) => children.Remove(child);
}
