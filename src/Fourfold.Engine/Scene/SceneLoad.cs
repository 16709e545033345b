namespace Fourfold.Engine.Scene;

/// <summary>A scene load in progress; it completes over the next frames.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName) { this.SceneName = sceneName; }

    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    /// <summary>0 while waiting, 0.9 once the old scene is gone, 1 when the new one is built.</summary>
    public float Progress { get; internal set; }
    public event Action<SceneLoad>? Completed;

    internal void Complete()
    {
        IsDone = true; Progress = 1f;
        Completed?.Invoke(this);
    }
}
