namespace BattleSim.Game.flow;

/// <summary>
/// What the game state needs from the battle scene's level controller, the component on the object
/// tagged "GameController".
/// </summary>
public interface ILevelController
{
    /// <summary>Countdown frozen.</summary>
    bool TimerPaused { get; set; }

    /// <summary>An objective was met (reason 0) or the battle was lost (the defeat reason).</summary>
    void OnLevelCheck(int reasonIndex);

    void SwitchPlayer(int PlayerIndex, bool isActive);
}
