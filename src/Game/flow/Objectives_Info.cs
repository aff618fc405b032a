using BattleSim.Platform.Objects;

namespace BattleSim.Game.flow;

/// <summary>One objective: where it is met (may be empty) and what the player is told meanwhile.</summary>
public sealed class Objectives_Info
{
    public GameObject? FinishPoint;
    public string Instruction = string.Empty;
}
