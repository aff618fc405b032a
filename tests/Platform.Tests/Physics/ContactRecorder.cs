/*
 * Logs the collision and trigger entries its object receives, in order of arrival, for tests to
 * read after a run; nothing clears the lists.
 */
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;

namespace BattleSim.Platform.Tests.Physics;

/// <summary>Keeps every contact report its object receives.</summary>
public sealed class ContactRecorder : Component
{
    public List<Collision> Collisions { get; } = new();

    public List<Collider> Triggers { get; } = new();

    public List<long> CollisionSteps { get; } = new();

    public Action<Collision>? OnCollision { get; set; }

    protected override void OnCollisionEnter(Collision collision)
    {
        Collisions.Add(collision);
        // Keeps CollisionSteps index for index with Collisions, before the callback can read
        // either.
        CollisionSteps.Add(Hosting.Runtime.Current.TotalPhysicsSteps);
        OnCollision?.Invoke(collision);
    }

    protected override void OnTriggerEnter(Collider other) => Triggers.Add(other);
}
