namespace BattleSim.Platform.Objects;

/// <summary>
/// A background scene load. Progress climbs to 0.9 while loading and stays there until activation is
/// allowed; then the scene replaces the active one at the start of a frame and progress becomes 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, bool allowActivation)
    {
        SceneName = sceneName;
        AllowSceneActivation = allowActivation;
    }

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>False holds the loaded scene back; setting it true lets it replace the active scene.</summary>
    public bool AllowSceneActivation { get; set; }

    /// <summary>The load has done its work (progress 0.9 or more) and is only waiting for activation.</summary>
    public bool IsLoaded => Progress >= 0.9f;

    /// <summary>Raised once, when the scene has been activated.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
