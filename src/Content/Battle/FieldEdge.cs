using BattleSim.Game.battle;
using BattleSim.Platform.Objects;

namespace BattleSim.Content.Battle;

/// <summary>
/// The floor under the world. A unit that still gets off the field (flung over the rim) would fall
/// for ever and its side could never lose, so it dies once it is well below the ground.
/// </summary>
public sealed class FieldEdge : Component
{
    /// <summary>Height below which a unit counts as fallen off the field.</summary>
    public float FallenBelow = -10f;

    public NPCManager? Manager;

    protected override void FixedUpdate()
    {
        if (Manager == null)
        {
            return;
        }

        Drop(Manager.TeamA_NPC);
        Drop(Manager.TeamB_NPC);
    }

    private void Drop(List<NPCs> registry)
    {
        for (var i = 0; i < registry.Count; i++)
        {
            var unit = registry[i];
            if (unit.AITransform.Position.Y >= FallenBelow || !unit.AI.Exists() || unit.AI.NPC_State is not { } state)
            {
                continue;
            }

            // The unit's own loop runs its death at its next step, as after a killing blow.
            unit.AI.Health = 0f;
            state.ChangeNPCState(NPCStates.Dead);
        }
    }
}
