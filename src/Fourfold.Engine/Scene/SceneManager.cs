using Fourfold.Engine.Core;

namespace Fourfold.Engine.Scene;

/// <summary>
/// Named scenes built by code. Loading is spread over frames: the request is taken at once, the old
/// scene is torn down at the start of the next frame and the new one built in the frame after, so
/// that a curtain animation keeps running meanwhile.
/// </summary>
public sealed class SceneManager
{
    readonly GameWorld world;
    readonly Dictionary<string, Action<GameWorld>> builders = new();
    readonly Scene persistent = new("DontDestroyOnLoad");
    SceneLoad? pending;
    int pendingStage;

    internal SceneManager(GameWorld world)
    {
        this.world = world;
        activeScene = new Scene("Untitled");
    }

    public Scene activeScene { get; private set; }
    public Scene persistentScene => persistent;

    public void Register(string sceneName, Action<GameWorld> build) => builders[sceneName] = build;
    public bool IsRegistered(string sceneName) => builders.ContainsKey(sceneName);

    /// <summary>Replaces the current scene at once (used by hosts to open the first scene).</summary>
    public void LoadScene(string sceneName)
    {
        if (!builders.TryGetValue(sceneName, out var build)) throw new ArgumentException($"No scene named '{sceneName}'.");
        TearDown();
        activeScene = new Scene(sceneName);
        build(world);
    }

    /// <summary>A scene load is under way.</summary>
    public bool loading => pending is not null;

    public SceneLoad LoadSceneAsync(string sceneName)
    {
        if (!builders.ContainsKey(sceneName)) throw new ArgumentException($"No scene named '{sceneName}'.");
        pending = new SceneLoad(sceneName);
        pendingStage = 0;
        return pending;
    }

    /// <summary>Advances a pending load; called by the world at the start of each frame.</summary>
    internal void Advance()
    {
        if (pending is null) return;
        if (pendingStage == 0)
        {
            pendingStage = 1;
            pending.progress = 0.5f;
            return;
        }
        var load = pending;
        pending = null;
        TearDown();
        load.progress = 0.9f;
        activeScene = new Scene(load.sceneName);
        builders[load.sceneName](world);
        load.Complete();
    }

    void TearDown()
    {
        foreach (var root in activeScene.roots.ToList()) GameObject.Destroy(root);
        activeScene.roots.Clear();
    }

    internal void AddRoot(GameObject obj)
    {
        obj.scene ??= activeScene;
        var scene = obj.scene == persistent ? persistent : activeScene;
        obj.scene = scene;
        if (!scene.roots.Contains(obj)) scene.roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj)
    {
        activeScene.roots.Remove(obj);
        persistent.roots.Remove(obj);
    }

    internal int RootIndexOf(GameObject obj)
    {
        var i = activeScene.roots.IndexOf(obj);
        return i >= 0 ? i : persistent.roots.IndexOf(obj);
    }

    internal void KeepAcrossLoads(GameObject obj)
    {
        if (obj.transform.parent is not null) { Log.Warning($"'{obj.name}' is not a root object and cannot be kept across loads."); return; }
        activeScene.roots.Remove(obj);
        obj.scene = persistent;
        if (!persistent.roots.Contains(obj)) persistent.roots.Add(obj);
    }

    /// <summary>Every live root object, kept ones first.</summary>
    public IEnumerable<GameObject> AllRoots() => persistent.roots.Concat(activeScene.roots).ToList();

    /// <summary>The first active object of that name anywhere in the world.</summary>
    public GameObject? Find(string objectName) => persistent.Find(objectName) ?? activeScene.Find(objectName);
}
