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
        this.world = world ?? GameWorld.Current ?? throw new InvalidOperationException("No world is running.");
        this.name = name;
        transform = new Transform(this);
        this.world.Scenes.AddRoot(this);
    }

    public GameWorld world { get; }
    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public Transform transform { get; }
    public bool destroyed { get; private set; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>The scene the object belongs to (kept objects belong to the world's persistent scene).</summary>
    public Scene scene { get; internal set; } = null!;

    public bool activeSelf => activeSelfValue;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
                if (!t.gameObject.activeSelfValue) return false;
            return !destroyed;
        }
    }

    public bool CompareTag(string other) => tag == other;

    public void SetActive(bool value)
    {
        if (activeSelfValue == value) return;
        var before = activeInHierarchy;
        activeSelfValue = value;
        world.activationChanges++;
        if (before != activeInHierarchy) PropagateActivation();
    }

    internal void PropagateActivation()
    {
        var active = activeInHierarchy;
        foreach (var c in components.ToList())
        {
            if (!c.enabled || c.destroyed) continue;
            if (active) c.OnEnable(); else c.OnDisable();
        }
        foreach (var child in transform.Children.ToList())
            if (child.gameObject.activeSelf) child.gameObject.PropagateActivation();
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
        c.gameObject = this;
        components.Add(c);
        world.RegisterComponent(c);
        c.Awake();
        if (activeInHierarchy && c.enabled) c.OnEnable();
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
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        foreach (var child in transform.Children.ToList())
            foreach (var c in child.gameObject.GetComponentsInChildren<T>(includeInactive))
                yield return c;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Removes the object, its children and their components at once.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        obj.DestroyNow();
    }

    public static void Destroy(Component? component)
    {
        if (component is null || component.destroyed) return;
        component.destroyed = true;
        component.gameObject.components.Remove(component);
        component.world.UnregisterComponent(component);
        component.OnDestroy();
    }

    void DestroyNow()
    {
        foreach (var child in transform.Children.ToList()) child.gameObject.DestroyNow();
        var wasActive = activeInHierarchy;
        destroyed = true;
        foreach (var c in components.ToList())
        {
            if (wasActive && c.enabled) c.OnDisable();
            c.destroyed = true;
            world.UnregisterComponent(c);
            c.OnDestroy();
        }
        // Tweens are killed while the components are still listed, so tweens on them and their materials are found.
        world.Tweens.KillTargetsOf(this);
        components.Clear();
        if (transform.parent is null) world.Scenes.RemoveRoot(this);
        else transform.parent.RemoveChildForDestroy(transform);
    }

    /// <summary>Keeps the object (a root object) when the world loads another scene.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.world.Scenes.KeepAcrossLoads(obj);

    /// <summary>Deep copy of an object built in code: runs the template's builder again.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    public override string ToString() => name;
}
