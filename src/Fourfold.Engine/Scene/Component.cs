using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Fourfold.Engine.Core;
using Fourfold.Engine.Routines;

namespace Fourfold.Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. The world calls <see cref="Awake"/> when the component is
/// created, <see cref="Start"/> before its first update, <see cref="Update"/> every frame while it is
/// enabled and its object is active, and <see cref="OnDestroy"/> when it goes away.
/// </summary>
// The world asks each kind whether it has an update of its own (GameWorld.HasOwnUpdate); a build
// compiled to native code keeps the methods' descriptions only of kinds that say they are asked so.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    bool enabledValue = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public GameWorld World => GameObject.World;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    internal bool started;
    internal bool destroyed;
    internal bool starting;

    public bool Enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            World.activationChanges++;
            if (GameObject.ActiveInHierarchy) { if (value) OnEnable(); else OnDisable(); }
        }
    }

    public bool IsActiveAndEnabled => enabledValue && !destroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Runs an iterator routine owned by this component (stopped when the object is destroyed).</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(routine, this);
    public void StopRoutine(Routine routine) => World.Routines.Stop(routine);
}
