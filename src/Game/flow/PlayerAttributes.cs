using BattleSim.Platform.Objects;

namespace BattleSim.Game.flow;

/// <summary>One entry of the epic unit selection: its model, bar values and level requirement.</summary>
public sealed class PlayerAttributes
{
    public string Name = string.Empty;

    /// <summary>Shown while the level requirement is not met.</summary>
    public string Info = string.Empty;

    public GameObject? PlayerObject;

    // Bar values in percent.
    public int Speed;
    public int Handling;
    public int Acceleration;

    public bool Locked;
    public int LevelRequired;
    public int characterId;
}
