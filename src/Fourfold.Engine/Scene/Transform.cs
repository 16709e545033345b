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

    public Vector3 localPosition { get => localPositionValue; set => localPositionValue = value; }
    public Quaternion localRotation { get => localRotationValue; set => localRotationValue = Quaternion.Normalize(value); }
    public Vector3 localScale { get => localScaleValue; set => localScaleValue = value; }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(localRotationValue);
        set => localRotationValue = Rotation.Euler(value);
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
            var local = Matrix4x4.CreateScale(localScaleValue) * Matrix4x4.CreateFromQuaternion(localRotationValue) * Matrix4x4.CreateTranslation(localPositionValue);
            return parent is null ? local : local * parent.localToWorldMatrix;
        }
    }

    public Vector3 position
    {
        get => parent is null ? localPositionValue : parent.TransformPoint(localPositionValue);
        set => localPositionValue = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parent is null ? localRotationValue : Quaternion.Normalize(parent.rotation * localRotationValue);
        set => localRotationValue = parent is null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * value);
    }

    /// <summary>World scale, ignoring the skew that rotated non-uniform parents would add.</summary>
    public Vector3 lossyScale => parent is null ? localScaleValue : parent.lossyScale * localScaleValue;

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
        if (parent is null) gameObject.world.Scenes.RemoveRoot(gameObject);
        else parent.children.Remove(this);
        parent = newParent;
        if (parent is null) gameObject.world.Scenes.AddRoot(gameObject);
        else parent.children.Add(this);

        if (worldPositionStays)
        {
            rotation = worldRot;
            var parentScale = parent?.lossyScale ?? Vector3.One;
            localScaleValue = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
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
