using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;

namespace BattleSim.Game.battle;

/// <summary>The kick of a heavy shot; a template binds <see cref="RecoilForce"/> to the moment of firing.</summary>
public sealed class RecoilAction : Component
{
    /// <summary>Changes the body's speed by one unit per second against this object's up axis, taken in the body's own axes.</summary>
    public void RecoilForce(Rigidbody body)
    {
        if (body.Exists())
        {
            body.AddRelativeForce(-Transform.Up * body.Mass, ForceMode.Impulse);
        }
    }
}
