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

    internal Transform(GameObject owner) { gameObject = owner; }

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public int childCount => children.Count;
    public IReadOnlyList<Transform> Children => children;
    public string name { get => gameObject.name; set => gameObject.name = value; }

    public Transform GetChild(int index) => children[index];
    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? gameObject.world.Scenes.RootIndexOf(gameObject);

    /// <summary>The direct child with this name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            current = current.children.FirstOrDefault(c => c.name == part);
            if (current is null) return null;
        }
        return current;
    }

    public Vector3 localPosition { get => localPositionValue; set { localPositionValue = value; Invalidate(); } }
    public Quaternion localRotation { get => localRotationValue; set { localRotationValue = Quaternion.Normalize(value); Invalidate(); } }
    public Vector3 localScale { get => localScaleValue; set { localScaleValue = value; Invalidate(); } }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(localRotationValue);
        set { localRotationValue = Rotation.Euler(value); Invalidate(); }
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
        if (parent is null)
        {
            cachedMatrix = local;
            cachedRotation = localRotationValue;
            cachedScale = localScaleValue;
        }
        else
        {
            cachedMatrix = local * parent.localToWorldMatrix;
            cachedRotation = Quaternion.Normalize(parent.rotation * localRotationValue);
            cachedScale = parent.lossyScale * localScaleValue;
        }
        stale = false;
    }

    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    /// <summary>Local-to-world matrix (row vectors, as System.Numerics composes them).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (stale) Refresh();
            return cachedMatrix;
        }
    }

    public Vector3 position
    {
        get => parent is null ? localPositionValue : parent.TransformPoint(localPositionValue);
        set { localPositionValue = parent is null ? value : parent.InverseTransformPoint(value); Invalidate(); }
    }

    public Quaternion rotation
    {
        get
        {
            if (stale) Refresh();
            return cachedRotation;
        }
        set { localRotationValue = parent is null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * value); Invalidate(); }
    }

    /// <summary>World scale, ignoring the skew that rotated non-uniform parents would add.</summary>
    public Vector3 lossyScale
    {
        get
        {
            if (stale) Refresh();
            return cachedScale;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public Vector3 forward => TransformDirection(Vector3.UnitZ);
    public Vector3 up => TransformDirection(Vector3.UnitY);
    public Vector3 right => TransformDirection(Vector3.UnitX);

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (null: to the scene root), appended as
    /// the last child. With <paramref name="worldPositionStays"/> the world pose is kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) { if (newParent is not null) { newParent.children.Remove(this); newParent.children.Add(this); } return; }
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException("An object cannot become its own descendant.");

        var worldPos = position; var worldRot = rotation; var worldScale = lossyScale;
        var wasActive = gameObject.activeInHierarchy;
        gameObject.world.activationChanges++;
        if (parent is null) gameObject.world.Scenes.RemoveRoot(gameObject);
        else parent.children.Remove(this);
        parent = newParent;
        if (parent is null) gameObject.world.Scenes.AddRoot(gameObject);
        else parent.children.Add(this);
        stale = false;
        Invalidate();

        if (worldPositionStays)
        {
            rotation = worldRot;
            var parentScale = parent?.lossyScale ?? Vector3.One;
            localScaleValue = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
            Invalidate();
            position = worldPos;
        }
        if (wasActive != gameObject.activeInHierarchy) gameObject.PropagateActivation();
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public void SetAsLastSibling()
    {
        if (parent is null) return;
        parent.children.Remove(this); parent.children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (parent is null) return;
        parent.children.Remove(this); parent.children.Insert(0, this);
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void DetachChildren()
    {
        foreach (var c in children.ToList()) c.SetParent(null);
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.parent) if (p == other) return true;
        return false;
    }

    internal void RemoveChildForDestroy(Transform child) => children.Remove(child);
}
