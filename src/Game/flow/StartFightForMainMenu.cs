using BattleSim.Game.battle;
using BattleSim.Platform.Objects;

namespace BattleSim.Game.flow;

/// <summary>Starts the main menu's demonstration battle by itself: every unit already registered starts fighting.</summary>
public sealed class StartFightForMainMenu : Component
{
    protected override void Start() => NPCManager.Instance?.StartBattleForMainMenu();
}
