namespace Fourfold.Engine.Scene;

/// <summary>A scene load in progress; it completes over the next frames.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName) { this.sceneName = sceneName; }

    public string sceneName { get; }
    public bool isDone { get; internal set; }
    /// <summary>0 while waiting, 0.9 once the old scene is gone, 1 when the new one is built.</summary>
    public float progress { get; internal set; }
    public event Action<SceneLoad>? completed;

    internal void Complete()
    {
        isDone = true; progress = 1f;
        completed?.Invoke(this);
    }
}
