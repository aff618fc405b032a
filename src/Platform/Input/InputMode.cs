namespace BattleSim.Platform.Input;

/// <summary>How the player is playing right now.</summary>
public enum InputMode
{
    KeyboardMouse,
    Touch,
}
