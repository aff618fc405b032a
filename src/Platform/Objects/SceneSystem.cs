namespace BattleSim.Platform.Objects;

/// <summary>
/// A per-scene service driven by the frame loop (the physics world, render lists). Stage methods run
/// at the matching step of the frame order, after the components of that step.
/// </summary>
public abstract class SceneSystem
{
    public Scene Scene { get; internal set; } = null!;

    /// <summary>Made for the scene.</summary>
    protected internal virtual void Attached() { }

    /// <summary>The scene is unloading; its objects are already gone.</summary>
    protected internal virtual void Detached() { }

    /// <summary>One physics step of <paramref name="dt"/> seconds, after every component's FixedUpdate.</summary>
    protected internal virtual void PhysicsStep(float dt) { }

    /// <summary>After the physics step: deliver contact reports.</summary>
    protected internal virtual void AfterPhysicsStep() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void EndOfFrame() { }
}
