using BattleSim.Platform.Objects;

namespace BattleSim.Game.battle;

/// <summary>A registry entry: one unit's behaviour and its root transform.</summary>
public sealed class NPCs
{
    public NPCBehaviour AI;
    public Transform AITransform;

    public NPCs(NPCBehaviour ai, Transform t)
    {
        AI = ai;
        AITransform = t;
    }
}
