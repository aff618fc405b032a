namespace BattleSim.Platform.Services;

/// <summary>Receives the game's progression events (a text each).</summary>
public interface IAnalytics
{
    void ProgressionEvent(string text);
}
