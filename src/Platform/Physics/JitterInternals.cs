using System.Runtime.CompilerServices;
using Jitter2.Dynamics;

namespace BattleSim.Platform.Physics;

/// <summary>
/// Jitter2 work that its public API only offers bundled with more: a body's world-space inverse inertia
/// after its orientation was set in place (its Orientation setter also moves every shape through the broad
/// phase, which the world does itself only where needed).
/// </summary>
internal static class JitterInternals
{
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "UpdateWorldInertia")]
    public static extern void UpdateWorldInertia(RigidBody body);
}
