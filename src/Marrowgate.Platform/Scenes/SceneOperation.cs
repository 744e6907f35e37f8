using Marrowgate.Platform.Timing;

namespace Marrowgate.Platform.Scenes;

/// <summary>An asynchronous load or unload; yield it from a sequence to wait for it.</summary>
public sealed class SceneOperation : Awaitable
{
    internal SceneOperation(string sceneName, bool isUnload)
    {
        SceneName = sceneName;
        IsUnload = isUnload;
    }

    public string SceneName { get; }
    public bool IsUnload { get; }

    /// <summary>0 to 1; 1 once done. A loading bar can show it.</summary>
    public float Progress { get; internal set; }

    public override bool IsDone => Progress >= 1f;

    /// <summary>True when the scene could not be found or built; the operation is done and changed nothing.</summary>
    public bool Failed { get; internal set; }

    /// <summary>Raised once when the operation completes (or fails).</summary>
    public event Action<SceneOperation>? Completed;

    internal void Complete(bool failed)
    {
        Failed = failed;
        Progress = 1f;
        Completed?.Invoke(this);
    }
}

public enum LoadMode
{
    /// <summary>Unloads every loaded scene (objects kept across loads stay) and makes the new one active.</summary>
    Replace,
    /// <summary>Adds the scene beside those loaded; the active scene stays.</summary>
    Additive,
}
