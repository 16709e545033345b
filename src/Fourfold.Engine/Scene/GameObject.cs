using Fourfold.Engine.Core;

namespace Fourfold.Engine.Scene;

/// <summary>A node of the scene: name, tag, active flag, transform and components.</summary>
public sealed class GameObject
{
    readonly List<Component> components = new();
    bool activeSelfValue = true;

    /// <summary>Creates an object at the root of the world's current scene.</summary>
    public GameObject(string name = "GameObject", GameWorld? world = null)
    {
        this.World = world ?? GameWorld.Current ?? throw new InvalidOperationException("No world is running.");
        this.Name = name;
        Transform = new Transform(this);
        this.World.Scenes.AddRoot(this);
    }

    public GameWorld World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public bool Destroyed { get; private set; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>The scene the object belongs to (kept objects belong to the world's persistent scene).</summary>
    public Scene Scene { get; internal set; } = null!;

    public bool ActiveSelf => activeSelfValue;

    public bool ActiveInHierarchy => !Destroyed && ActiveUpwards;

    // Asked for every updating component every frame, and far more often than anything is switched
    // or moved: the answer is kept until an object of the world is switched on or off or moved.
    int activeCheckedAt = -1;
    bool activeUpwards;

    bool ActiveUpwards
    {
        get
        {
            int now = World.hierarchyChanges;
            if (activeCheckedAt == now) return activeUpwards;
            activeUpwards = activeSelfValue && (Transform.Parent is not { } parent || parent.GameObject.ActiveUpwards);
            activeCheckedAt = now;
            return activeUpwards;
        }
    }

    public bool CompareTag(string other) => Tag == other;

    public void SetActive(bool value)
    {
        if (activeSelfValue == value) return;
        var before = ActiveInHierarchy;
        activeSelfValue = value;
        World.hierarchyChanges++;
        World.activationChanges++;
        if (before != ActiveInHierarchy) PropagateActivation();
    }

    internal void PropagateActivation()
    {
        var active = ActiveInHierarchy;
        foreach (var c in components.ToList())
        {
            if (!c.Enabled || c.destroyed) continue;
            if (active) c.OnEnable(); else c.OnDisable();
        }
        foreach (var child in Transform.Children.ToList())
            if (child.GameObject.ActiveSelf) child.GameObject.PropagateActivation();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Component component)
    {
        Attach(component);
        return component;
    }

    void Attach(Component c)
    {
        c.GameObject = this;
        components.Add(c);
        World.RegisterComponent(c);
        c.Awake();
        if (ActiveInHierarchy && c.Enabled) c.OnEnable();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    /// <summary>The live components of that kind, in the order they were added (a foreach over them allocates nothing).</summary>
    public ComponentsOfKind<T> GetComponents<T>() where T : class => new(components);

    /// <summary>This object's component or the first found depth-first among its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        foreach (var child in Transform.Children.ToList())
            foreach (var c in child.GameObject.GetComponentsInChildren<T>(includeInactive))
                yield return c;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Removes the object, its children and their components at once.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.Destroyed) return;
        var tweens = obj.World.Tweens;
        tweens.BeginDestroy();
        try { obj.DestroyNow(); }
        finally { tweens.EndDestroy(); }
    }

    public static void Destroy(Component? component)
    {
        if (component is null || component.destroyed) return;
        component.destroyed = true;
        component.GameObject.components.Remove(component);
        component.World.UnregisterComponent(component);
        component.OnDestroy();
    }

    // A board taken down walks thousands of objects: the copies of their lists (children leave
    // their parent's list as they go, and a component's callbacks may change its object's) are
    // borrowed and given back, not left for the collector.
    void DestroyNow()
    {
        var children = Transform.ChildList;
        if (children.Count > 0)
        {
            var copy = System.Buffers.ArrayPool<Transform>.Shared.Rent(children.Count);
            int n = children.Count;
            children.CopyTo(copy);
            try { for (int i = 0; i < n; i++) copy[i].GameObject.DestroyNow(); }
            finally { System.Buffers.ArrayPool<Transform>.Shared.Return(copy, clearArray: true); }
        }
        var wasActive = ActiveInHierarchy;
        Destroyed = true;
        if (components.Count > 0)
        {
            var copy = System.Buffers.ArrayPool<Component>.Shared.Rent(components.Count);
            int n = components.Count;
            components.CopyTo(copy);
            try
            {
                for (int i = 0; i < n; i++)
                {
                    var c = copy[i];
                    if (wasActive && c.Enabled) c.OnDisable();
                    c.destroyed = true;
                    World.UnregisterComponent(c);
                    c.OnDestroy();
                }
            }
            finally { System.Buffers.ArrayPool<Component>.Shared.Return(copy, clearArray: true); }
        }
        // Taken while the components are still listed, so tweens on them and their materials are found.
        World.Tweens.AddTargetsOf(this);
        components.Clear();
        if (Transform.Parent is null) World.Scenes.RemoveRoot(this);
        else Transform.Parent.RemoveChildForDestroy(Transform);
    }

    /// <summary>Keeps the object (a root object) when the world loads another scene.</summary>
    public static void KeepAcrossSceneLoads(GameObject obj) => obj.World.Scenes.KeepAcrossLoads(obj);

    public override string ToString() => Name;
}
