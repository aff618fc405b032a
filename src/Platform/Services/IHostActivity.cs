namespace BattleSim.Platform.Services;

/// <summary>The host program's own exit: lets it close what it holds before the game quits.</summary>
public interface IHostActivity
{
    void Exit();
}
