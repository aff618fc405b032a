namespace BattleSim.Platform.Services;

/// <summary>Asks the player to rate the game.</summary>
public interface IRateApp
{
    void ShowReviewPrompt();
}
