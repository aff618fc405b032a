using BattleSim.Game.battle;
using BattleSim.Platform.Objects;

namespace BattleSim.Content.Battle;

/// <summary>What the battle field looks like: ground, cells, cameras, light and the panels.</summary>
public static class BattleLooks
{
    public static void DressCell(GameObject cell) => _ = cell;

    public static void DressGround(GameObject ground, float size)
    {
        _ = ground;
        _ = size;
    }

    public static void Present(NPCManager manager, BattleSetup setup, float width, float depth)
    {
        _ = manager;
        _ = setup;
        _ = width;
        _ = depth;
    }
}
