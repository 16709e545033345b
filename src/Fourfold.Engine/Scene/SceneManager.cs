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
        ActiveScene = new Scene("Untitled");
    }

    public Scene ActiveScene { get; private set; }

    public void Register(string sceneName, Action<GameWorld> build) => builders[sceneName] = build;
    public bool IsRegistered(string sceneName) => builders.ContainsKey(sceneName);

    /// <summary>Replaces the current scene at once (used by hosts to open the first scene).</summary>
    public void LoadScene(string sceneName)
    {
        if (!builders.TryGetValue(sceneName, out var build)) throw new ArgumentException($"No scene named '{sceneName}'.");
        TearDown();
        ActiveScene = new Scene(sceneName);
        build(world);
    }

    /// <summary>A scene load is under way.</summary>
    public bool Loading => pending is not null;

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
            pending.Progress = 0.5f;
            return;
        }
        var load = pending;
        pending = null;
        TearDown();
        load.Progress = 0.9f;
        ActiveScene = new Scene(load.SceneName);
        builders[load.SceneName](world);
        load.Complete();
    }

    void TearDown()
    {
        foreach (var root in ActiveScene.roots.ToList()) GameObject.Destroy(root);
        ActiveScene.roots.Clear();
    }

    internal void AddRoot(GameObject obj)
    {
        obj.Scene ??= ActiveScene;
        var scene = obj.Scene == persistent ? persistent : ActiveScene;
        obj.Scene = scene;
        if (!scene.roots.Contains(obj)) scene.roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj)
    {
        ActiveScene.roots.Remove(obj);
        persistent.roots.Remove(obj);
    }

    internal int RootIndexOf(GameObject obj)
    {
        var i = ActiveScene.roots.IndexOf(obj);
        return i >= 0 ? i : persistent.roots.IndexOf(obj);
    }

    internal void KeepAcrossLoads(GameObject obj)
    {
        if (obj.Transform.Parent is not null) { Log.Warning($"'{obj.Name}' is not a root object and cannot be kept across loads."); return; }
        ActiveScene.roots.Remove(obj);
        obj.Scene = persistent;
        if (!persistent.roots.Contains(obj)) persistent.roots.Add(obj);
    }

    /// <summary>Every live root object, kept ones first.</summary>
    public IEnumerable<GameObject> AllRoots() => persistent.roots.Concat(ActiveScene.roots).ToList();
}
