using System.Diagnostics.CodeAnalysis;
using Fourfold.Engine.Analytics;
using Fourfold.Engine.Audio;
using Fourfold.Engine.Cloud;
using Fourfold.Engine.Input;
using Fourfold.Engine.Physics;
using Fourfold.Engine.Routines;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Storage;
using Fourfold.Engine.Tweening;

namespace Fourfold.Engine.Core;

/// <summary>
/// Everything one running game owns: its scenes, clock, routines, tweens, physics, input, audio and
/// settings. Hosts create one and call <see cref="Step"/> once per frame. Frame order: scene loads,
/// starts, updates, routines, tweens, physics (trigger events), end-of-frame routines.
/// </summary>
public sealed class GameWorld
{
    [ThreadStatic] static GameWorld? current;

    readonly List<Component> components = new();
    readonly List<Component> pendingStart = new();
    // Only components that have an update of their own are stepped each frame; the snapshot is
    // made again only when that set changed.
    readonly List<Component> updating = new();
    Component[] updateSnapshot = [];
    bool updatingChanged;
    static readonly Dictionary<Type, bool> OverridesUpdate = new();

    public GameWorld(ISettingsStore? settings = null, IAudio? audio = null, int randomSeed = 12345)
    {
        this.Settings = settings ?? new MemorySettingsStore();
        this.Audio = audio ?? new SilentAudio();
        Random = new Random(randomSeed);
        Time = new Time();
        Screen = new Screen();
        Input = new InputState();
        Routines = new RoutineScheduler(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
        Scenes = new SceneManager(this);
        Stillness = new Stillness(this);
        current = this;
    }

    /// <summary>The world running on this thread (the last one created or stepped here).</summary>
    public static GameWorld? Current => current;

    public Time Time { get; }
    public Screen Screen { get; }
    public InputState Input { get; }
    public ISettingsStore Settings { get; set; }
    public IAudio Audio { get; set; }
    /// <summary>Where play is reported; nowhere unless the host says.</summary>
    public IAnalytics Analytics { get; set; } = NoAnalytics.Instance;
    /// <summary>The store that follows the player between computers; an empty one in memory unless the host says.</summary>
    public ICloudStore Cloud { get; set; } = new MemoryCloudStore();
    /// <summary>The world's own seeded random source, so that runs repeat.</summary>
    public Random Random { get; set; }
    public RoutineScheduler Routines { get; }
    public TweenManager Tweens { get; }
    public PhysicsWorld Physics { get; }
    public SceneManager Scenes { get; }
    /// <summary>Whether the screen may rest, and whether it does (see <see cref="Stillness"/>).</summary>
    public Stillness Stillness { get; }

    /// <summary>
    /// Nothing will ever draw this world (a tool replaying levels without a window): work whose
    /// only result is on screen, such as particles and the updates of <see cref="ISeenOnly"/>
    /// components, may be skipped. The rules run the same. Given when the world is made.
    /// </summary>
    public bool Unseen { get; init; }

    /// <summary>Set by the game to ask the host to close.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Opens web addresses for the game; none in a headless world.</summary>
    public Hosting.IUrlOpener? UrlOpener { get; set; }

    public void MakeCurrent() => current = this;

    /// <summary>
    /// The chain of steps now running, or null. Whoever starts a chain (a move) sets it; every tween
    /// and routine made while it is set carries it and runs under it, so a failure can be traced to
    /// the chain it broke. Updates, starts, trigger and touch callbacks run under none.
    /// </summary>
    public object? Chain { get; set; }

    internal void RegisterComponent(Component c)
    {
        components.Add(c);
        pendingStart.Add(c);
        activationChanges++;
        foreach (var kind in byKind.Values) kind.Add(c);
        if (HasOwnUpdate(c.GetType()) && !(Unseen && c is ISeenOnly)) { updating.Add(c); updatingChanged = true; }
    }

    static bool HasOwnUpdate([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        lock (OverridesUpdate)
        {
            if (OverridesUpdate.TryGetValue(type, out var has)) return has;
            var method = type.GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
            has = method is null || method.DeclaringType != typeof(Component);
            OverridesUpdate[type] = has;
            return has;
        }
    }

    // A destroyed component (already marked so) stays in the lists until they are next read: taking
    // a board down removes thousands, and removing each from every list at once cost a search of
    // each list per component.
    internal void UnregisterComponent(Component c) => removals++;

    int removals;
    int sweptAt;

    static readonly Predicate<Component> IsDestroyed = c => c.destroyed;

    void Sweep()
    {
        if (sweptAt == removals) return;
        sweptAt = removals;
        components.RemoveAll(IsDestroyed);
        pendingStart.RemoveAll(IsDestroyed);
        if (updating.RemoveAll(IsDestroyed) > 0) updatingChanged = true;
        foreach (var kind in byKind.Values) kind.Sweep();
    }

    // Components by the kinds asked for, in creation order: drawing asks for a few kinds every
    // frame, and a scan of every component for each is most of what it costs.
    readonly Dictionary<Type, KindList> byKind = new();

    abstract class KindList
    {
        public abstract void Add(Component c);
        public abstract void Sweep();
    }

    sealed class KindList<T> : KindList where T : class
    {
        static readonly Predicate<T> Gone = x => ((Component)(object)x).destroyed;
        public readonly List<T> Items = new();
        public override void Add(Component c) { if (c is T t) Items.Add(t); }
        public override void Sweep() => Items.RemoveAll(Gone);
    }

    /// <summary>The live components of that kind, in creation order (as they are when asked: ask again after destroying some).</summary>
    public WorldComponents<T> ComponentsOf<T>() where T : class
    {
        Sweep();
        if (byKind.TryGetValue(typeof(T), out var known)) return new(((KindList<T>)known).Items);
        var made = new KindList<T>();
        foreach (var c in components) made.Add(c);
        byKind[typeof(T)] = made;
        return new(made.Items);
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        current = this;
        Time.DeltaTime = deltaTime;
        Time.Elapsed += deltaTime;
        Time.FrameCount++;
        Input.BeginFrame();

        Scenes.Advance();
        RunStarts();

        Sweep();
        if (updatingChanged) { updateSnapshot = updating.ToArray(); updatingChanged = false; }
        bool resting = Stillness.Resting;
        foreach (var c in updateSnapshot)
        {
            if (c.destroyed || !c.started || !c.IsActiveAndEnabled) continue;
            if (resting && c is IRestable) continue;
            Chain = null;
            try { c.Update(); }
            catch (Exception e) { Faults.Report($"{c.GetType().Name} on '{c.Name}' failed in its update: {e}", e, c); }
        }
        Chain = null;

        Routines.StepFrame();
        Tweens.Step(deltaTime);
        Physics.Step();
        Routines.StepEndOfFrame();
        Stillness.AfterStep(deltaTime, Routines.TimedStepRan);
        // Key and pad actions are events of one frame, whichever host wrote them.
        Input.ClearActions();
        Chain = null;
    }

    // Bumped by everything that can make a waiting component active and enabled: a new component,
    // an object switched on, a component enabled, an object moved under another parent.
    internal int activationChanges;
    // Bumped when an object is switched on or off or moved under another parent: what objects keep
    // of whether they are active holds until then.
    internal int hierarchyChanges;
    // The count when the waiting components were last found all inactive: until it moves, none of
    // them can have become startable, and a board keeps hundreds of them asleep.
    int startsSeenAt = -1;

    readonly List<Component> startBatch = new();

    void RunStarts()
    {
        Sweep();
        if (pendingStart.Count == 0 || activationChanges == startsSeenAt) return;
        // Components created by a Start are started in the same pass, as they would be before their first update.
        for (int guard = 0; guard < 16 && pendingStart.Count > 0; guard++)
        {
            int seen = activationChanges;
            // Kept between frames: objects switched on and off during a move look for starts often.
            var batch = startBatch;
            batch.Clear();
            for (int i = 0; i < pendingStart.Count; i++)
                if (pendingStart[i].IsActiveAndEnabled) batch.Add(pendingStart[i]);
            if (batch.Count == 0) { startsSeenAt = seen; break; }
            // Taken off the waiting list together: one by one was a search of the list each.
            foreach (var c in batch) c.starting = true;
            pendingStart.RemoveAll(c => c.starting);
            foreach (var c in batch)
            {
                c.starting = false;
                c.started = true;
                Chain = null;
                try { c.Start(); }
                catch (Exception e) { Faults.Report($"{c.GetType().Name} on '{c.Name}' failed to start: {e}", e, c); }
                Chain = null;
            }
        }
        startBatch.Clear();
    }
}
