using System.Collections;
using Fourfold.Engine.Core;
using Fourfold.Engine.Routines;

namespace Fourfold.Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. The world calls <see cref="Awake"/> when the component is
/// created, <see cref="Start"/> before its first update, <see cref="Update"/> every frame while it is
/// enabled and its object is active, and <see cref="OnDestroy"/> when it goes away.
/// </summary>
public abstract class Component
{
    bool enabledValue = true;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public GameWorld world => gameObject.world;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    internal bool started;
    internal bool destroyed;

    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            world.activationChanges++;
            if (gameObject.activeInHierarchy) { if (value) OnEnable(); else OnDisable(); }
        }
    }

    public bool isActiveAndEnabled => enabledValue && !destroyed && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>() where T : class => gameObject.GetComponentInChildren<T>();

    /// <summary>Runs an iterator routine owned by this component (stopped when the object is destroyed).</summary>
    public Routine StartCoroutine(IEnumerator routine) => world.Routines.Start(routine, this);
    public void StopCoroutine(Routine routine) => world.Routines.Stop(routine);
    public void StopAllCoroutines() => world.Routines.StopAll(this);
}
