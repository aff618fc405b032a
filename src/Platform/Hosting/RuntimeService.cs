namespace BattleSim.Platform.Hosting;

/// <summary>A runtime-wide service driven by the frame loop (input, audio, tweens, the renderer).</summary>
public abstract class RuntimeService
{
    public Runtime Runtime { get; internal set; } = null!;

    /// <summary>Frame step 5.</summary>
    protected internal virtual void SampleInput() { }

    /// <summary>Frame step 6, after every component's Update.</summary>
    protected internal virtual void Update() { }

    /// <summary>Frame step 8, after every component's LateUpdate.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Frame step 9 (window host only).</summary>
    protected internal virtual void Render() { }

    /// <summary>Frame step 10, after deferred destruction.</summary>
    protected internal virtual void EndOfFrame() { }

    /// <summary>The runtime is shutting down or being replaced.</summary>
    protected internal virtual void Shutdown() { }

    /// <summary>A scene replaced the active one.</summary>
    protected internal virtual void SceneChanged(Objects.Scene scene) { }
}
