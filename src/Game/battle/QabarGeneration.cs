using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Services;

namespace BattleSim.Game.battle;

/// <summary>Notes a ragdoll part's landing on the ground in the log.</summary>
public sealed class QabarGeneration : Component
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Layer == Layers.Ground)
        {
            Log.Info($"{GameObject.Name} OnCollisionEnter");
        }
    }
}
