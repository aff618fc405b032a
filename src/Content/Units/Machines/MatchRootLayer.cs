using BattleSim.Game.battle;
using BattleSim.Platform.Objects;

namespace BattleSim.Content.Units.Machines;

/// <summary>A collider on a child part takes its unit's team layer once the unit has one.</summary>
public sealed class MatchRootLayer : Component
{
    protected override void Start()
    {
        var unit = GameObject.GetComponentInParent<NPCStateManager>();
        if (unit != null)
        {
            GameObject.Layer = unit.GameObject.Layer;
        }
    }
}
